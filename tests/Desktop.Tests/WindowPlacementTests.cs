/*
 * Checks that a window placement survives a save and load, that a damaged file is reported, and
 * how a remembered placement becomes the plan a window opens with. The file tests write real files
 * into a temporary folder made in the constructor and deleted in Dispose; xUnit builds a new
 * instance for each test case, so no two cases share a folder or a log. The plan tests need no
 * file: they pass settings and a placement to Plan together with the fixed Monitors.
 */
using Engine.RaylibBackend.Platform;
using Engine.Testing;

namespace Desktop.Tests;

/// <summary>The window's size, place and fullscreen remembered between runs in a file of their own.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mn-window-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new();

    public WindowPlacementTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _host.Detach();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the tests spell that type out
    /// in full.
    /// </summary>
    string File(string name = WindowPlacement.FileName) => Path.Combine(_dir, name);

    [Fact]
    public void A_saved_placement_comes_back_and_leaves_the_settings_file_as_it_was()
    {
        var store = new FileKeyValueStore(File("settings.json"));
        store.Set("lastLevel", 5);
        var settings = System.IO.File.ReadAllText(File("settings.json"));

        var placed = new WindowPlacement(120, 80, 1280, 720, true);
        placed.Save(File());
        Assert.Equal(placed, WindowPlacement.Load(File()));
        Assert.Equal(settings, System.IO.File.ReadAllText(File("settings.json")));
        // Nothing may stay behind next to the saved file under its name plus ".tmp".
        Assert.False(System.IO.File.Exists(File() + ".tmp"));
        Assert.Empty(_host.Log);
    }

    [Fact]
    public void No_file_is_no_placement_and_nothing_to_say()
    {
        Assert.Null(WindowPlacement.Load(File()));
        Assert.Empty(_host.Log);
    }

    /// <summary>
    /// Each text fails in its own way: not JSON, empty, an array, another format name, no height, a
    /// width in words, a number for fullscreen, then a width too small (20) and a height too large.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"format\":\"museum-night-store\",\"x\":0,\"y\":0,\"width\":800,\"height\":600,\"fullscreen\":false}")]
    [InlineData("{\"format\":\"museum-night-window\",\"x\":0,\"y\":0,\"width\":800,\"fullscreen\":false}")]
    [InlineData("{\"format\":\"museum-night-window\",\"x\":0,\"y\":0,\"width\":\"wide\",\"height\":600,\"fullscreen\":false}")]
    [InlineData("{\"format\":\"museum-night-window\",\"x\":0,\"y\":0,\"width\":800,\"height\":600,\"fullscreen\":1}")]
    [InlineData("{\"format\":\"museum-night-window\",\"x\":0,\"y\":0,\"width\":20,\"height\":600,\"fullscreen\":false}")]
    [InlineData("{\"format\":\"museum-night-window\",\"x\":0,\"y\":0,\"width\":800,\"height\":99999999,\"fullscreen\":false}")]
    public void A_damaged_file_is_one_log_line_and_the_defaults(string text)
    {
        System.IO.File.WriteAllText(File(), text);
        Assert.Null(WindowPlacement.Load(File()));
        var line = Assert.Single(_host.Log);
        Assert.Contains(File(), line);
        var plan = WindowPlacement.Plan(null, new WindowSettings(), Monitors);
        Assert.Equal(new WindowPlan(1600, 900, false, null), plan);
    }

    /// <summary>
    /// Side by side: the first covers x 0 to 1920, the second x 1920 to 4480.
    /// </summary>
    static readonly MonitorArea[] Monitors = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    /// <summary>
    /// A rejected position becomes null while the size is kept. For the sliver, -1250 + 1280 leaves
    /// 30 pixels on screen; at y -400 the lower 320 pixels would still show, but the title bar
    /// would not.
    /// </summary>
    public static TheoryData<string, WindowSettings, WindowPlacement, WindowPlan> Plans => new()
    {
        { "remembered wins over the defaults", new WindowSettings(), new(100, 50, 1280, 720, false), new(1280, 720, false, (100, 50)) },
        { "on the second monitor", new WindowSettings(), new(2200, 100, 1600, 900, true), new(1600, 900, true, (2200, 100)) },
        { "the command line's size wins", new WindowSettings { Width = 800, Height = 600, SizeGiven = true }, new(100, 50, 1280, 720, false), new(800, 600, false, (100, 50)) },
        { "--fullscreen wins", new WindowSettings { Fullscreen = true }, new(100, 50, 1280, 720, false), new(1280, 720, true, (100, 50)) },
        { "a monitor unplugged since", new WindowSettings(), new(5000, 100, 1280, 720, false), new(1280, 720, false, null) },
        { "the title bar above the screen", new WindowSettings(), new(100, -400, 1280, 720, false), new(1280, 720, false, null) },
        { "only a sliver showing", new WindowSettings(), new(-1250, 100, 1280, 720, false), new(1280, 720, false, null) },
    };

    [Theory]
    [MemberData(nameof(Plans))]
    public void The_window_opens_as_remembered_unless_the_command_line_or_the_monitors_say_otherwise(
        string why, WindowSettings settings, WindowPlacement remembered, WindowPlan expected)
    {
        // The row's text is the failure message, so a broken case names itself.
        Assert.True(expected == WindowPlacement.Plan(remembered, settings, Monitors), why);
    }
}
