using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Audio;
using Engine.RaylibBackend.Platform;

namespace MuseumNight;

/// <summary>
/// --bench-scenes: visits every game scene in one run, in the window or headless, and prints per
/// scene how long it took to show (activation to its first drawn frame), its worst later frame of
/// main-thread time, the bytes allocated per steady frame and the resident memory. Frames advance
/// exactly 1/60 s and take at least that long in real time, as in the game (work on other threads,
/// such as compiling ahead or synthesising sounds, gets the time it would get).
/// </summary>
public static class SceneBench
{
    const float Step = 1f / 60f;
    static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;
    static double Ms(long ticks) => ticks * MsPerTick;

    /// <summary>Where one frame's main-thread time went (stopwatch ticks, counts).</summary>
    struct FrameParts
    {
        public long Engine, Prepare, Raster, Text, Draw, Swap;   // Prepare: the scene's art and the draw list
        public double JitMs;   // compiling code on the main thread in that frame
        public int Rasters, Glyphs;

        public static FrameParts Of(DesktopHost? host, long engineTicks, TimeSpan jitBefore, long build, long draw)
        {
            var parts = new FrameParts
            {
                Engine = engineTicks,
                JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds,
            };
            if (host?.Renderer is { } r)
            {
                parts.Prepare = build;
                parts.Raster = r.LastRasterTicks;
                parts.Rasters = r.LastRasters;
                parts.Text = r.LastTextTicks;
                parts.Glyphs = r.LastGlyphs;
                parts.Draw = draw - r.LastRasterTicks - r.LastTextTicks;
                parts.Swap = host.LastSwapTicks;
            }
            return parts;
        }
    }

    /// <summary>One activation of a scene and what its frames cost.</summary>
    sealed class Row
    {
        public string Path = "";
        public bool Requested;
        public int Frames;
        public double BuildMs, EntryMs, WorstMs, WorstWithSwapMs, SecondMs, JitMs;
        public int WorstAt;
        public FrameParts Entry, Worst;   // where those frames' time went
        public long SteadyBytes, SteadyDrawBytes;   // all of the frame, and the drawing's share
        public int SteadyFrames, SteadyAllocFrames;   // steady frames, and how many of them allocated at all
        public long RssBytes, NextRssBytes, TextureBytes, ManagedBytes;   // peak while it plays; peak while the next loads
        public int Gen0, Gen2;
    }

    /// <summary>
    /// Game scenes in the order a player meets them; the splash leads to the menu by itself. With
    /// an input script, BENCH_PLAY names the scene it plays: the game starts as usual, and that
    /// scene comes after the menu, the script starting when it arrives.
    /// </summary>
    static List<string> ScenesToVisit(LaunchOptions options)
    {
        if (options.Scene is { } one) return [one];
        if (PlayedScene(options) is { } played) return [played];
        if (Environment.GetEnvironmentVariable("BENCH_SCENES") is { } list) return [.. list.Split(',')];
        var levels = Enumerable.Range(1, 13).Select(n => $"Levels/Lvl{n}/Lvl{n}");
        string[] rest = ["Levels/Egg/Egg", "Levels/BlackRoom/BlackRoom", "Levels/WhiteRoom/WhiteRoom"];
        return ["Levels/Intro/Intro", .. levels, .. rest];
    }

    public static int Run(LaunchOptions options, string? firstScene)
    {
        var frames = options.Frames ?? 300;
        // The log still goes to its file; the console would only slow the frames down.
        Engine.Debug.ConsoleEnabled = false;
        var visit = ScenesToVisit(options).Where(SceneRegistry.Has).ToList();
        var playedScene = PlayedScene(options);
        var played = playedScene is not null;
        var single = options.Scene is not null;
        if (played) ScriptedInput.Player?.Stop();   // it starts again when the scene comes in
        var playedFrames = -1;
        var rows = new List<Row>();
        Row? row = null;
        long activatedAt = 0;
        var jitAt = TimeSpan.Zero;
        SceneManager.sceneLoaded += scene =>
        {
            var now = Stopwatch.GetTimestamp();
            row = new Row
            {
                Path = scene.path,
                BuildMs = (now - activatedAt) * MsPerTick,
                JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitAt).TotalMilliseconds,
                Requested = scene.path == _requested || scene.path == options.Scene,
            };
            rows.Add(row);
            _requested = null;
        };

        if (!SceneBench.TryOpenWindow(options, out var host, out var audio)) return 1;

        try
        {
            var next = 0;
            var sinceEntry = 0;
            var paced = Environment.GetEnvironmentVariable("BENCH_UNPACED") != "1";
            // A visit lasts from a scene's arrival for the frames asked, also when the scene
            // reloads itself meanwhile (a lost level starts again).
            var visitFrames = 0;
            string? visitPath = null;
            var budget = (visit.Count + 2) * (frames + 120) + 3000;
            long allocMark = 0, drawBytes = 0, drawMark = 0;
            int gen0Mark = 0, gen2Mark = 0;
            Row? measured = null;
            AsyncOperation? held = null;
            var heldFrames = 0;
            for (var total = 0; total < budget && !Application.isQuitting && !(host?.CloseRequested ?? false); total++)
            {
                var frameStart = Stopwatch.GetTimestamp();
                var frameAlloc = GC.GetAllocatedBytesForCurrentThread();
                var frameJit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                activatedAt = frameStart;
                jitAt = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                var before = row;
                host?.PollInput(Step);
                Runtime.Frame(Step);
                var engineTicks = Stopwatch.GetTimestamp() - frameStart;
                long build = 0, draw = 0;
                if (host != null)
                {
                    var allocBefore = GC.GetAllocatedBytesForCurrentThread();
                    host.Present();
                    drawBytes += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
                    build = host.LastBuildTicks;
                    draw = host.LastDrawTicks;
                }
                var end = Stopwatch.GetTimestamp();
                var mainMs = (engineTicks + build + draw) * MsPerTick;
                var wallMs = (end - frameStart) * MsPerTick;
                if (paced) WaitForFrameEnd(frameStart);

                if (row != before && row != null)
                {
                    // A scene came in this frame: close the last one, start on this one.
                    measured = row;
                    row.EntryMs = wallMs;
                    row.Entry = FrameParts.Of(host, engineTicks, frameJit, build, draw);
                    sinceEntry = 0;
                    if (played && playedFrames < 0 && row.Requested && row.Path == playedScene && next >= visit.Count)
                    {
                        playedFrames = 0;
                        ScriptedInput.TryStart(options.InputScript!, out _);
                    }
                    if (row.Requested || row.Path != visitPath)
                    {
                        visitPath = row.Path;
                        visitFrames = 0;
                    }
                    continue;
                }
                if (measured == null) continue;
                sinceEntry++;
                visitFrames++;
                var playedOut = playedFrames >= 0 && ++playedFrames >= frames;
                if (sinceEntry <= frames)
                {
                    measured.Frames = sinceEntry;
                    if (sinceEntry == 1) measured.SecondMs = mainMs;
                    if (mainMs > measured.WorstMs)
                    {
                        measured.WorstMs = mainMs;
                        measured.WorstAt = sinceEntry;
                        measured.Worst = FrameParts.Of(host, engineTicks, frameJit, build, draw);
                    }
                    measured.WorstWithSwapMs = Math.Max(measured.WorstWithSwapMs, wallMs);
                }
                // The last third of the visit counts as steady.
                var steadyFrom = frames - frames / 3;
                if (sinceEntry > steadyFrom && sinceEntry <= frames && GC.GetAllocatedBytesForCurrentThread() != frameAlloc) measured.SteadyAllocFrames++;
                if (sinceEntry == steadyFrom)
                {
                    allocMark = GC.GetAllocatedBytesForCurrentThread();
                    drawMark = drawBytes;
                    gen0Mark = GC.CollectionCount(0);
                    gen2Mark = GC.CollectionCount(2);
                }
                if (sinceEntry == frames)
                {
                    measured.SteadyFrames = frames - steadyFrom;
                    measured.SteadyBytes = GC.GetAllocatedBytesForCurrentThread() - allocMark;
                    measured.SteadyDrawBytes = drawBytes - drawMark;
                    measured.Gen0 = GC.CollectionCount(0) - gen0Mark;
                    measured.Gen2 = GC.CollectionCount(2) - gen2Mark;
                }
                // Where a visit's peak comes from: both memories frame by frame early on, then every tenth.
                if (Trace && (sinceEntry <= 40 || sinceEntry % 10 == 0))
                    Console.Error.WriteLine($"{measured.Path} frame {sinceEntry}: RSS {ResidentBytes() / 1048576.0:0} MB, textures {(host?.Renderer?.Textures.TotalBytes ?? 0) / 1048576.0:0.0} MB{(held != null ? ", next scene loading" : "")}");
                // Memory is the scene's own while it plays, and the two scenes' once the next one
                // loads behind it (the loading screen gets its art ready meanwhile).
                if (sinceEntry % 10 == 0)
                {
                    if (held == null)
                    {
                        measured.RssBytes = Math.Max(measured.RssBytes, ResidentBytes());
                        measured.TextureBytes = Math.Max(measured.TextureBytes, host?.Renderer?.Textures.TotalBytes ?? 0);
                    }
                    else measured.NextRssBytes = Math.Max(measured.NextRssBytes, ResidentBytes());
                }
                // After the steady frames are counted (reading it allocates).
                if (sinceEntry == frames) measured.ManagedBytes = GC.GetGCMemoryInfo().TotalCommittedBytes;
                // The splash moves on to the menu by itself; elsewhere ask for the next scene,
                // held back a second as the loading screens do.
                // Before the scene played with a script, two seconds each do.
                var visitLength = played && next < visit.Count ? 120 : frames;
                if (visitFrames == visitLength && (visitPath != firstScene || options.Scene != null) && playedFrames < 0)
                {
                    Sample(measured, host);
                    if (next >= visit.Count || single) break;
                    _requested = visit[next++];
                    held = SceneManager.LoadSceneAsync(_requested);
                    held.allowSceneActivation = false;
                    heldFrames = 0;
                }
                if (held != null && ++heldFrames >= 60)
                {
                    held.allowSceneActivation = true;
                    held = null;
                    // The played scene draws its random numbers as in a fresh start with the seed.
                    if (played && next >= visit.Count && options.Seed is int seed) Engine.Random.InitState(seed);
                }
                if (playedOut) break;
            }
            if (measured != null) Sample(measured, host);
        }
        finally
        {
            audio?.Dispose();
            host?.Dispose();
        }
        Console.WriteLine(Report(rows, options, frames));
        return 0;
    }

    static string? _requested;

    static readonly bool Trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";

    static string? PlayedScene(LaunchOptions options) =>
        options.InputScript is not null && options.Scene is null ? Environment.GetEnvironmentVariable("BENCH_PLAY") : null;

    /// <summary>Sleeps out the rest of a 1/60 s frame (the last millisecond spun, for precision).</summary>
    internal static void WaitForFrameEnd(long frameStart)
    {
        var due = frameStart + (long)(Stopwatch.Frequency * Step);
        while (true)
        {
            var left = (due - Stopwatch.GetTimestamp()) * MsPerTick;
            if (left <= 0) return;
            if (left > 1.5) Thread.Sleep((int)(left - 1));
            else Thread.SpinWait(50);
        }
    }

    /// <summary>
    /// The measuring runs' window: the asked size, no vsync and unpaced (the runs pace themselves),
    /// with the sound device; none of it headless. False, after the one line, when it cannot open.
    /// </summary>
    internal static bool TryOpenWindow(LaunchOptions options, out DesktopHost? host, out RaylibAudioDevice? audio)
    {
        host = null;
        audio = null;
        if (options.Headless) return true;
        var window = new DesktopHost(new WindowSettings { Width = options.Width, Height = options.Height, VSync = false });
        if (!window.TryOpen(out var error))
        {
            Console.Error.WriteLine($"MuseumNight: {error}");
            return false;
        }
        window.Paced = false;
        host = window;
        audio = RaylibAudioDevice.TryStart(muted: options.Mute);
        return true;
    }

    /// <summary>The scene's memory as its visit ends, before the next scene loads.</summary>
    static void Sample(Row r, DesktopHost? host)
    {
        r.RssBytes = Math.Max(r.RssBytes, ResidentBytes());
        if (Environment.GetEnvironmentVariable("BENCH_TEXTURES") == "1" && host?.Renderer is { } renderer)
            foreach (var t in renderer.Textures.Held().OrderByDescending(t => t.Width * t.Height).Take(12))
                Console.Error.WriteLine($"{r.Path}: {t.Key} bucket {t.Bucket} {t.Width}x{t.Height} {t.Width * t.Height * 4 / 1048576.0:0.0} MB{(t.Pinned ? " kept" : "")}{(t.Idle >= 0 ? $" idle {t.Idle}" : " never drawn")}");
    }

    static Microsoft.Win32.SafeHandles.SafeFileHandle? _statm;

    /// <summary>
    /// Resident memory of the process (Linux /proc; the working set elsewhere). Read without
    /// allocating, so sampling it during a visit leaves the frames' figures alone.
    /// </summary>
    public static long ResidentBytes()
    {
        try
        {
            _statm ??= File.OpenHandle("/proc/self/statm");
            Span<byte> text = stackalloc byte[160];
            var length = RandomAccess.Read(_statm, text, 0);
            // "size resident shared ...", in pages
            var field = 0;
            long pages = 0;
            for (var i = 0; i < length; i++)
            {
                var c = text[i];
                if (c == ' ') { if (++field > 1) break; }
                else if (field == 1 && c is >= (byte)'0' and <= (byte)'9') pages = pages * 10 + (c - '0');
            }
            if (field < 1 || pages == 0) throw new FormatException("statm");
            return pages * Environment.SystemPageSize;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            using var self = Process.GetCurrentProcess();
            return self.WorkingSet64;
        }
    }

    static string Report(List<Row> rows, LaunchOptions options, int frames)
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        var mode = options.Headless ? "headless" : $"window {options.Width}x{options.Height}";
        sb.AppendLine(ci, $"bench-scenes: {mode}, {frames} frames per scene at 1/60 s, activation held 1 s");
        var window = !options.Headless;
        sb.AppendLine(window
            ? "scene                              build ms (jit)  entry ms  2nd ms  worst ms (frame)  worst+swap  B/frame (draw) [n]  gen0  RSS MB (next)  GC MB  tex MB"
            : "scene                              build ms (jit)  2nd ms  worst ms (frame)  B/frame [n]  gen0  RSS MB  GC MB");
        foreach (var r in rows)
        {
            var name = r.Path + (r.Requested ? "" : " *");
            var bytes = r.SteadyFrames > 0 ? (r.SteadyBytes / (double)r.SteadyFrames).ToString("0", ci) : "-";
            var drawBytes = r.SteadyFrames > 0 ? (r.SteadyDrawBytes / (double)r.SteadyFrames).ToString("0", ci) : "-";
            if (window)
                sb.AppendLine(ci, $"{name,-34} {r.BuildMs,8:0.0} ({r.JitMs,3:0})  {r.EntryMs,8:0.0}  {r.SecondMs,6:0.0}  {r.WorstMs,8:0.0} ({r.WorstAt,4})  {r.WorstWithSwapMs,10:0.0}  {bytes,7} ({drawBytes,4}) [{r.SteadyAllocFrames,2}]  {r.Gen0,4}  {r.RssBytes / 1048576.0,6:0} ({(r.NextRssBytes > 0 ? (r.NextRssBytes / 1048576.0).ToString("0", ci) : "-"),4})  {r.ManagedBytes / 1048576.0,5:0}  {r.TextureBytes / 1048576.0,6:0}");
            else
                sb.AppendLine(ci, $"{name,-34} {r.BuildMs,8:0.0} ({r.JitMs,3:0})  {r.SecondMs,6:0.0}  {r.WorstMs,8:0.0} ({r.WorstAt,4})  {bytes,7} [{r.SteadyAllocFrames,2}]  {r.Gen0,4}  {r.RssBytes / 1048576.0,6:0}  {r.ManagedBytes / 1048576.0,5:0}");
        }
        if (rows.Count > 0)
        {
            var later = rows.Skip(1).ToList();
            sb.Append(ci, $"first build {rows[0].BuildMs:0.0} ms; slowest build {rows.Max(r => r.BuildMs):0.0} ms");
            if (window) sb.Append(ci, $"; slowest entry {rows.Max(r => r.EntryMs):0.0} ms");
            sb.Append(ci, $"; worst later frame {rows.Max(r => r.WorstMs):0.0} ms; most memory {rows.Max(r => r.RssBytes) / 1048576.0:0} MB ({rows.Max(r => r.NextRssBytes) / 1048576.0:0} MB while a next scene loads)");
            sb.AppendLine();
        }
        // Entries that take a good part of their budget: where the frame went.
        if (window)
            foreach (var r in rows.Where(r => r.EntryMs > 150))
            {
                var e = r.Entry;
                sb.AppendLine(ci, $"  {r.Path}: entry: engine {Ms(e.Engine):0.0} (building {r.BuildMs:0.0}), compiling code {e.JitMs:0.0}, scene art and draw list {Ms(e.Prepare):0.0}, {e.Rasters} new textures {Ms(e.Raster):0.0}, text {Ms(e.Text):0.0} ({e.Glyphs} new glyphs), other drawing {Ms(e.Draw):0.0}, flush and swap {Ms(e.Swap):0.0} ms");
            }
        foreach (var r in rows.Where(r => r.WorstMs > 12))
        {
            var w = r.Worst;
            if (window)
                sb.AppendLine(ci, $"  {r.Path}: frame {r.WorstAt}: engine {Ms(w.Engine):0.0}, compiling code {w.JitMs:0.0}, {w.Rasters} new textures {Ms(w.Raster):0.0}, text {Ms(w.Text):0.0} ({w.Glyphs} new glyphs), other drawing {Ms(w.Prepare + w.Draw):0.0} ms");
            else
                sb.AppendLine(ci, $"  {r.Path}: frame {r.WorstAt}: engine {Ms(w.Engine):0.0} ms, compiling code {w.JitMs:0.0} ms");
        }
        sb.Append("(* = the game went there by itself; [n] = steady frames that allocated at all)");
        return sb.ToString();
    }
}
