using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything a camera draws in the world (sprites, skeletons). A renderer is drawn while
/// it is active and enabled, in sorting order: layer, order in layer, then creation order.
/// Subclasses that override OnEnable/OnDisable must call the base.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static long _nextSerial;

    private string _sortingLayerName = SortingLayers.Default;
    private int _sortingLayerIndex = SortingLayers.IndexOf(SortingLayers.Default);
    internal readonly long serial = Interlocked.Increment(ref _nextSerial);
    internal int registryIndex = -1;
    internal int sortStamp;

    /// <summary>One of the fixed layers in <see cref="SortingLayers"/>.</summary>
    public string sortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerIndex = SortingLayers.Resolve(value);
            _sortingLayerName = SortingLayers.NameOf(_sortingLayerIndex);
        }
    }

    /// <summary>Position of the layer, back (0) to front.</summary>
    public int sortingLayerIndex => _sortingLayerIndex;

    public int sortingOrder { get; set; }

    protected override void OnEnable() => RenderingModule.Current.Add(this);
    protected override void OnDisable() => RenderingModule.Current.Remove(this);

    /// <summary>Appends this renderer's commands. Called once per camera that sees it.</summary>
    protected internal abstract void Draw(DrawEmitter emitter);

    /// <summary>The world-space box the renderer covers, when it knows one.</summary>
    public virtual bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        return false;
    }

    internal static Rect BoundsOf(in Matrix3x2 m, float w, float h)
    {
        var p0 = new Vector2(m.M31, m.M32);
        var x = new Vector2(m.M11, m.M12) * w;
        var y = new Vector2(m.M21, m.M22) * h;
        float minX = p0.X + MathF.Min(0, x.X) + MathF.Min(0, y.X);
        float maxX = p0.X + MathF.Max(0, x.X) + MathF.Max(0, y.X);
        float minY = p0.Y + MathF.Min(0, x.Y) + MathF.Min(0, y.Y);
        float maxY = p0.Y + MathF.Max(0, x.Y) + MathF.Max(0, y.Y);
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
