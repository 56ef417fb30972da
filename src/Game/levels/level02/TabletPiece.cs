using Additional;

namespace Levels.Lvl2;

/// <summary>
/// The picture of a piece on the tablet. The characters stand on the board hidden, as the rules'
/// pieces; this follows one of them, hops while it moves and nudges toward a wall or the edge
/// when its step is refused, so the player sees which piece was held back.
/// </summary>
public sealed class TabletPiece : Behaviour
{
    public Transform? target;
    /// <summary>How long a move lasts, for the hop's arc.</summary>
    public float moveTime = 0.5f;
    public float hopHeight = 16f;
    public float bumpDistance = 26f;
    public float bumpTime = 0.32f;

    Vector3 _last;
    Vector3 _baseScale = Vector3.One;
    float _moveStart = -1f;
    float _bumpStart = -1f;
    Vector3 _bumpDir;

    protected override void Awake() => _baseScale = transform.localScale;

    public void Follow(Transform who)
    {
        target = who;
        _last = who.position;
        _moveStart = -1f;
        transform.position = who.position;
    }

    /// <summary>The piece tried to go along <paramref name="direction"/> and could not.</summary>
    public void Refuse(Vector2Int direction)
    {
        _bumpStart = Time.time;
        _bumpDir = new Vector3(direction.x, direction.y, 0);
    }

    protected override void LateUpdate()
    {
        if (!target) return;
        var p = target!.position;
        float now = Time.time;

        if (p != _last)
        {
            if (_moveStart < 0f) _moveStart = now - Time.deltaTime;
        }
        else _moveStart = -1f;
        _last = p;

        var offset = Vector3.Zero;
        float squash = 0f;
        if (_moveStart >= 0f && moveTime > 0f)
        {
            float k = Math.Clamp((now - _moveStart) / moveTime, 0f, 1f);
            float arc = MathF.Sin(MathF.PI * k);
            offset.Y += arc * hopHeight * Scale();
            squash = 0.06f * arc;
        }
        if (_bumpStart >= 0f)
        {
            float k = (now - _bumpStart) / bumpTime;
            if (k >= 1f) _bumpStart = -1f;
            else
            {
                // Out quickly, back with a small shiver.
                float push = k < 0.35f ? k / 0.35f : MathF.Cos((k - 0.35f) / 0.65f * MathF.PI * 1.5f) * (1f - k) * 1.4f;
                offset += _bumpDir * (push * bumpDistance * Scale());
                squash = -0.05f * Math.Max(push, 0f);
            }
        }
        transform.position = p + offset;
        transform.localScale = new Vector3(_baseScale.X * (1f + squash), _baseScale.Y * (1f - squash), _baseScale.Z);
    }

    float Scale() => transform.parent ? transform.parent!.lossyScale.X : 1f;
}
