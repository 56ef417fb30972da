/*
 * Moves a background section three widths ahead once the reported position is a full width past
 * it, so the corridor never runs out.
 */
using Levels.Lvl7.Security;

namespace Levels.Lvl7;

/// <summary>One background section; three of them leapfrog ahead of the guard.</summary>
public sealed class BcgController : Behaviour
{
    SecurityController? _guard;

    protected override void Start()
    {
        _guard = SecurityController.Instance;
        if (_guard) _guard!.OnPosChange += ChangingPosition;
    }

    public void ChangingPosition(float pos)
    {
        var p = transform.position;
        // A section at 0 jumps to 7308 when pos reaches 2436.
        if (pos >= p.X + Level7Manager.scr_width)
            transform.position = new Vector3(p.X + 3 * Level7Manager.scr_width, p.Y, p.Z);
    }

    protected override void OnDestroy()
    {
        if (_guard) _guard!.OnPosChange -= ChangingPosition;
    }
}
