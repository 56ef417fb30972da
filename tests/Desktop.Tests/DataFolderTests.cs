/*
 * Starts the built game as a child process and checks its exit code and its two output streams
 * when the data folder, the log or the settings file is unusable. Each test first prepares a bad
 * state on disk or in the environment, then calls Start, which returns a Run with everything the
 * child printed. The tests share just the temporary folder: xUnit builds a new instance for each
 * case, so each one gets its own folder, and Dispose deletes it afterwards.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The executable meets odd data folders and settings files with one line, never a trace or a hang.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("mn-datadir-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The game is run as a dll through the dotnet host, so dotnet has to be on the PATH and the
    /// dll next to the test assembly.
    /// </summary>
    static string Exe => Path.Combine(AppContext.BaseDirectory, "MuseumNight.dll");

    sealed record Run(int Code, string Out, string Err);

    /// <summary>
    /// The home value "keep" is a marker, not a path: it leaves HOME as inherited and uses
    /// XDG_DATA_HOME. Null removes HOME and any other text replaces it; in both cases xdgDataHome
    /// is ignored.
    /// </summary>
    Run Start(IEnumerable<string> args, string? xdgDataHome = null, string? home = "keep")
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each entry as an argument of its own, so an empty string reaches the
        // child as an empty argument without any quoting.
        psi.ArgumentList.Add(Exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without an explicit folder the child is pointed into the temporary one, which keeps a
        // test run out of the data folder of whoever runs it.
        psi.Environment["XDG_DATA_HOME"] = xdgDataHome ?? Path.Combine(_dir, "xdg");
        if (home != "keep")
        {
            // XDG_DATA_HOME takes precedence over HOME, so it has to go before a missing or odd
            // HOME can have any effect.
            psi.Environment.Remove("XDG_DATA_HOME");
            if (home is null) psi.Environment.Remove("HOME");
            else psi.Environment["HOME"] = home;
        }
        using var child = Process.Start(psi)!;
        // Both reads start before the wait. A child that fills a pipe nobody empties would block
        // on its write and look like a hang.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(20_000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish starting with {string.Join(' ', args)}");
        }
        child.WaitForExit();
        // Result blocks until the child's end of each stream is closed, so the text is complete.
        return new Run(child.ExitCode, output.Result, errors.Result);
    }

    public static TheoryData<string, string> EmptyNames => new()
    {
        { "--data-dir", "option --data-dir: the name is empty" },
        { "--log", "option --log: the name is empty" },
    };

    [Theory]
    [MemberData(nameof(EmptyNames))]
    public void An_empty_folder_or_log_name_is_a_usage_error(string option, string message)
    {
        var run = Start(["--list-scenes", option, ""]);
        Assert.Equal(2, run.Code);
        Assert.StartsWith("MuseumNight: " + message, run.Err);
        // A .NET stack trace line begins with three spaces and "at", so this shows that no
        // exception text reached the user.
        Assert.DoesNotContain("   at ", run.Err);
    }

    [Fact]
    public void A_default_data_folder_that_is_a_file_is_one_line_and_the_game_runs_without_saving()
    {
        var xdg = Path.Combine(_dir, "xdg");
        Directory.CreateDirectory(xdg);
        // A file already holds the name of the default folder, so the folder cannot be created
        // there.
        File.WriteAllText(Path.Combine(xdg, "museum-night"), "not a folder");

        var run = Start(["--list-scenes"], xdg);
        Assert.Equal(0, run.Code);
        Assert.Contains("Levels/Lvl7/Lvl7", run.Out);
        // The text ends in a line break, which would count as an extra empty line if empty entries
        // were kept.
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the data folder", line);
        Assert.DoesNotContain("option --data-dir", line);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(xdg, "museum-night")));
    }

    // /proc takes no new folders, not even from root (tests may run as root, which ignores modes).
    public static TheoryData<string?, string> HomesWithoutRoom => new()
    {
        { null, "there is no home folder (HOME is not set)" },
        { "/proc", "the data folder '/proc/.local/share/museum-night' cannot be used" },
    };

    [Theory]
    [MemberData(nameof(HomesWithoutRoom))]
    public void Without_a_writable_home_the_game_says_so_in_one_line_and_plays_from_memory(string? home, string message)
    {
        var run = Start(["--headless", "--scene", "Levels/MainMenu/MainMenu", "--frames", "120"], home: home);
        Assert.Equal(0, run.Code);
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("MuseumNight: " + message, line);
        Assert.Contains("progress", line);
        Assert.DoesNotContain("   at ", run.Out + run.Err);
        Assert.Contains("log: not written (no data folder", run.Out);
    }

    public static TheoryData<string, string> LogsNotWritten => new()
    {
        // what keeps the log from being written -> what the start line says instead of its name
        { "a folder where the file goes", "log: not written (cannot open " },
        { "a full disk", "log: not written (No space left on device" },
    };

    [Theory]
    [MemberData(nameof(LogsNotWritten))]
    public void A_log_that_cannot_be_written_is_told_in_the_start_line_not_named_as_the_log(string what, string told)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        List<string> args = ["--headless", "--scene", "Levels/MainMenu/MainMenu", "--frames", "30", "--data-dir", data];
        // Linux lets /dev/full be opened but fails each write with "No space left on device", so
        // the error comes after a successful open. The other case puts a folder at the log's name,
        // so the open itself fails.
        if (what == "a full disk") args.AddRange(["--log", "/dev/full"]);
        else Directory.CreateDirectory(Path.Combine(data, "museum-night.log"));

        var run = Start(args);
        Assert.Equal(0, run.Code);
        Assert.StartsWith("Museum Night: headless; " + told, run.Out.Split('\n')[0]);
        Assert.DoesNotContain("log: /", run.Out);
        Assert.Equal("", run.Err);   // the start line said it all
    }

    [Fact]
    public void A_second_copy_says_that_another_one_runs_after_the_start_line()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // The first copy's lock, held here.
        using var first = new FileStream(Path.Combine(data, "settings.json.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var run = Start(["--headless", "--scene", "Levels/MainMenu/MainMenu", "--frames", "30", "--data-dir", data]);
        Assert.Equal(0, run.Code);
        var lines = run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"Museum Night: headless; log: {data}", lines[0]);
        Assert.Contains("another copy of the game is running", lines[1]);
    }

    public static TheoryData<string> OddSettingsFiles => new() { "named pipe", "link to /dev/zero" };

    [Theory]
    [MemberData(nameof(OddSettingsFiles))]
    public void A_settings_file_that_is_a_pipe_or_a_device_is_refused_and_the_start_goes_on(string what)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        // Neither file can be read in the ordinary way: opening a pipe for reading waits for a
        // writer that never comes, and /dev/zero never ends. A start that tried would run into the
        // time limit in Start.
        if (what == "named pipe")
        {
            using var mk = Process.Start("mkfifo", settings);
            mk.WaitForExit();
        }
        else File.CreateSymbolicLink(settings, "/dev/zero");

        var run = Start(["--list-scenes", "--data-dir", data]);
        Assert.Equal(0, run.Code);
        // Exactly one line may carry the message; the scene list goes to the same stream, so other
        // lines are allowed.
        Assert.Single(run.Out.Split('\n'), l => l.Contains("is not a regular file"));
        Assert.Equal("", run.Err);
    }
}
