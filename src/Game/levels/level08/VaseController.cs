namespace Levels.Lvl8;

/// <summary>The vase: held by its constraints through the opening, then pushed by tilt changes every step of play.</summary>
public sealed class VaseController : Behaviour
{
    public Rigidbody2D? vase_rigit;
    public VaseDetector?[] detectors = Array.Empty<VaseDetector?>();
    /// <summary>The whole vase's picture: gone once it breaks.</summary>
    public GameObject? picture;
    /// <summary>What is left of it, set down on the surface under the vase when it breaks.</summary>
    public Transform? shards;
    /// <summary>The pedestal's top (centre x, half width, y) and the floor, where the shards land.</summary>
    public float pedestalX, pedestalHalfWidth, pedestalTop, floorY;

    public bool broken { get; private set; }

    protected override void Awake()
    {
        foreach (var d in detectors)
            if (d) d!.onBreak += Shatter;
    }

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

    /// <summary>The first break: the vase bursts into shards where it lies.</summary>
    void Shatter()
    {
        if (broken) return;
        broken = true;
        Vector2 at = vase_rigit ? vase_rigit!.worldCenterOfMass : new Vector2(transform.position.X, transform.position.Y);
        if (vase_rigit) vase_rigit!.constraints = RigidbodyConstraints2D.FreezeAll;
        if (picture) picture!.SetActive(false);
        if (!shards) return;
        bool onPedestal = MathF.Abs(at.X - pedestalX) <= pedestalHalfWidth && at.Y > pedestalTop;
        shards!.position = new Vector3(at.X, onPedestal ? pedestalTop : floorY, 0f);
        shards.gameObject.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (Level8Manager.Instance is not { } m || !m || !m.level_started || !vase_rigit) return;
        vase_rigit!.AddForce(new Vector2(InputControl.Force, 0f));
    }
}
