/*
 * Checks how tour text becomes shots: what script, seed, store and expectations each one carries,
 * how many frames it needs, and how mistakes are reported. Most tests parse short texts in memory;
 * the last reads the repository's own shot files, which it finds by walking up from the test's
 * output folder.
 */
using Tour;

namespace Tour.Tests;

public class TourFileTests
{
    /// <summary>
    /// Two runs in one text. The first has a trailing comment, an expectation and two shots with no
    /// step between them; the second has a scene line without a name and a repeat of two commands.
    /// </summary>
    const string Levels = """
        scene Levels/Lvl4/Lvl4
        seed 7
        store lastLevel=4
        wait 1
        shot lvl04-01-opening
        tap world 10 20     # a comment
        wait 0.5
        expect "Result panel shown: WinPanel[0]"
        shot lvl04-02-picked
        shot lvl04-03-same-moment

        scene
        repeat 3 tap ui 0 0 ; wait 2f
        shot lvl04-04-splash
        """;

    [Fact]
    public void A_shot_plays_its_run_from_the_start_to_its_line_and_a_scene_line_starts_over()
    {
        var shots = TourFile.Parse(Levels, "14-lvl04.tour");
        Assert.Equal(["lvl04-01-opening", "lvl04-02-picked", "lvl04-03-same-moment", "lvl04-04-splash"], shots.Select(s => s.Name));

        Assert.Equal(["wait 1"], shots[0].ScriptLines);
        // Scripts accumulate within a run, so the second shot repeats the first one's wait. The
        // comment, the seed, store and expect lines and the shot lines themselves leave no trace
        // in them.
        Assert.Equal(["wait 1", "tap world 10 20", "wait 0.5"], shots[1].ScriptLines);
        Assert.All(shots.Take(3), s => Assert.Equal(("Levels/Lvl4/Lvl4", 7, 4), (s.Scene, s.Seed, s.Store["lastLevel"])));

        // The expectation belongs to the next shot only.
        Assert.Empty(shots[0].Expect);
        Assert.Equal(["Result panel shown: WinPanel[0]"], shots[1].Expect);
        Assert.Empty(shots[2].Expect);

        // A new run: the first scene, its own defaults, the repeat spelled out.
        var splash = shots[3];
        Assert.Null(splash.Scene);
        Assert.Equal(1, splash.Seed);
        Assert.Empty(splash.Store);
        // Three repeats of two commands give six lines, the last being the wait at index 5.
        Assert.Equal(6, splash.ScriptLines.Count);
        Assert.Equal("wait 2f", splash.ScriptLines[5]);
    }

    /// <summary>
    /// extraFrames is what a run adds to its one second of 60 frames: a 0.5 s drag adds 30, so 91
    /// to 93 frames are accepted.
    /// </summary>
    [Theory]
    [InlineData("wait 1\nshot lvl04-01-a", 0)]                      // 1 s of waits
    [InlineData("wait 1\ndrag world 0 0 world 9 9 0.5\nshot lvl04-01-a", 30)]  // a drag's own time counts
    [InlineData("wait 1\nwait 12f\nshot lvl04-01-a", 12)]           // frames count as frames
    public void The_last_frame_comes_after_every_step_of_the_script(string run, int extraFrames)
    {
        var shot = TourFile.Parse("scene Levels/Lvl4/Lvl4\n" + run, "14-lvl04.tour").Single();
        // Steps due at 1 s land in frame 61 at the latest; the picture is taken a frame after.
        Assert.InRange(shot.Frames, 61 + extraFrames, 63 + extraFrames);
    }

    [Theory]
    [InlineData("14-lvl04.tour", "wait 1\nshot lvl04-01-a", "a run starts with a 'scene' line", 1)]
    [InlineData("14-lvl04.tour", "scene Levels/Lvl4/Lvl4\nshot menu-01-a", "starting with 'lvl04-'", 2)]
    [InlineData("14-lvl04.tour", "scene Levels/Lvl4/Lvl4\nshot lvl04_01", "lower-case words", 2)]
    [InlineData("14-lvl04.tour", "scene Levels/Lvl4/Lvl4\n\ntap @nowhere\nshot lvl04-01-a", "unknown point '@nowhere'", 3)]
    [InlineData("14-lvl04.tour", "scene Levels/Lvl4/Lvl4\nwiat 1\nshot lvl04-01-a", "unknown command", 2)]
    [InlineData("14-lvl04.tour", "scene Levels/Lvl4/Lvl4\nexpect no quotes\nshot lvl04-01-a", "\"quoted\"", 2)]
    [InlineData("lvl04.tour", "scene Levels/Lvl4/Lvl4", "NN-group.tour", 0)]
    public void A_mistake_is_refused_with_its_file_and_line(string file, string text, string problem, int line)
    {
        var e = Assert.Throws<FormatException>(() => TourFile.Parse(text, file));
        Assert.Contains(problem, e.Message);
        if (line > 0) Assert.StartsWith($"{file}:{line}:", e.Message);
    }

    [Fact]
    public void The_shipped_shot_files_parse_with_unique_names_and_every_level_before_the_last_has_a_win()
    {
        var folder = Path.Combine(RepoRoot(), "tools", "tour", "shots");
        var shots = TourFile.LoadFolder(folder);
        // Names must be unique across all files together, not just within one.
        Assert.Equal(shots.Count, shots.Select(s => s.Name).Distinct().Count());
        // Level 13 ends on a door instead.
        for (int level = 1; level <= 12; level++)
        {
            var group = $"lvl{level:00}";
            // One winning shot per level is enough, but the same shot must have both the name
            // ending and the expectation. Level 7, for example, is looked up as group lvl07.
            Assert.Contains(shots, s => s.Group == group && s.Name.EndsWith("-win", StringComparison.Ordinal)
                && s.Expect.Contains("Result panel shown: WinPanel[0]"));
        }
    }

    /// <summary>
    /// Climbs from the running test's folder until a directory holds the solution file. At the
    /// drive's root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MuseumNight.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no MuseumNight.slnx above " + AppContext.BaseDirectory);
    }
}
