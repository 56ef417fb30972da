using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted, optionally mirrored and masked.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public MaskMode maskInteraction { get; set; }

    protected internal override void Draw(DrawEmitter emitter)
    {
        if (sprite is null || color.a <= 0f) return;
        emitter.DrawSprite(sprite, transform.localToWorldMatrix, color, maskInteraction, flipX, flipY);
    }

    public override bool TryGetWorldBounds(out Rect bounds)
    {
        if (sprite is null)
        {
            bounds = default;
            return false;
        }
        var m = DrawEmitter.SpriteToLocal(sprite, flipX, flipY) * DrawEmitter.To2D(transform.localToWorldMatrix);
        bounds = BoundsOf(m, sprite.width, sprite.height);
        return true;
    }

    /// <summary>The centre of the drawn sprite in world space (the transform's position when there is none).</summary>
    public Vector3 worldCenter
    {
        get
        {
            if (!TryGetWorldBounds(out var b)) return transform.position;
            return new Vector3(b.center, transform.position.Z);
        }
    }
}

/// <summary>
/// A sprite that is not drawn but marks where renderers with a mask interaction show
/// (inside or outside every enabled mask seen by the same camera).
/// </summary>
public sealed class SpriteMask : Behaviour
{
    internal int registryIndex = -1;

    public Sprite? sprite { get; set; }

    protected override void OnEnable() => RenderingModule.Current.Add(this);
    protected override void OnDisable() => RenderingModule.Current.Remove(this);

    internal void DrawMask(DrawEmitter emitter)
    {
        if (sprite is null) return;
        emitter.DrawSprite(sprite, transform.localToWorldMatrix, Color.white);
    }
}
