namespace Levels.Lvl8;

/// <summary>The vase: held by its constraints through the opening, then pushed by tilt changes every step of play.</summary>
public sealed class VaseController : Behaviour
{
    public Rigidbody2D? vase_rigit;
    public VaseDetector?[] detectors = Array.Empty<VaseDetector?>();

    /// <summary>Subscribes the given action to every detector's break.</summary>
    public Action DetectorAction
    {
        set
        {
            foreach (var d in detectors)
                if (d) d!.onCollide += value;
        }
    }

    /// <summary>Frees the vase to move and turn, and arms the detectors.</summary>
    public void Enable()
    {
        if (vase_rigit) vase_rigit!.constraints = RigidbodyConstraints2D.None;
        foreach (var d in detectors)
            if (d) d!.Enable();
    }

    protected override void FixedUpdate()
    {
        if (Level8Manager.Instance is not { } m || !m || !m.level_started || !vase_rigit) return;
        vase_rigit!.AddForce(new Vector2(InputControl.Force, 0f));
    }
}
