using System.Collections;

namespace AdditionalMath;

/// <summary>Moves an object in a straight line to a point over a fixed span of game time.</summary>
public sealed class ObjSlider : Behaviour
{
    public Transform? _transform;

    public void Instantiate(Transform trans) => _transform = trans;

    protected override void Start()
    {
        if (!_transform) _transform = transform;
    }

    /// <summary>
    /// The slide as a routine for the caller to run. The end point is set exactly, and the
    /// callback runs one frame after that. Halts while the time scale is 0.
    /// </summary>
    public IEnumerator Slide_Point(Vector3 endPoint, float t, Action? act = null)
    {
        var target = _transform ? _transform! : (_transform = transform);
        var start = target.localPosition;
        float startTime = Time.time;
        while (true)
        {
            float ratio = t > 0 ? (Time.time - startTime) / t : 1f;
            if (!(ratio < 1f)) break;
            target.localPosition = start + (endPoint - start) * Math.Clamp(ratio, 0f, 1f);
            yield return null;
        }
        target.localPosition = endPoint;
        yield return null;
        act?.Invoke();
    }
}
