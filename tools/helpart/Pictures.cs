/*
 * Composes the scenes of the help pages from SVG art, posed characters and gesture marks. The All
 * table ties each output file name to a note, a light setting and a builder method; nothing is
 * placed until an entry's Build is invoked with a Stage. A builder puts everything on the Stage it
 * is handed, at literal coordinates in stage units, and keeps no state in this class, so no
 * builder depends on another having run. The egg scene differs: it takes its positions from the
 * level's own tables and scales them down.
 */
using System.Numerics;

namespace HelpArt;

/// <summary>One help page's picture: a stage in the room's light, what stands on it, and the gesture.</summary>
public sealed record Picture(string File, string Note, bool Dark, Action<Stage> Build, float Width = 1280f, float FloorDepth = 90f);

/// <summary>
/// Every help page's picture, a small scene per page in the card family's style: the level's own
/// characters and props with the advice's glove showing the gesture the page describes.
/// The stage is 1280 x 606 units, the floor line at y 0, x from -640 to 640, y from -90 to 516.
/// </summary>
public static class Pictures
{
    /// <summary>
    /// Folder prefixes, each ending in a slash because file names are appended directly. The level
    /// 1 items also appear in the pictures of levels 3, 4, 8, 11 and 12, so renaming one there
    /// affects more than its own page.
    /// </summary>
    const string L1 = "levels/level01/", L3 = "levels/level03/", L4 = "levels/level04/", L5 = "levels/level05/", L6 = "levels/level06/",
        L7 = "levels/level07/", L9 = "levels/level09/", L10 = "levels/level10/", L11 = "levels/level11/", L12 = "levels/level12/",
        L13 = "levels/level13/", Egg = "levels/egg/";

    /// <summary>
    /// One entry per picture; a level with several pages numbers its files from _0. The flag after
    /// the note is true for a dark room. Entries keep the default width and floor depth unless they
    /// name another, as the two with a FloorDepth of 150 do.
    /// </summary>
    public static readonly Picture[] All =
    [
        new("level01.svg", "Level 1: in the light the pieces stand on their spots; in the dark the glove drags the vase back to its own.", false, Level01),
        new("level02.svg", "Level 2: a swipe up on the tablet moves the guard's piece up and the thief's piece down.", true, Level02),
        new("level03_0.svg", "Level 3: the room is dark; the glove taps the switch by the door.", true, Level03Switch),
        new("level03_1.svg", "Level 3: in the light the glove drags the lamp to one side.", false, Level03Lamp),
        new("level03_2.svg", "Level 3: the lamp swings; the glove taps the red detector as the lamp points at it.", false, Level03Detector),
        new("level04.svg", "Level 4: the guard thinks of the crown; the glove taps the crown on its pedestal.", true, Level04),
        new("level05.svg", "Level 5: the thief behind the middle door; the doors swap; the glove taps his door.", true, Level05),
        new("level06.svg", "Level 6: three tries; the glove drags a sheet aside and the thief is under it.", true, Level06),
        new("level07_0.svg", "Level 7: the glove holds the floor ahead of the guard to walk him; a double tap jumps the pit.", true, Level07Walk),
        new("level07_1.svg", "Level 7: the stone lock; the glove taps the stones from one dot to four.", true, Level07Stones),
        new("level08.svg", "Level 8: the vase leans; the device tilts against it, the arrow keys on the desktop.", true, Level08),
        new("level09_0.svg", "Level 9: the guard will not come; the glove taps him.", true, Level09Guard),
        new("level09_1.svg", "Level 9: in the dark the glove drags the letters into MUSEUM.", true, Level09Tiles),
        new("level10.svg", "Level 10: guard and thief pull the crown; the glove taps again and again.", true, Level10),
        new("level11_0.svg", "Level 11: the exhibits under cloths; the glove taps one and the vase shows.", true, Level11Uncover),
        new("level11_1.svg", "Level 11: the glove drags the vase onto the moonlit pedestal that shows its outline.", true, Level11Place),
        new("level12_0.svg", "Level 12: the room is dark; two glowing switches; the glove taps one.", true, Level12Switch),
        new("level12_1.svg", "Level 12: the thief on the chandelier; the glove drags the pit under him.", false, Level12Pit, FloorDepth: 150f),
        new("level13.svg", "Level 13: the glove flicks a vase at the monster; a diamond to take; the rope ahead.", false, Level13),
        new("egg.svg", "Egg level: the egg at the end of the bottom-right ramp drops next; the guard holds his basket under it; the glove taps that ramp's arrow.", true, EggLevel, FloorDepth: 150f),
    ];

    /// <summary>
    /// Builds both lightings in one picture, so it lays its own two rooms, each reaching 20 units
    /// past the stage edge at 640 and meeting the other at x 0, where the divider goes.
    /// </summary>
    static void Level01(Stage s)
    {
        // The lit half: the thief by the switch, the pieces on their spots.
        s.Room(-660f, 0f, dark: false);
        s.Prop(L1 + "switch_off_lit.svg", -590f, 300f);
        s.Thief(-470f, 0f, "statick", 0.4f, 0.85f);
        // The art name is put into the file name, so "vase" loads item_vase_lit.svg; each name
        // needs a matching _lit file.
        foreach (var (x, art) in new[] { (-290f, "vase"), (-110f, "crown") })
        {
            s.Prop(L13 + "pedestal.svg", x, 192f, 0.8f);
            s.Prop(L1 + "item_" + art + "_lit.svg", x, 192f, 0.85f);
        }
        // The dark half: the same spots, the vase carried back along the beads.
        s.Room(0f, 660f, dark: true);
        // Both pedestals get a spot mark, but only the one at x 460 gets its piece, the crown. The
        // one at x 200 stays empty as the target of the dragged vase, which is why the bead arc
        // and the ripple end there.
        foreach (var x in new[] { 200f, 460f })
        {
            s.Prop(L4 + "pedestal.svg", x, 157f, 0.7f);
            s.Prop(L1 + "spot_dark.svg", x, 165f, 0.7f);
        }
        s.Prop(L1 + "item_crown_dark.svg", 460f, 165f, 0.85f);
        s.Arc(new(70f, 20f), new(60f, 290f), new(200f, 205f), 7, 0.75f);
        // The vase is drawn between the start of the arc and its spot, tilted by -8 to look
        // carried; the glove's position is set for this place, so move the two together.
        s.Prop(L1 + "item_vase_dark.svg", 105f, 150f, 0.85f, -8f);
        s.Glove(118f, 235f, 8f, pressed: true);
        s.Ripple(200f, 185f, 0.7f);
        s.Divider(0f);
    }

    static void Level02(Stage s)
    {
        // The tablet's board, near: a swipe up sends the guard's piece up and the thief's piece down.
        s.Prop("levels/level02/tablet_frame.svg", 0f, 210f, 0.55f);
        s.Prop("levels/level02/tablet_screen.svg", 0f, 210f, 0.55f);
        // Two columns of three cells, 120 units apart: the guard's column at x -250 and the
        // thief's at x 250. Pieces and marker must use these same centres to sit in a cell.
        foreach (var x in new[] { -250f, 250f })
            foreach (var y in new[] { 90f, 210f, 330f })
                s.Prop("levels/level02/cell.svg", x, y, 0.7f);
        s.Prop("levels/level02/goal_marker.svg", 250f, 90f, 0.7f);
        s.Prop("levels/level02/piece_guard.svg", -250f, 210f, 0.7f);
        // Both pieces start in the middle row, y 210, and each arrow is 82 units off in the
        // direction of its move. One step takes the thief's piece from 210 to 90, the cell with
        // the goal marker.
        s.Arrow(-250f, 292f, up: true);
        s.Prop("levels/level02/piece_thief.svg", 250f, 210f, 0.7f);
        s.Arrow(250f, 128f, up: false);
        // The beads climb from y 110 to 260 in steps of 50 and the glove waits above them at 320,
        // so the trail reads as an upward swipe.
        s.Beads([new(60f, 110f), new(60f, 160f), new(60f, 210f), new(60f, 260f)], 0.65f);
        s.Swipe(-20f, 210f, 0f, 0.75f);
        s.Glove(60f, 320f, 4f, pressed: true);
    }

    static void Level03Switch(Stage s)
    {
        s.Prop(L1 + "switch_off_dark.svg", -470f, 300f, 1.2f);
        s.Guard(0f, 0f, "statick 3", 0.5f, 0.9f, faceLeft: true);
        // Hanging things are anchored at about y 520 to 530, just above the stage's top edge at
        // 516, so that they seem to come down from a ceiling out of view.
        s.Prop(L3 + "mount.svg", 380f, 530f);
        s.Prop(L3 + "lamp.svg", 380f, 520f, 0.7f);
        s.Ripple(-470f, 300f, 0.9f);
        s.Glove(-460f, 300f, 6f, pressed: true);
    }

    static void Level03Lamp(Stage s)
    {
        s.Prop(L3 + "mount.svg", 0f, 530f);
        // A positive angle swings the lamp to the right about its anchor at (0, 520). The glove at
        // (200, 165) is 200 across and 355 down from there, about 29 degrees, so it lies on the
        // line of the lamp turned by 28.
        s.Prop(L3 + "lamp.svg", 0f, 520f, 0.75f, 28f);
        s.Prop(L3 + "detector_off.svg", -480f, 330f, 0.7f);
        s.Prop(L3 + "detector_off.svg", 480f, 330f, 0.7f);
        s.Arc(new(10f, 130f), new(100f, 110f), new(185f, 150f), 5, 0.7f);
        s.Glove(200f, 165f, -8f, pressed: true);
        s.Guard(-330f, 0f, "statick", 0.3f, 0.85f);
    }

    static void Level03Detector(Stage s)
    {
        s.Prop(L3 + "mount.svg", 0f, 530f);
        // Beam and lamp share the anchor and the angle of -38, which points them left to the lit
        // detector; change one and the light no longer leaves the lamp.
        s.Prop(L3 + "beam.svg", 0f, 520f, 0.55f, -38f);
        s.Prop(L3 + "lamp.svg", 0f, 520f, 0.75f, -38f);
        s.Prop(L3 + "detector_on.svg", -440f, 300f, 0.8f);
        s.Prop(L3 + "detector_off.svg", 500f, 400f, 0.7f);
        s.Ripple(-440f, 300f, 0.95f);
        s.Glove(-428f, 295f, 6f, pressed: true);
        s.Guard(330f, 0f, "statick", 0.3f, 0.85f, faceLeft: true);
    }

    static void Level04(Stage s)
    {
        // Positions and art are parallel arrays. The crown is at index 1, x -250, and the ripple,
        // the glove and the crown in the thought bubble below are set for it by hand, so
        // reordering the art means changing them as well.
        float[] xs = [-470f, -250f, -30f];
        string[] art = [L1 + "item_bust_dark.svg", L1 + "item_crown_dark.svg", L4 + "item_amphora_dark.svg"];
        for (int i = 0; i < xs.Length; i++)
        {
            s.Prop(L4 + "pedestal.svg", xs[i], 146f, 0.65f);
            s.Prop(art[i], xs[i], 150f, 0.8f);
        }
        s.Guard(330f, 0f, "statick", 0.5f, 0.9f, faceLeft: true);
        s.Prop(L4 + "thought_bubble.svg", 440f, 430f, 0.45f);
        s.Prop(L1 + "item_crown_lit.svg", 450f, 430f, 0.38f);
        s.Ripple(-250f, 225f, 0.85f);
        s.Glove(-238f, 222f, 6f, pressed: true);
    }

    static void Level05(Stage s)
    {
        // The ripple, the glove and the thief follow xs[1], but the swap arcs have literal ends 40
        // units inside the door centres, such as -360 to -40 for doors at -400 and 0. Moving a
        // door means moving its arcs too.
        float[] xs = [-400f, 0f, 400f];
        s.Prop(L5 + "door.svg", xs[0], 0f, 0.72f);
        s.Prop(L5 + "door_open.svg", xs[1], 0f, 0.72f);
        s.Thief(xs[1] - 10f, 0f, "open door_5 lvl", 0.7f, 0.8f);
        s.Prop(L5 + "door.svg", xs[2], 0f, 0.72f);
        // The swaps: beads arching from door to door.
        s.Arc(new(-360f, 445f), new(-200f, 515f), new(-40f, 445f), 5, 0.6f);
        s.Arc(new(40f, 445f), new(200f, 515f), new(360f, 445f), 5, 0.6f);
        s.Ripple(xs[1], 220f, 0.85f);
        s.Glove(xs[1] + 10f, 218f, 6f, pressed: true);
    }

    static void Level06(Stage s)
    {
        s.Prop(L6 + "sheet_big.svg", -500f, 0f, 0.75f);
        s.Prop(L6 + "sheet_big.svg", -230f, 0f, 0.75f);
        // The glove drags this sheet aside, and there he is, caught out in the open.
        s.Thief(80f, 0f, "surprise", 0.25f, 0.8f);
        // This sheet is raised by 20 and tilted to show it being pulled away from the thief at x
        // 80. The beads move 45 right and 8 up each time, and the glove is about one more such
        // step on.
        s.Prop(L6 + "sheet_big.svg", 290f, 20f, 0.75f, -9f);
        s.Beads([new(100f, 150f), new(145f, 158f), new(190f, 166f)], 0.6f);
        s.Glove(238f, 172f, -8f, pressed: true);
        s.Prop(L6 + "sheet_big.svg", 530f, 0f, 0.75f);
        // Three hearts for the three tries, centred on x 0: -70, 0 and 70.
        for (int i = 0; i < 3; i++) s.Prop("characters/extra/heart.svg", -70f + 70f * i, 455f, 0.8f);
    }

    static void Level07Walk(Stage s)
    {
        s.Guard(-440f, 0f, "walking2", 0.3f, 0.85f);
        // The beads run at y -45, in the strip of floor below the floor line, which goes down to
        // -90, so they mark the path without crossing the guard.
        s.Beads([new(-330f, -45f), new(-260f, -45f), new(-190f, -45f), new(-120f, -45f), new(-50f, -45f)], 0.6f);
        s.Hold(-180f, 60f, 0.7f);
        s.Glove(-180f, 60f, 0f, pressed: true);
        // A double tap: the jump over the pit of spikes.
        s.Prop(L7 + "pit.svg", 260f, 0f, 0.75f);
        s.Prop(L7 + "spikes.svg", 260f, -20f, 0.7f);
        // The jump starts and lands 190 units either side of the pit's centre at x 260, so the arc
        // is symmetric over it and has to move with it.
        s.Arc(new(70f, 110f), new(260f, 420f), new(450f, 110f), 7, 0.6f);
        s.Prop(L7 + "anubis.svg", 560f, 210f, 0.7f);
    }

    static void Level07Stones(Stage s)
    {
        s.Prop(L7 + "lock_wall.svg", 80f, 217f, 0.62f);
        // Places in the order top left, top right, bottom left, bottom right; dots gives the stone
        // at the same index.
        Vector2[] at = [new(-5f, 300f), new(165f, 300f), new(-5f, 130f), new(165f, 130f)];
        int[] dots = [2, 4, 1, 3];
        // Only the stone with one dot is lit: index 2 loads stone_1_lit.svg at (-5, 130), while
        // index 0 loads stone_2_dark.svg. The ripple and glove are fixed on the lit stone, the
        // first of the sequence, so shuffling dots means moving them.
        for (int i = 0; i < 4; i++) s.Prop(L7 + $"stone_{dots[i]}_{(dots[i] == 1 ? "lit" : "dark")}.svg", at[i].X, at[i].Y, 0.75f);
        s.Ripple(-5f, 130f, 0.8f);
        s.Glove(5f, 125f, 6f, pressed: true);
        s.Guard(-430f, 0f, "statick", 0.4f, 0.85f);
    }

    /// <summary>
    /// The one builder here without a glove, since the gesture is tilting the device or pressing a
    /// key.
    /// </summary>
    static void Level08(Stage s)
    {
        s.Prop(L4 + "pedestal.svg", -60f, 157f, 0.7f);
        s.Prop(L1 + "item_vase_dark.svg", -40f, 165f, 1f, 16f);
        s.Guard(-430f, 0f, "udivlenie statick", 0.4f, 0.85f);
        s.Prop("advice/tilt_arrows.svg", 300f, 450f, 0.75f);
        s.Prop("advice/tilt.svg", 300f, 335f, 0.8f, 16f);
        // The left key is drawn at 0.75 * 0.88 = 0.66, smaller than the right one at 0.75, which
        // sets it apart from its neighbour.
        s.Prop("advice/key_left.svg", 240f, 170f, 0.75f * 0.88f);
        s.Prop("advice/key_right.svg", 360f, 170f, 0.75f);
    }

    static void Level09Guard(Stage s)
    {
        s.Thief(-380f, 0f, "9 lvl_come here", 0.5f, 0.85f);
        s.Guard(250f, 0f, "9 lvl_no", 0.5f, 0.9f, faceLeft: true);
        s.Ripple(250f, 210f, 0.95f);
        s.Glove(265f, 205f, 6f, pressed: true);
    }

    static void Level09Tiles(Stage s)
    {
        string[] word = ["M", "U", "S", "E", "U", "M"];
        for (int i = 0; i < word.Length; i++)
        {
            // Skipping the letter, rather than removing it from the word, keeps the spacing: x is
            // -425 + 170 * i, so the gap falls at 85, where the arc of beads ends.
            if (i == 3) continue;
            s.Prop(L9 + "tile_" + word[i] + ".svg", -425f + 170f * i, 300f, 1f);
        }
        // The E carried up from the floor into its gap.
        s.Arc(new(260f, 30f), new(120f, 90f), new(85f, 250f), 5, 0.6f);
        s.Prop(L9 + "tile_E.svg", 100f, 165f, 1f, 12f);
        s.Glove(110f, 178f, 8f, pressed: true);
    }

    static void Level10(Stage s)
    {
        s.Guard(-380f, 0f, "statick 4", 0.5f, 0.9f);
        s.Thief(380f, 0f, "statick", 0.5f, 0.85f, faceLeft: true);
        // Setting localScale replaces the uniform 2.2 given to Prop, leaving the cord stretched in
        // length but only 1.2 in height.
        s.Prop(L10 + "cord.svg", -300f, 190f, 2.2f).transform.localScale = new System.Numerics.Vector3(2.2f, 1.2f, 1f);
        // The whole scale is replaced here as well, sign included, so the minus on x is written
        // out to keep this cord the mirror image of the left one.
        s.Prop(L10 + "cord.svg", 300f, 190f, 2.2f, flip: true).transform.localScale = new System.Numerics.Vector3(-2.2f, 1.2f, 1f);
        s.Prop(L10 + "stand.svg", 0f, 0f, 0.8f);
        s.Prop(L10 + "crown.svg", 0f, 210f, 0.85f);
        // Three rings around one centre, each 0.3 larger than the last, stand for tapping over and
        // over.
        s.Ripple(0f, 210f, 0.55f);
        s.Ripple(0f, 210f, 0.85f);
        s.Ripple(0f, 210f, 1.15f);
        s.Glove(15f, 200f, 6f, pressed: true);
    }

    static void Level11Uncover(Stage s)
    {
        // Three exhibits 360 units apart; the middle one has a puff and the vase in place of its
        // cover, so the ripple and the glove belong at x 0.
        s.Prop(L11 + "cover.svg", -360f, 0f, 0.8f);
        s.Prop("characters/extra/poof.svg", 0f, 110f, 0.9f);
        s.Prop(L1 + "item_vase_dark.svg", 0f, 0f, 1.1f);
        s.Prop(L11 + "cover.svg", 360f, 0f, 0.8f);
        s.Ripple(0f, 140f, 0.85f);
        s.Glove(15f, 136f, 6f, pressed: true);
    }

    static void Level11Place(Stage s)
    {
        // The room's own pedestals, each in a pool of moonlight so it reads in the dark.
        foreach (var x in new[] { -450f, 250f })
        {
            s.Glow(x, 150f, 230f, "#8C96D0", 0.45f);
            s.Prop(L4 + "pedestal.svg", x, 135f, 0.65f);
        }
        s.Prop(L1 + "item_bust_dark.svg", -450f, 138f, 0.9f);
        // The empty one shows the outline of the exhibit that belongs on it, as in the room.
        s.Prop(L1 + "item_vase_dark.svg", 250f, 138f, 0.9f).color = new Engine.Color(0.6f, 0.66f, 0.95f, 0.55f);
        s.Arc(new(-230f, 90f), new(-60f, 390f), new(200f, 230f), 7, 0.6f);
        s.Prop(L1 + "item_vase_dark.svg", -40f, 230f, 0.9f, 8f);
        s.Glove(-28f, 320f, 6f, pressed: true);
    }

    static void Level12Switch(Stage s)
    {
        // The two switches glow on the wall as they do in the room.
        foreach (var x in new[] { -480f, 480f })
        {
            s.Prop(L4 + "item_glow.svg", x, 300f, 0.6f);
            s.Prop(L1 + "switch_off_dark.svg", x, 300f, 1.2f);
        }
        s.Prop(L12 + "chandelier.svg", 0f, 530f, 0.5f);
        s.Guard(-140f, 0f, "statick", 0.4f, 0.9f);
        s.Ripple(480f, 300f, 0.9f);
        s.Glove(492f, 295f, 6f, pressed: true);
    }

    static void Level12Pit(Stage s)
    {
        // The thief hangs under the chandelier as in the room, at the picture's scale.
        s.Prop(L12 + "chandelier.svg", 180f, 530f, 0.6f);
        // The drop of 760 is in the chandelier's own units and is scaled with it: 530 - 760 * 0.6
        // puts the thief at y 74. The 0.6 occurs in the chandelier's scale, in this sum and in the
        // thief's scale, and all three must agree for him to hang from it.
        s.Thief(180f, 530f - 760f * 0.6f, "statick_chandelier_12 lvl", 0.4f, 0.6f);
        s.Prop(L12 + "pit.svg", -60f, 10f, 0.75f);
        // The beads lead from the pit at x -60 to x 180, right below the thief, and lie in the
        // floor strip under the floor line.
        s.Beads([new(80f, -55f), new(130f, -55f), new(180f, -55f)], 0.6f);
        s.Glove(-20f, 15f, -4f, pressed: true, scale: 0.85f);
        s.Guard(-460f, 0f, "statick", 0.4f, 0.85f);
    }

    static void Level13(Stage s)
    {
        s.Monster(-430f, 0f, "run", 0.3f, 0.5f);
        s.Thief(380f, 0f, "run", 0.3f, 0.85f);
        // A vase flicked from its pedestal at the monster.
        s.Prop(L13 + "pedestal.svg", 80f, 192f, 0.8f);
        s.Arc(new(50f, 300f), new(-70f, 410f), new(-190f, 300f), 5, 0.6f);
        s.Prop(L13 + "vase_blue.svg", -210f, 230f, 0.75f, 35f);
        // The swipe in level 2 points up with an angle of 0; 90 turns it to the left, towards the
        // monster at x -430, the same way the arc runs.
        s.Swipe(-20f, 245f, 90f, 0.55f);
        s.Glove(95f, 250f, 10f, pressed: true);
        s.Prop(L13 + "diamond.svg", 200f, 420f, 0.9f);
        s.Prop(L13 + "rope.svg", 570f, 530f, 0.55f);
        s.Prop(L13 + "arrow.svg", 570f, 340f, 0.7f);
    }

    static void EggLevel(Stage s)
    {
        // The level itself at half size: its four ramps and controls where the level puts them.
        const float k = 0.5f;
        // Maps a level position to the stage: the level's floor height is taken off first so that
        // its floor lands on y 0, then both axes are halved. A point at x 400, 200 above the
        // level's floor, comes out at (200, 100).
        static Vector2 At(Vector2 g) => new(g.X * k, (g.Y - Levels.LvlEgg.EggScene.FloorY) * k);
        foreach (var (_, top, end) in Levels.LvlEgg.EggScene.Ramps)
        {
            var (at, scaleX, angle) = Levels.LvlEgg.EggScene.ChutePlacement(top, end);
            var p = At(at);
            // The level's stretch applies to the ramp's length only, so x gets scaleX * k and y
            // plain k; setting the scale replaces the k passed to Prop.
            s.Prop(Egg + "ramp.svg", p.X, p.Y, k, angle).transform.localScale = new System.Numerics.Vector3(scaleX * k, k, 1f);
        }
        // Eggs rolling down; the one at the end of the bottom-right ramp drops next, into his basket.
        (int ramp, float along, string art)[] eggs = [(0, 0.35f, "egg_3"), (1, 0.6f, "egg_7"), (2, 0.5f, "egg_2"), (3, 1f, "egg_5")];
        foreach (var (ramp, along, art) in eggs)
        {
            var (_, top, end) = Levels.LvlEgg.EggScene.Ramps[ramp];
            var p = At(Vector2.Lerp(top, end, along));
            s.Prop(Egg + art + ".svg", p.X, p.Y, k);
        }
        var drop = At(Levels.LvlEgg.EggScene.Ramps[3].end);
        // These offsets are added after the scaling, so they are in picture units: the beads fall
        // 40 and then 72 below the ramp's end, drifting left.
        s.Beads([new(drop.X - 14f, drop.Y - 40f), new(drop.X - 26f, drop.Y - 72f)], 0.5f);
        s.EggGuard(Levels.LvlEgg.EggScene.GuardX * k, 0f, k);
        foreach (var (type, at, art, _) in Levels.LvlEgg.EggScene.Controls)
        {
            var p = At(at);
            s.Prop(Egg + art + ".svg", p.X, p.Y, k);
            // The test comes after Prop so that every control is drawn, while only the
            // bottom-right one gets the ripple and the glove.
            if (type != Levels.LvlEgg.PosType.BotRight) continue;
            s.Ripple(p.X, p.Y, 0.6f);
            s.Glove(p.X + 10f, p.Y + 10f, 6f, pressed: true, scale: 0.7f);
        }
    }
}
