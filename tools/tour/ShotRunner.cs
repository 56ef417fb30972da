/*
 * Runs the game once for a shot at a window size and gathers whatever went wrong into a
 * ShotResult. RunAsync prepares a fresh work folder, builds the command line, and has Exec run the
 * game and then its image check. The exit codes, the picture and the log each add to one problem
 * list. Runs can go in parallel because the paths are built from the size and the shot name, so
 * that pair must be unique among them.
 */
using System.Diagnostics;

namespace Tour;

/// <summary>What became of one shot at one size.</summary>
public sealed record ShotResult(Shot Shot, Screen Screen, string Png, bool Saved, bool Blank, IReadOnlyList<string> Problems, double Seconds)
{
    /// <summary>
    /// Problems counts on its own: a good picture still fails if the log lacks an expected text.
    /// </summary>
    public bool Ok => Saved && !Blank && Problems.Count == 0;
}

/// <summary>Plays one shot in its own game process and checks the picture with the game's own image check.</summary>
public sealed class ShotRunner(TourOptions options)
{
    /// <summary>
    /// Applies to each process separately, so the game and the image check get 180 s each.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    public async Task<ShotResult> RunAsync(Shot shot, Screen screen, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        var folder = Path.Combine(options.Out, screen.ToString());
        var work = Path.Combine(folder, ".work", shot.Name);
        // Leftovers must go first: an old picture would count as saved by this run, and old data
        // would change the game's starting state.
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        Directory.CreateDirectory(work);
        var png = Path.Combine(folder, shot.Name + ".png");
        if (File.Exists(png)) File.Delete(png);

        var data = Path.Combine(work, "data");
        // Without stored values no settings file is written, and the game starts on an empty data
        // folder.
        if (shot.Store.Count > 0) StoreFile.Write(Path.Combine(data, "settings.json"), shot.Store);
        var script = Path.Combine(work, "input.txt");
        await File.WriteAllTextAsync(script, shot.ScriptFor(screen), cancel);
        var log = Path.Combine(work, "game.log");

        var args = new List<string>();
        if (shot.Scene is { } scene) args.AddRange(["--scene", scene]);
        args.AddRange(["--frames", shot.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--size", screen.ToString(), "--seed", shot.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input-script", script, "--data-dir", data, "--log", log, "--mute", "--screenshot", png]);
        args.AddRange(options.GameArgs);

        string program;
        var problems = new List<string>();
        if (options.Window)
        {
            program = "xvfb-run";
            // These go in front because xvfb-run takes its own options first, then the program and
            // its arguments. -a picks a free display number, so parallel runs don't collide; the
            // virtual screen has the window's exact size.
            args.InsertRange(0, ["-a", "-s", $"-screen 0 {screen.Width}x{screen.Height}x24", options.Exe, "--fixed-step"]);
        }
        else
        {
            program = options.Exe;
            args.Insert(0, "--headless");
        }
        // Written before the run, so the command is there for a replay even if the game crashes or
        // hangs.
        await File.WriteAllTextAsync(Path.Combine(work, "command.txt"), Quote(program, args) + "\n", cancel);

        var run = await Exec(program, args, cancel);
        if (run.Code != 0) problems.Add($"the game exited with {run.Code}{Tail(run.Output)}");
        var saved = File.Exists(png);
        // Reported only after a clean exit; otherwise the exit code already explains the missing
        // picture.
        if (!saved && run.Code == 0) problems.Add("no picture was saved");

        var blank = false;
        if (saved)
        {
            var check = await Exec(options.Exe, ["--check-image", png], cancel);
            // A failed check is forgiven only for a shot marked Sparse whose figures still reach
            // the minimums.
            blank = check.Code != 0 && !(shot.Sparse && SparseButDrawn(check.Output));
            if (blank) problems.Add(check.Output.Trim());
        }

        // A missing log reads as empty, so each expected text is then reported as lacking.
        var logText = File.Exists(log) ? await File.ReadAllTextAsync(log, cancel) : "";
        foreach (var text in shot.Expect)
            if (!logText.Contains(text, StringComparison.Ordinal)) problems.Add($"the log lacks \"{text}\" (the script no longer reaches this moment?)");
        // Error lines stop being added once the list holds 8 problems of any kind, which keeps a
        // flood of them out of the report.
        foreach (var line in logText.Split('\n'))
            if (line.Contains("[error]", StringComparison.Ordinal) && problems.Count < 8) problems.Add("game log: " + line.Trim());

        return new ShotResult(shot, screen, png, saved, blank, problems, clock.Elapsed.TotalSeconds);
    }

    static readonly System.Text.RegularExpressions.Regex CheckFigures =
        new(@"(\d+) distinct colours, ([\d.,]+)\s?% of pixels off", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>
    /// A moment that shows little on purpose (a loading screen: one picture on a plain night) passes the
    /// image check's colour count but not its share of drawn pixels; it must still show a picture.
    /// </summary>
    static bool SparseButDrawn(string checkOutput)
    {
        // "24 distinct colours, 0,7 % of pixels off" gives 24 and, with the comma turned into a
        // point, 0.7: enough on both counts. Output without these figures doesn't match, and the
        // shot stays blank.
        var m = CheckFigures.Match(checkOutput);
        return m.Success
            && int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= MinSparseColours
            && double.Parse(m.Groups[2].Value.Replace(',', '.'), System.Globalization.CultureInfo.InvariantCulture) >= MinSparseShare;
    }

    const int MinSparseColours = 16;
    /// <summary>
    /// In percent, as the check prints it: half of one percent, not half the picture.
    /// </summary>
    const double MinSparseShare = 0.5;

    readonly record struct Outcome(int Code, string Output);

    /// <summary>
    /// Returns the exit code with stdout followed by stderr, not interleaved. A process stopped
    /// early gives code -1, which callers treat like any other failure.
    /// </summary>
    static async Task<Outcome> Exec(string program, IEnumerable<string> args, CancellationToken cancel)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        // Both reads start before the wait; a process that filled an unread pipe would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync(cancel);
        var stderr = process.StandardError.ReadToEndAsync(cancel);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            // The whole tree, because under xvfb-run the game is a child process and would outlive
            // its parent.
            process.Kill(entireProcessTree: true);
            return new Outcome(-1, $"stopped after {Timeout.TotalSeconds:0} s");
        }
        return new Outcome(process.ExitCode, await stdout + await stderr);
    }

    /// <summary>
    /// Keeps the last three non-empty lines for a one-line message: a, b, c, d on separate lines
    /// become ": b / c / d".
    /// </summary>
    static string Tail(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? "" : ": " + string.Join(" / ", lines.TakeLast(3));
    }

    /// <summary>
    /// Quotes for a POSIX shell: words of plain characters stay bare, others get single quotes, and
    /// it's becomes 'it'\''s'. An empty argument becomes '' so that it isn't lost.
    /// </summary>
    static string Quote(string program, IEnumerable<string> args) =>
        string.Join(' ', new[] { program }.Concat(args).Select(a => a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_./=:,%+@".Contains(c)) ? a : "'" + a.Replace("'", "'\\''") + "'"));
}
