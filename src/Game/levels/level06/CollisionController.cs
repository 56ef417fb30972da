namespace Levels.Lvl6;

/// <summary>The floor in front of the sheets: the thief landing on it wins the level.</summary>
public sealed class CollisionController : Behaviour
{
    /// <summary>The layer of the hidden thief.</summary>
    public const int ThiefLayer = 9;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.layer != ThiefLayer) return;
        if (Level6Manager.Instance is { } m && m) m.ShowSuccessResult();
    }
}
