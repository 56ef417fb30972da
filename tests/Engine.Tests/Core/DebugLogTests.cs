/*
 * Checks where log messages go: to the console, to a log file and to listeners, including when the
 * file can't be written or grows too large. Each test gets its own folder and a string writer in
 * place of both console streams, which ConsoleLines reads back as lines. Debug and Console are
 * static, so the fields keep the old console settings, and Dispose restores them along with the
 * log's own. A test closes the log file before reading it back.
 */
namespace Engine.Tests.Core;

/// <summary>The log: what the console shows, a file that fails, and a file that grows.</summary>
public sealed class DebugLogTests : IDisposable
{
    /// <summary>
    /// Saved by initialisers, which run before the constructor redirects the console.
    /// </summary>
    readonly TextWriter _out = Console.Out, _err = Console.Error;
    readonly StringWriter _console = new();
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mn-log-" + Guid.NewGuid().ToString("N"));
    readonly bool _consoleEnabled = Debug.ConsoleEnabled;

    public DebugLogTests()
    {
        Directory.CreateDirectory(_dir);
        // Output and errors go to one writer, so the tests see all lines in the order they were
        // written.
        Console.SetOut(_console);
        Console.SetError(_console);
        Debug.ConsoleEnabled = true;
    }

    public void Dispose()
    {
        // Ends any hold left by a failed test and discards its lines.
        Debug.ReleaseConsole(print: false);
        // Closed before the folder is deleted below, since an open file can block its deletion on
        // some systems.
        Debug.CloseLogFile();
        Debug.Verbose = false;
        Debug.LogFileLimit = 4L << 20;
        Debug.ConsoleEnabled = _consoleEnabled;
        Console.SetOut(_out);
        Console.SetError(_err);
        Directory.Delete(_dir, recursive: true);
    }

    string[] ConsoleLines => _console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Theory]
    [InlineData(false, new[] { "[warn] careful", "[error] broken" })]
    [InlineData(true, new[] { "Scene activated: X", "[warn] careful", "[error] broken" })]
    public void The_console_shows_warnings_and_errors_and_everything_when_verbose_while_the_file_keeps_all(bool verbose, string[] shown)
    {
        var file = Path.Combine(_dir, "game.log");
        Debug.Verbose = verbose;
        Debug.OpenLogFile(file);
        Debug.Log("Scene activated: X");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        Debug.CloseLogFile();

        Assert.Equal(shown, ConsoleLines);
        // File lines carry a 24-character prefix that console lines lack; it is cut off before
        // comparing.
        Assert.Equal(["Scene activated: X", "[warn] careful", "[error] broken"], File.ReadAllLines(file).Select(l => l[24..]));
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_dropped_with_one_line_and_logging_goes_on()
    {
        // Where this device doesn't exist, the test passes without checking anything. Writing to
        // it fails as on a full disk.
        if (!File.Exists("/dev/full")) return;   // a full disk, on demand
        var heard = new List<string>();
        void On(LogLevel level, string text) => heard.Add(text);
        Debug.MessageLogged += On;
        try
        {
            Debug.OpenLogFile("/dev/full");
            for (var i = 0; i < 5; i++) Debug.LogError($"error {i}");
        }
        finally { Debug.MessageLogged -= On; }

        Assert.Null(Debug.LogFilePath);
        Assert.Single(ConsoleLines, l => l.Contains("/dev/full cannot be written", StringComparison.Ordinal));
        // Five errors and one report of the failed file. Listeners hear only the five, so the
        // report isn't passed to them.
        Assert.Equal(6, ConsoleLines.Length);
        Assert.Equal(5, heard.Count);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_no_file_named()
    {
        var folder = Path.Combine(_dir, "game.log");
        Directory.CreateDirectory(folder);   // a folder where the file should be
        // The caller still gets the exception; what matters is that no path stays set and the
        // console goes on working.
        Assert.NotNull(Record.Exception(() => Debug.OpenLogFile(folder)));
        Assert.Null(Debug.LogFilePath);
        Debug.LogWarning("still logging");
        Assert.Equal(["[warn] still logging"], ConsoleLines);
    }

    // The start line comes first: what the start says before it waits, and comes after it in order.
    public static TheoryData<bool, bool, string[]> Releases => new()
    {
        // print, the file's failure told by the caller -> the console
        { true, false, ["start", "[error] The log file /dev/full cannot be written", "[warn] careful", "[error] broken"] },
        { true, true, ["start", "[warn] careful", "[error] broken"] },
        { false, false, ["start"] },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void Held_console_lines_wait_for_the_start_line_and_a_failed_file_is_told_once(bool print, bool told, string[] shown)
    {
        if (!File.Exists("/dev/full")) return;
        // The hold starts before the file is opened, so the report of its failure is held back
        // too. Meanwhile LogFileFailure lets the caller read the reason.
        Debug.HoldConsole();
        Debug.OpenLogFile("/dev/full");
        Debug.LogWarning("careful");
        Debug.LogError("broken");
        Assert.Empty(ConsoleLines);
        Assert.Null(Debug.LogFilePath);
        Assert.StartsWith("No space left on device", Debug.LogFileFailure);

        Console.WriteLine("start");
        Debug.ReleaseConsole(print, told);
        // Shown in every case: releasing ends the hold even when the held lines are thrown away.
        Debug.LogError("later");   // no longer held
        // Cuts each line at the first " (", leaving out the bracketed detail of the failure
        // message.
        Assert.Equal([.. shown, "[error] later"], ConsoleLines.Select(l => l.Split(" (")[0]));
    }

    [Fact]
    public void A_growing_log_keeps_only_its_last_part_in_two_files()
    {
        var file = Path.Combine(_dir, "game.log");
        // 5001 characters, over the limit of 4000 set below, so opening must move the file to
        // ".1".
        File.WriteAllText(file, new string('x', 5000) + "\n");   // left over from a long session
        Debug.LogFileLimit = 4000;
        Debug.OpenLogFile(file);
        Assert.True(File.Exists(file + ".1"), "an oversized file is moved aside when the log opens");
        for (var i = 0; i < 500; i++) Debug.Log($"line {i:000} of the long session");
        Debug.CloseLogFile();

        var current = File.ReadAllLines(file);
        var before = File.ReadAllLines(file + ".1");
        Assert.EndsWith("line 499 of the long session", current[^1]);
        // The 100 extra bytes allow for a line that carries a file past the limit.
        Assert.All(new[] { file, file + ".1" }, f => Assert.InRange(new FileInfo(f).Length, 1, 4000 + 100));
        // The two files hold the latest lines without a gap.
        var last = before.Concat(current).Select(l => int.Parse(l[29..32])).ToArray();
        // However many lines remain, they must be the newest: with 120 left, numbers 380 to 499.
        Assert.Equal(Enumerable.Range(500 - last.Length, last.Length), last);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }
}
