using System.Diagnostics;
using System.Globalization;
using Tour;

return await TourApp.Run(args);

namespace Tour
{
    public sealed class TourOptions
    {
        public List<Screen> Sizes = [new(1920, 1080), new(1280, 1024), new(2560, 1080)];
        public string Out = "";
        public string Shots = "";
        public string Exe = "";
        public List<string> Only = [];
        public int Jobs = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        public bool Window;
        public bool List;
        public bool Record;
        public Screen RecordSize = Screen.Reference;
        public List<string> GameArgs = [];
    }

    public static class TourApp
    {
        const string Usage =
@"Usage: dotnet run -c Release --project tools/tour -- [options] [-- game options]

  --sizes WxH,...   window sizes (default 1920x1080,1280x1024,2560x1080)
  --out DIR         where the shots and contact sheets go (default out/tour)
  --only TEXT,...   only shots whose name contains one of the texts (* matches anything)
  --jobs N          game processes at once (default: half the cores, at most 6)
  --window          real windows under xvfb-run instead of the headless rasteriser
  --exe FILE        the game executable (default: the one built with the tour)
  --shots DIR       the shot files (default tools/tour/shots)
  --list            print the shots and their scenes, then exit
  --record          play the levels here and write their shot files anew (--only picks groups)
  --record-size WxH the screen the levels are recorded on (default 1920x1080)
  -- ...            everything after is passed to the game (e.g. -- --language ru)";

        public static async Task<int> Run(string[] args)
        {
            Engine.Debug.ConsoleEnabled = false;
            var root = RepoRoot();
            var o = new TourOptions
            {
                Out = Path.Combine(root, "out", "tour"),
                Shots = Path.Combine(root, "tools", "tour", "shots"),
                Exe = DefaultExe(root),
            };
            if (!ParseArgs(args, o, out var error))
            {
                Console.Error.WriteLine($"tour: {error}\n\n{Usage}");
                return 2;
            }

            if (o.Record) return RecordLevels(o);

            List<Shot> shots;
            try { shots = TourFile.LoadFolder(o.Shots); }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"tour: {e.Message}");
                return 2;
            }
            var chosen = shots.Where(s => o.Only.Count == 0 || o.Only.Any(f => Matches(s.Name, f))).ToList();
            if (o.List)
            {
                foreach (var s in chosen)
                    Console.WriteLine($"{s.Name,-34} {s.Scene ?? "(first scene)",-28} {s.Frames / 60.0,6:0.0} s  {s.Source}");
                return 0;
            }
            if (chosen.Count == 0)
            {
                Console.Error.WriteLine("tour: no shot matches " + string.Join(", ", o.Only));
                return 2;
            }
            if (!File.Exists(o.Exe))
            {
                Console.Error.WriteLine($"tour: no game at {o.Exe}; build it (dotnet build src/MuseumNight -c Release) or pass --exe");
                return 2;
            }

            var clock = Stopwatch.StartNew();
            Console.WriteLine($"tour: {chosen.Count} shots at {string.Join(", ", o.Sizes)}, {o.Jobs} at once, {(o.Window ? "windows under xvfb" : "headless")}, into {o.Out}");
            var work = o.Sizes.SelectMany(size => chosen.Select(shot => (shot, size)))
                .OrderByDescending(w => w.shot.Frames).ToList();
            var results = new System.Collections.Concurrent.ConcurrentBag<ShotResult>();
            var runner = new ShotRunner(o);
            int done = 0;
            await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = o.Jobs }, async (w, cancel) =>
            {
                var r = await runner.RunAsync(w.shot, w.size, cancel);
                results.Add(r);
                var n = Interlocked.Increment(ref done);
                var state = r.Ok ? "ok" : "PROBLEM";
                Console.WriteLine($"[{n}/{work.Count}] {w.size} {w.shot.Name}: {state} ({r.Seconds:0.0} s)");
            });

            var order = chosen.Select((s, i) => (s.Name, i)).ToDictionary(x => x.Name, x => x.i);
            var font = Path.Combine(root, "assets", "fonts", "Arimo-Regular.ttf");
            int failed = 0;
            foreach (var size in o.Sizes)
            {
                var mine = results.Where(r => r.Screen == size).OrderBy(r => order[r.Shot.Name]).ToList();
                var folder = Path.Combine(o.Out, size.ToString());
                var extra = o.GameArgs.Count > 0 ? "  [" + string.Join(' ', o.GameArgs) + "]" : "";
                ContactSheet.Save(Path.Combine(folder, "contact-sheet.png"), $"Museum Night tour  {size}  {mine.Count} shots{extra}", mine, 8, 320, font);
                foreach (var group in mine.GroupBy(r => r.Shot.Group))
                    ContactSheet.Save(Path.Combine(folder, "sheets", group.Key + ".png"), $"{group.Key}  {size}{extra}", group.ToList(), 3, 640, font);
                var report = new List<string>();
                foreach (var r in mine)
                {
                    report.Add($"{r.Shot.Name}: {(r.Ok ? "ok" : "PROBLEM")}  ({r.Shot.Source})");
                    foreach (var p in r.Problems) report.Add("    " + p);
                    if (!r.Ok) failed++;
                }
                File.WriteAllLines(Path.Combine(folder, "results.txt"), report);
            }

            foreach (var r in results.Where(r => !r.Ok).OrderBy(r => order[r.Shot.Name]))
            {
                Console.WriteLine($"PROBLEM {r.Screen} {r.Shot.Name} ({r.Shot.Source}); replay: {Path.Combine(o.Out, r.Screen.ToString(), ".work", r.Shot.Name, "command.txt")}");
                foreach (var p in r.Problems) Console.WriteLine("    " + p);
            }
            Console.WriteLine($"tour: {results.Count - failed} of {results.Count} shots ok in {clock.Elapsed.TotalSeconds:0} s; contact sheets: " +
                string.Join(", ", o.Sizes.Select(s => Path.Combine(o.Out, s.ToString(), "contact-sheet.png"))));
            return failed == 0 ? 0 : 1;
        }

        static int RecordLevels(TourOptions o)
        {
            var books = Record.Playbooks.All.Where(b => o.Only.Count == 0 || o.Only.Any(f => Matches(b.Group, f))).ToList();
            if (books.Count == 0)
            {
                Console.Error.WriteLine("tour: no playbook matches " + string.Join(", ", o.Only));
                return 2;
            }
            int failed = 0;
            foreach (var book in books)
            {
                var clock = Stopwatch.StartNew();
                string text;
                try { text = Record.Playbooks.Record(book, o.RecordSize); }
                catch (TimeoutException e)
                {
                    // Its file stays as it was; the others are still recorded.
                    Console.Error.WriteLine($"tour: {book.Group}: the playbook no longer plays: {e.Message}");
                    failed++;
                    continue;
                }
                var file = Path.Combine(o.Shots, book.File);
                File.WriteAllText(file, text);
                var count = TourFile.Parse(text, book.File).Count;
                Console.WriteLine($"recorded {book.Group}: {count} shots in {clock.Elapsed.TotalSeconds:0.0} s -> {file}");
            }
            return failed == 0 ? 0 : 1;
        }

        static bool Matches(string name, string filter)
        {
            if (!filter.Contains('*')) return name.Contains(filter, StringComparison.Ordinal);
            var pattern = "^" + System.Text.RegularExpressions.Regex.Escape(filter).Replace("\\*", ".*") + "$";
            return System.Text.RegularExpressions.Regex.IsMatch(name, pattern);
        }

        static bool ParseArgs(string[] args, TourOptions o, out string? error)
        {
            error = null;
            for (int i = 0; i < args.Length; i++)
            {
                var a = args[i];
                string? Value()
                {
                    if (i + 1 < args.Length) return args[++i];
                    return null;
                }
                switch (a)
                {
                    case "--":
                        o.GameArgs.AddRange(args.Skip(i + 1));
                        return true;
                    case "--sizes" or "--size":
                    {
                        var v = Value();
                        o.Sizes = [];
                        foreach (var part in (v ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
                        {
                            if (!Screen.TryParse(part.Trim(), out var s)) { error = $"{a}: '{part}' is not WIDTHxHEIGHT"; return false; }
                            o.Sizes.Add(s);
                        }
                        if (o.Sizes.Count == 0) { error = $"{a} needs sizes"; return false; }
                        break;
                    }
                    case "--out":
                        if ((o.Out = Value()!) == null) { error = "--out needs a folder"; return false; }
                        o.Out = Path.GetFullPath(o.Out);
                        break;
                    case "--shots":
                        if ((o.Shots = Value()!) == null) { error = "--shots needs a folder"; return false; }
                        break;
                    case "--exe":
                        if ((o.Exe = Value()!) == null) { error = "--exe needs a file"; return false; }
                        o.Exe = Path.GetFullPath(o.Exe);
                        break;
                    case "--only":
                        o.Only.AddRange((Value() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                        break;
                    case "--jobs":
                        if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out o.Jobs) || o.Jobs < 1)
                        { error = "--jobs takes a whole number of at least 1"; return false; }
                        break;
                    case "--window": o.Window = true; break;
                    case "--list": o.List = true; break;
                    case "--record": o.Record = true; break;
                    case "--record-size":
                        if (!Screen.TryParse(Value() ?? "", out o.RecordSize)) { error = "--record-size takes WIDTHxHEIGHT"; return false; }
                        break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        Environment.Exit(0);
                        break;
                    default:
                        error = $"unknown option {a}";
                        return false;
                }
            }
            return true;
        }

        static string RepoRoot()
        {
            foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
                for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                    if (File.Exists(Path.Combine(d.FullName, "MuseumNight.slnx"))) return d.FullName;
            return Directory.GetCurrentDirectory();
        }

        static string DefaultExe(string root)
        {
#if DEBUG
            const string config = "Debug";
#else
            const string config = "Release";
#endif
            var artifacts = Environment.GetEnvironmentVariable("MN_ARTIFACTS");
            if (!string.IsNullOrEmpty(artifacts))
                return Path.Combine(artifacts, "bin", "MuseumNight", config.ToLowerInvariant(), "MuseumNight");
            return Path.Combine(root, "src", "MuseumNight", "bin", config, "net10.0", "MuseumNight");
        }
    }
}
