using Engine.Animation;

namespace Game.Story;

/// <summary>
/// The splash's skeleton: the museum under the moon, the guard's torch beam, the title built letter by
/// letter in the menu's logo face, and the thief's hand that comes for the letters.
/// </summary>
public static class SplashRig
{
    const string Art = StoryRigs.Art + "splash/";
    const string Letters = Art + "title/";

    /// <summary>Length of the splash animation. The menu may come a second after it ends.</summary>
    public const float Length = 3.1f;
    /// <summary>The title is whole from here until the hand takes its first letter.</summary>
    public const float TitleWhole = 0.6f;
    /// <summary>The hand closes on the letters: the moment of the sound "Hand".</summary>
    public const float Grab = 1.7f;
    /// <summary>The last letter is in the hand.</summary>
    public const float AllTaken = Grab + 10 * LetterGap + LetterFlight;

    /// <summary>Where the title sits and how big: the same picture as the menu's, a little smaller.</summary>
    public static readonly Vector2 TitleAt = new(0f, 190f);
    public const float TitleScale = 0.9f;
    /// <summary>Where the hand's fingers close on the letters (scene units).</summary>
    public static readonly Vector2 HandAt = new(640f, 300f);

    const float LetterGap = 0.03f, LetterFlight = 0.3f, PopGap = 0.035f, PopLength = 0.18f, FirstPop = 0.05f;
    const float HandIn = 1.35f, HandScale = 1.3f, HandOffX = 1550f;

    // The letters' centres in the title's own picture (menu/title_museum_night.svg, 1400 x 560, y down).
    static readonly (char Name, float X, float Y)[] TitleLetters =
    [
        ('M', 212f, 170.8f), ('U', 420f, 171.9f), ('S', 612f, 162.2f), ('E', 794f, 176.1f), ('U', 980f, 165.2f), ('M', 1188f, 169.5f),
        ('N', 448f, 398.3f), ('I', 547f, 401f), ('G', 647.5f, 400.7f), ('H', 800.5f, 394.5f), ('T', 952f, 397f),
    ];
    static readonly Vector2 PeekCentre = new(681.6f, 277f);

    static SkeletonData? _data;
    public static SkeletonData Data => _data ??= Build();
    internal static void Reset() => _data = null;

    public static int LetterCount => TitleLetters.Length;
    public static string LetterBone(int i) => "letter_" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A point of the title's picture in the title bone's space.</summary>
    static Vector2 OnTitle(float x, float y) => new(TitleScale * (x - 700f), -TitleScale * (y - 280f));

    /// <summary>Where letter <paramref name="i"/> sits in the scene when the title is whole.</summary>
    public static Vector2 LetterHome(int i) => TitleAt + OnTitle(TitleLetters[i].X, TitleLetters[i].Y);

    static SkeletonData Build()
    {
        var rig = new RigBuilder("splash")
            .Mix(0f)
            .Bone("root")
            .Bone("moon", "root", -840f, 360f)
            // Beyond a 16:9 screen's sides: on wide screens the night sky there has its stars too.
            .Bone("stars_left", "root", -1200f, 250f)
            .Bone("stars_right", "root", 1200f, 270f)
            .Bone("skyline", "root", 0f, -562f)
            .Bone("beam", "root", -1150f, -640f)
            .Bone("title", "root", TitleAt.X, TitleAt.Y)
            .Bone("hand", "root", HandOffX, HandAt.Y);
        var peekAt = OnTitle(PeekCentre.X, PeekCentre.Y);
        rig.Bone("sparkles", "title").Bone("peek", "title", peekAt.X, peekAt.Y);
        for (int i = 0; i < TitleLetters.Length; i++)
        {
            var at = OnTitle(TitleLetters[i].X, TitleLetters[i].Y);
            rig.Bone(LetterBone(i), "title", at.X, at.Y);
        }

        rig.Slot("stars_left", "stars_left", Art + "stars_side.svg")
            .Slot("stars_right", "stars_right", Art + "stars_side.svg", scaleX: -1f, scaleY: 1f)
            .Slot("moon", "moon", Art + "moon.svg", scaleX: 0.8f, scaleY: 0.8f)
            .Slot("skyline", "skyline", Art + "skyline.svg", scaleX: 0.8f, scaleY: 0.8f)
            .Slot("beam", "beam", Art + "beam.svg")
            .Slot("sparkles", "sparkles", Letters + "sparkles.svg", scaleX: TitleScale, scaleY: TitleScale);
        for (int i = 0; i < TitleLetters.Length; i++)
            rig.Slot(LetterBone(i), LetterBone(i), Letters + LetterBone(i) + ".svg", scaleX: TitleScale, scaleY: TitleScale);
        rig.Slot("peek", "peek", Letters + "peek.svg", scaleX: TitleScale, scaleY: TitleScale)
            .Attach("peek", "peek_closed", Letters + "peek_closed.svg", scaleX: TitleScale, scaleY: TitleScale)
            .Slot("hand", "hand", Art + "hand_open.svg", scaleX: HandScale, scaleY: HandScale)
            .Attach("hand", "hand_snap", Art + "hand_snap.svg", scaleX: HandScale, scaleY: HandScale)
            .Animation("animation", Length, Animate);
        return rig.Build();
    }

    // The night comes up, the letters drop into place one by one and the thief peeks over them; the title
    // stands whole for over a second; then a gloved hand reaches in, snaps shut, and the letters fly into
    // it, the last one first; the hand makes off with them (the calling card that it leaves is the scene's text line).
    static void Animate(AnimationBuilder a)
    {
        a.Fade("moon", (0f, 0f), (0.2f, 0f), (0.9f, 1f));
        a.Fade("stars_left", (0f, 0f), (0.3f, 0f), (1f, 1f));
        a.Fade("stars_right", (0f, 0f), (0.3f, 0f), (1f, 1f));
        a.Move("moon", (0f, 0f, -40f, Ease.Out), (0.9f, 0f, 0f));
        a.Fade("skyline", (0f, 0.4f), (0.8f, 1f));
        // The guard's torch sweeps up over the title, then jumps towards the hand when it strikes.
        a.Rotate("beam", (0f, 2f, Ease.InOut), (0.9f, 34f, Ease.InOut), (1.4f, 24f, Ease.Smooth), (Grab + 0.1f, 25f, Ease.BackOut), (Grab + 0.4f, 33f, Ease.Smooth), (Length, 27f));
        a.Fade("beam", (0f, 0f), (0.4f, 0.9f), (Length, 1f));

        for (int i = 0; i < TitleLetters.Length; i++) Letter(a, i);

        a.Fade("sparkles", (0f, 0f), (TitleWhole - 0.1f, 0f), (TitleWhole + 0.1f, 1f), (Grab, 1f), (Grab + 0.2f, 0f));
        a.Scale("sparkles", (0f, 1f, Ease.Smooth), (0.9f, 1.02f, Ease.Smooth), (1.3f, 0.99f, Ease.Smooth), (Grab, 1f));

        // The thief looks over the title, blinks, and ducks out of sight as his hand goes to work.
        a.Fade("peek", (0f, 0f), (0.4f, 0f), (0.55f, 1f), (Grab, 1f), (Grab + 0.12f, 0f));
        a.Scale("peek", (0f, 0.6f), (0.4f, 0.6f, Ease.BackOut), (0.6f, 1f));
        a.Move("peek", (0f, 0f, 0f), (Grab, 0f, 0f, Ease.In), (Grab + 0.12f, 0f, -50f));
        a.Show("peek", 0f, "peek").Show("peek", 1.05f, "peek_closed").Show("peek", 1.17f, "peek");

        // The hand: in, open, over the title's end (the title still whole); shut on the letters; away with them.
        float reach = HandAt.X - HandOffX;
        a.MoveX("hand", (0f, 0f), (HandIn, 0f, Ease.Out), (HandIn + 0.25f, reach), (Grab, reach, Ease.Out), (Grab + 0.06f, reach - 30f, Ease.Out),
            (AllTaken, reach - 10f, Ease.In), (AllTaken + 0.4f, 0f));
        a.Rotate("hand", (0f, 0f), (HandIn + 0.25f, 0f, Ease.BackOut), (Grab, 6f), (Grab + 0.1f, -8f, Ease.Smooth), (AllTaken, -4f, Ease.In), (AllTaken + 0.4f, 10f));
        a.Scale("hand", (0f, 1f, 1f), (Grab, 1f, 1f, Ease.Out), (Grab + 0.05f, 0.9f, 1.1f, Ease.BackOut), (Grab + 0.2f, 1f, 1f));
        a.Show("hand", 0f, "hand").Show("hand", Grab, "hand_snap");
    }

    /// <summary>The hand takes the nearest letters first: how many go before letter <paramref name="i"/>.</summary>
    public static int TakeOrder(int i)
    {
        float d = Vector2.Distance(LetterHome(i), HandAt);
        int n = 0;
        for (int j = 0; j < TitleLetters.Length; j++)
        {
            float dj = Vector2.Distance(LetterHome(j), HandAt);
            if (dj < d || (dj == d && j < i)) n++;
        }
        return n;
    }

    // Drops into place; later flies to the hand in a little arc, spinning and shrinking into the fist.
    static void Letter(AnimationBuilder a, int i)
    {
        string bone = LetterBone(i);
        float pop = FirstPop + PopGap * i;
        float leave = Grab + LetterGap * TakeOrder(i);
        float land = leave + LetterFlight;
        var home = LetterHome(i);
        var to = HandAt - home;
        var over = new Vector2(to.X * 0.5f, to.Y * 0.5f + 80f);
        float spin = i % 2 == 0 ? 200f : -200f;

        a.Fade(bone, (0f, 0f), (pop, 0f), (pop + 0.06f, 1f), (land - 0.06f, 1f), (land, 0f));
        a.Move(bone, (0f, 0f, 60f), (pop, 0f, 60f, Ease.In), (pop + PopLength * 0.6f, 0f, 0f), (leave, 0f, 0f, Ease.Out),
            (leave + LetterFlight * 0.45f, over.X, over.Y, Ease.In), (land, to.X, to.Y));
        a.Scale(bone, (0f, 0.4f), (pop, 0.4f, Ease.BackOut), (pop + PopLength, 1f), (leave, 1f, Ease.BackOut), (leave + 0.08f, 1.15f, Ease.In), (land, 0.15f));
        a.Rotate(bone, (0f, 0f), (leave, 0f, Ease.In), (land, spin));
    }
}
