namespace Engine;

/// <summary>Something with a fill amount in 0..1 that a clip can drive (a filled UI image).</summary>
public interface IFillTarget
{
    float fillAmount { get; set; }
}
