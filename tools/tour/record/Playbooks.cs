namespace Tour.Record;

/// <summary>A level's runs for the tour: played here, written to its shot file.</summary>
public sealed record Playbook(string Group, string File, string Header, Action<Session> Play);

/// <summary>
/// The levels' shot files are recorded, not written by hand: where an item lies, which door or sheet
/// hides the thief and when a trap is safe all follow from the seed, and the playbooks read them from
/// the game as a player reads them from the screen. Record again after a level changes.
/// </summary>
public static partial class Playbooks
{
    public const string Win = "Result panel shown: WinPanel[0]";
    public static string Lose(int panel = 0) => $"Result panel shown: LosePanel[{panel}]";

    const string Recorded = "# Recorded by `dotnet run -c Release --project tools/tour -- --record` (seed 1); edit the playbook,\n# not this file.";

    public static readonly Playbook[] All =
    [
        new("lvl01", "11-lvl01.tour", "# Level 1: remember the four items in the light, put them back in the dark before the countdown\n# ends; the second run swaps two.", Level01),
        new("lvl02", "12-lvl02.tour", "# Level 2: mirrored moves on the tablet. Six moves win (left into the wall, up, up, left, down,\n# down); the second run spends its six moves short of the goal.", Level02),
        new("lvl03", "13-lvl03.tour", "# Level 3: the switch, then the lamp dragged into a swing; a second swing wins on the detector the\n# first one lit. The second run swings without a catch; the third leaves the guard to doze off.", Level03),
        new("lvl04", "14-lvl04.tour", "# Level 4: one tap on the exhibit the guard thinks of; the second run taps a wrong one.", Level04),
        new("lvl05", "15-lvl05.tour", "# Level 5: the shell game of doors: the door the thief went through, then a wrong one.", Level05),
        new("lvl06", "16-lvl06.tour", "# Level 6: pull the sheets: two empty ones, then the one that hides the thief; the second run\n# spends the three tries on empty sheets.", Level06),
        new("lvl07", "17-lvl07.tour", "# Level 7: the guard walks while the finger is held (bottom left, clear of the HUD) and jumps on a\n# double tap; each trap is passed in its safe phase, then the four stones in order. The other\n# runs lose each way: the staff, the boulder, the pit and the stones in a wrong order.", Level07),
        new("lvl08", "18-lvl08.tour", "# Level 8: keep the vase up with the tilt keys until the countdown ends; the second run rocks it over.", Level08),
        new("lvl09", "19-lvl09.tour", "# Level 9: tap the guard for the light, then drag the fallen letters into MUSEUM in the dark; the\n# second run spells MESUUM.", Level09),
        new("lvl10", "20-lvl10.tour", "# Level 10: the tug-of-war, won by drumming on the crown; the second run leaves it to the thief.", Level10),
        new("lvl11", "21-lvl11.tour", "# Level 11: uncover the four exhibits, then drag each onto its pedestal; the second run swaps two.", Level11),
        new("lvl12", "22-lvl12.tour", "# Level 12: switch the light on, drag the pit under the chandelier, then the two cut-scenes.", Level12),
        new("lvl13", "23-lvl13.tour", "# Level 13: the monster chase: a diamond, a vase flicked at the monster, the rope, the end button,\n# then each door, no door at all, and a run left alone into the dead end.", Level13),
        new("egg", "24-egg.tour", "# The egg level: the guard goes to the ramp whose egg drops next (keys Q A P L), catches six, then\n# misses one on purpose.", Egg),
    ];

    /// <summary>Three moments of the level's walkthrough advice, from when its clip starts.</summary>
    static void Advice(Recorder r, string prefix, Func<Engine.Behaviour> manager)
    {
        r.Until(() => manager().GetComponent<Game.Components.WalkThroughAdvice>() is { } advice
            && advice.main_anim is { } anim && anim && anim.IsPlaying(advice.animname), 30f, "the advice");
        r.Secs(0.6f); r.Shot(prefix + "advice");
        r.Secs(0.8f); r.Shot(prefix + "advice-2");
        r.Secs(0.8f); r.Shot(prefix + "advice-3");
    }

    /// <summary>Plays a playbook and returns its shot file's text.</summary>
    public static string Record(Playbook book, Screen screen)
    {
        var session = new Session(book.Header + "\n" + Recorded, screen);
        book.Play(session);
        return session.ToString();
    }
}
