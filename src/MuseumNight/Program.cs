/*
 * Runs the game from the command line and turns the outcome into an exit code: 0 for success, 1
 * for a failed check, start or screenshot, 2 for a usage error, 3 for an internal error. App.Run
 * answers the options that need no game, then holds the console, prepares the data folder and log,
 * and calls Play. Play sets up the runtime, content, input script, recording and audio in that
 * order, then runs one loop: soak, scene benchmark, headless or window. Run's finally block closes
 * the recording and the log. FrameTimer gathers the window loop's timings for the benchmark.
 */
using Engine;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Audio;
using Engine.RaylibBackend.Platform;
using MuseumNight;

return App.Run(args);

namespace MuseumNight
{
    public static class App
    {
        /// <summary>
        /// Also the step of the window loop's first frame, and of all its frames with a fixed step.
        /// </summary>
        public const float HeadlessStep = 1f / 60f;
        public const string StoreFileName = "settings.json";
        public const string LogFileName = "museum-night.log";

        public static int Run(string[] args)
        {
            // A null result means the command line was refused, and error then holds the reason.
            var options = CommandLine.Parse(args, out var error);
            if (options is null) return UsageError(error!);
            if (options.Help)
            {
                Console.WriteLine(CommandLine.Usage);
                return 0;
            }
            if (options.Version)
            {
                // The part after '+' is cut to 12 characters: "x+0123456789abcdef" prints commit
                // 0123456789ab. Math.Min keeps a shorter one from throwing.
                var build = Application.BuildVersion.Split('+');
                Console.WriteLine(build.Length > 1 ? $"Museum Night {build[0]} (commit {build[1][..Math.Min(12, build[1].Length)]})" : $"Museum Night {build[0]}");
                return 0;
            }
            // Image checks come before the test for assets, so they work without the game's
            // content. The second picture is compared only once the first has passed on its own.
            if (options.CheckImage is { } image)
            {
                var result = ImageCheck.CheckFile(image);
                Console.WriteLine(result.Message);
                if (!result.Ok) return 1;
                if (options.LikeImage is { } like)
                {
                    var same = ImageCheck.CompareFiles(image, like);
                    Console.WriteLine(same.Message);
                    if (!same.Ok) return 1;
                }
                return 0;
            }
            if (Engine.Rendering.AssetFolder.Root is null)
            {
                Console.Error.WriteLine($"MuseumNight: the game's assets are missing (expected in '{Engine.Rendering.AssetFolder.BesideExecutable}'); unpack the whole archive again");
                return 1;
            }
            if (options.Headless && options.Bench) return UsageError("--bench measures the window; it cannot run with --headless");
            if (options.Headless && options.Fullscreen) return UsageError("--fullscreen needs a window; it cannot run with --headless");

            // Whatever the start has to say waits for the start line, which comes first.
            Debug.HoldConsole();
            try
            {
                // Success can still leave dataDir null; the run then has no default log file and
                // Play keeps the settings in memory.
                if (!DataFolder.TryPrepare(options.DataDir, out var dataDir, out var dataError)) return UsageError(dataError!);
                var logFile = options.LogFile ?? (dataDir is null ? null : Path.Combine(dataDir, LogFileName));
                Debug.Verbose = options.Verbose;
                _logNotWritten = logFile is null ? "no data folder to keep it in" : null;
                // The assignment inside the call makes logFile absolute before the file is opened,
                // so the messages below name the full path.
                try { if (logFile is not null) Debug.OpenLogFile(logFile = Path.GetFullPath(logFile)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    // A log file named on the command line must work or the run ends; the default
                    // one may fail, and the game still starts.
                    if (options.LogFile is not null) return UsageError($"option --log: cannot write '{logFile}': {e.Message}");
                    // Told in the start line; with no file the console shows every line instead.
                    _logNotWritten = $"cannot open {logFile}: {e.Message.TrimEnd('.')}; every line goes to the console";
                    Debug.Verbose = true;
                }
                return Play(options, dataDir);
            }
            catch (Game.GameStartException e)
            {
                // The game's content cannot start (say, a broken English string table): one line, no trace.
                Debug.ReleaseConsole();
                // With the console off, LogError reaches only the log, and the line written to
                // standard error is the one the player sees.
                Debug.ConsoleEnabled = false;
                Debug.LogError(e.Message);
                Console.Error.WriteLine($"MuseumNight: {e.Message}");
                return 1;
            }
            catch (Exception e)
            {
                // The trace goes to the log file; the console gets it only when there is no file.
                Debug.ReleaseConsole();
                Debug.ConsoleEnabled = Debug.LogFilePath is null;
                Debug.LogException(e);
                // This has to be read before the finally block runs: Recording.Stop drops the
                // recorder, and with it the screen size that ReplayArguments adds.
                var replay = Recording.File is { } rec
                    ? $"; your input up to it is in {rec} (replay: MuseumNight {Recording.ReplayArguments})"
                    : "";
                Console.Error.WriteLine($"MuseumNight: stopped by an internal error ({e.GetType().Name}: {e.Message}); details are in {Debug.LogFilePath ?? "the output above"}{replay}");
                // An exception skips the save at the end of Play, so the settings are saved here
                // instead.
                TrySave();
                return 3;
            }
            finally
            {
                // Recording.Stop writes a log line, so it comes before the log is closed. Some
                // paths have already made these calls, so each must bear being repeated.
                Debug.ReleaseConsole();
                Recording.Stop();
                Debug.CloseLogFile();
            }
        }

        /// <summary>Why no log file is written this run, when that was known before the start line.</summary>
        static string? _logNotWritten;

        static int UsageError(string message)
        {
            Console.Error.WriteLine($"MuseumNight: {message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        /// <summary>
        /// A failed save is only a warning, so it changes neither the exit code nor the rest of the
        /// shutdown.
        /// </summary>
        static void TrySave()
        {
            try { PlayerPrefs.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Could not save the settings: {e.Message}"); }
        }

        /// <summary>
        /// Returns the exit code. The steps that can refuse an option come before the scene is
        /// loaded, and each reports through UsageError, giving 2.
        /// </summary>
        static int Play(LaunchOptions options, string? dataDir)
        {
            // A recording replays only with the same random numbers, so it always has a seed.
            if (options.Record != null) options.Seed ??= System.Random.Shared.Next();
            // The game's screen is the letterboxed area, headless as in the window, so scripted points
            // land where the picture shows them.
            var (screenWidth, screenHeight) = Engine.Rendering.ScreenFit.ScreenSize(options.Width, options.Height);
            Runtime.Reset(new RuntimeOptions
            {
                ScreenWidth = screenWidth,
                ScreenHeight = screenHeight,
                Seed = options.Seed,
            });
            // Without a seed on the command line or from recording, InitState is not called here.
            if (options.Seed is int seed) Engine.Random.InitState(seed);
            if (dataDir is not null) Application.persistentDataPath = dataDir;
            PlayerPrefs.Store = dataDir is null ? new MemoryKeyValueStore() : new FileKeyValueStore(Path.Combine(dataDir, StoreFileName));

            // Content: the demo always, then the game's.
            DemoScene.Register();
            // Registration has to precede the scene list and the scene check below, since both
            // read SceneRegistry.
            Game.GameContent.RegisterAll();
            if (options.Language is { } language) global::Language.LanguageManager.TestingLanguage = global::Language.LanguageContent.ByCode(language);
            var firstScene = Game.GameContent.FirstScene;
            if (options.ListScenes)
            {
                foreach (var path in SceneRegistry.Paths.OrderBy(p => p, StringComparer.Ordinal)) Console.WriteLine(path);
                return 0;
            }
            // The benchmark measures the demo scene unless told otherwise.
            var scene = options.Scene ?? (options.Bench ? DemoScene.Path : firstScene);
            if (!SceneRegistry.Has(scene))
            {
                // The message leaves out the Showcase scenes to stay short; sorting is ordinal, so
                // the order does not depend on the system's culture.
                var paths = SceneRegistry.Paths.Where(p => !p.StartsWith("Showcase/", StringComparison.Ordinal))
                    .OrderBy(p => p, StringComparer.Ordinal).ToList();
                Debug.CloseLogFile();
                return UsageError($"option --scene: no scene '{scene}'; scenes: {string.Join(", ", paths)} (--list-scenes prints all)");
            }

            if (options.InputScript is { } scriptFile)
            {
                if (!ScriptedInput.TryStart(scriptFile, out var scriptError))
                {
                    Debug.CloseLogFile();
                    return UsageError($"option --input-script: {scriptError}");
                }
            }

            // TryStart reads options.Seed without a null check and relies on the seed filled in at
            // the top of this method.
            if (options.Record != null && !Recording.TryStart(options, scene, out var recordError))
            {
                Debug.CloseLogFile();
                return UsageError($"option --record: {recordError}");
            }

            if (!AudioOut.TryStart(options, out var audioError))
            {
                Debug.CloseLogFile();
                return UsageError(audioError!);
            }
            // The demo is the engine's alone; every game scene starts as the game does.
            if (scene == DemoScene.Path) SceneManager.LoadSceneAsync(scene);
            else Game.GameBoot.Launch(scene);

            int code;
            try
            {
                // The order decides when several options are given: soak wins over the scene
                // benchmark, and both win over plain headless. They receive the options too, so
                // the scene benchmark still opens no window when headless is set.
                code = options.Soak is int soak ? SceneSoak.Run(options, soak)
                    : options.BenchScenes ? SceneBench.Run(options, firstScene)
                    : options.Headless ? RunHeadless(options) : RunWindow(options);
            }
            finally
            {
                AudioOut.Finish();
            }
            TrySave();
            Application.Quit();
            return code;
        }

        /// <summary>The one line the console shows for a normal start; the log has every other line.</summary>
        static void StartLine(string how)
        {
            var recording = Recording.File is { } rec ? $"; recording input to {rec} (seed {Recording.Seed})" : "";
            // A local function rather than a string, because it is evaluated twice: the second
            // call picks up a log failure that the first write has just caused.
            string Line() => $"Museum Night: {how}; {LogState()}{recording}";
            // The file hears it first, so a file that cannot be written is told in the line itself.
            Debug.LogToFileOnly(Line());
            Console.WriteLine(Line());
            Debug.ReleaseConsole(fileFailureTold: true);
        }

        /// <summary>
        /// The reasons are tried in order: one known before the start line, then a failure met
        /// while writing, then the plain fallback.
        /// </summary>
        static string LogState() => Debug.LogFilePath is { } path ? $"log: {path}"
            : $"log: not written ({_logNotWritten ?? Debug.LogFileFailure ?? "no file"})";

        /// <summary>
        /// Closes the recording and the log itself, because DesktopWindow also calls it for
        /// failures after which Run's finally block may not be reached.
        /// </summary>
        static void WindowFailed(string reason)
        {
            // Its one line alone; whatever else the start said is in the log.
            Debug.ReleaseConsole(print: false);
            Debug.ConsoleEnabled = false;
            Debug.Log(reason);
            Console.Error.WriteLine($"MuseumNight: {reason}");
            Recording.Stop();
            Debug.CloseLogFile();
        }

        /// <summary>Ctrl+C ends the loop like closing the window, so progress is saved.</summary>
        static void QuitOnInterrupt()
        {
            Console.CancelKeyPress += (_, e) =>
            {
                // Without this the runtime would end the process at once; cancelled, the loop sees
                // isQuitting before its next frame and Play goes on to save.
                e.Cancel = true;
                Application.Quit();
            };
            // A session that ends (logging out, a shutdown) asks politely too: the same clean quit.
            _terminate ??= System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
                {
                    signal.Cancel = true;
                    Application.Quit();
                });
        }

        /// <summary>
        /// Kept in a static field because a collected registration stops handling the signal.
        /// </summary>
        static System.Runtime.InteropServices.PosixSignalRegistration? _terminate;

        /// <summary>No window and no audio device: every frame advances exactly 1/60 s.</summary>
        static int RunHeadless(LaunchOptions options)
        {
            StartLine("headless");
            QuitOnInterrupt();
            var frames = 0;
            // With no frame count the loop runs until something quits. A count of 3 advances the
            // game by 0.05 s, and 0 goes straight to the screenshot.
            while (!Application.isQuitting && (options.Frames is not int n || frames < n))
            {
                Runtime.Frame(HeadlessStep);
                frames++;
            }
            if (options.Screenshot is { } file)
            {
                // The picture has the full size asked for, not the letterboxed screen size that
                // Play gave the runtime.
                var ok = OffscreenShot.Save(file, options.Width, options.Height, out var error);
                if (!ok)
                {
                    Console.Error.WriteLine($"MuseumNight: {error}");
                    return 1;
                }
            }
            return 0;
        }

        static int RunWindow(LaunchOptions options)
        {
            using var host = new DesktopHost(new WindowSettings
            {
                Width = options.Width,
                Height = options.Height,
                SizeGiven = options.SizeGiven,
                Fullscreen = options.Fullscreen,
                VSync = !options.Bench,
                PlacementFile = Path.Combine(Application.persistentDataPath, WindowPlacement.FileName),
            });
            // raylib cannot come back from some failures to open: the same one line, and out.
            DesktopWindow.Unopenable = WindowFailed;
            // Both callbacks are set before TryOpen, since opening the window can already fail in
            // these ways.
            DesktopWindow.DisplayLost = WindowFailed;
            if (!host.TryOpen(out var error))
            {
                WindowFailed(error!);
                return 1;
            }
            QuitOnInterrupt();
            // The benchmark turns off pacing here and vsync above, so neither wait hides what a
            // frame really costs.
            host.Paced = !options.Bench;

            using var audio = RaylibAudioDevice.TryStart(muted: options.Mute);
            var sound = options.Mute ? "sound muted" : audio.IsRunning ? "sound on" : "no sound device, silent";
            // Called only now because the line tells the real window size and whether sound
            // started.
            StartLine($"{host.WindowWidth}x{host.WindowHeight} window, {sound}");
            var frames = 0;
            var bench = options.Bench ? new FrameTimer() : null;
            var first = true;
            while (!host.CloseRequested && !Application.isQuitting && (options.Frames is not int n || frames < n))
            {
                // No frame has gone before the first one, so it takes the fixed step instead of a
                // measured time.
                var dt = first || options.FixedStep ? HeadlessStep : host.FrameSeconds;
                first = false;
                var engineStart = System.Diagnostics.Stopwatch.GetTimestamp();
                host.PollInput(dt);
                Runtime.Frame(dt);
                // Covers input and the engine's frame but not Present, whose build, draw and swap
                // times the host reports separately.
                var engineTicks = System.Diagnostics.Stopwatch.GetTimestamp() - engineStart;
                frames++;
                var last = options.Frames is int limit && frames >= limit;
                // The request has to come before Present, which draws the frame to be saved.
                if (last && options.Screenshot is { } shot) host.RequestScreenshot(shot);
                host.Present();
                bench?.Tick(engineTicks, host);
            }
            // A run that ended before its last frame (closed, quit) still leaves its last picture.
            if (options.Screenshot is { } file && !host.ScreenshotSaved)
            {
                // Present runs once more without Runtime.Frame, so the picture shows the game as
                // it stopped. A run of 0 frames gets its picture here too.
                host.RequestScreenshot(file);
                host.Present();
            }
            if (bench != null) Console.WriteLine(bench.Report(host.WindowWidth, host.WindowHeight));
            if (options.Screenshot is { } png)
            {
                if (!host.ScreenshotSaved)
                {
                    Console.Error.WriteLine($"MuseumNight: could not save the screenshot to {png}");
                    return 1;
                }
                Debug.Log($"Screenshot saved: {png}");
            }
            return 0;
        }
    }

    /// <summary>Frame times of the window, for --bench.</summary>
    sealed class FrameTimer
    {
        /// <summary>
        /// The first 30 ticks are not recorded: 300 frames leave 270 samples, and 30 or fewer leave
        /// none.
        /// </summary>
        const int Warmup = 30;
        static readonly double MsPerTick = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        /// <summary>
        /// Room for 4096 samples up front, so that growing the list does not add to the allocated
        /// bytes being measured in shorter runs.
        /// </summary>
        readonly List<double> _ms = new(4096);
        long _last = System.Diagnostics.Stopwatch.GetTimestamp();
        long _allocStart;
        /// <summary>
        /// _count includes the warm-up ticks, while _commands holds the latest frame's number, not
        /// a mean.
        /// </summary>
        int _count, _commands;
        double _engine, _build, _draw, _swap;

        public void Tick(long engineTicks, DesktopHost host)
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            // The mark is set once, as the warm-up ends, so start-up allocations stay out of the
            // figure.
            if (_count == Warmup) _allocStart = GC.GetAllocatedBytesForCurrentThread();
            if (_count++ >= Warmup)
            {
                // Measured from the previous Tick to this one, so it is the whole frame, including
                // any work or waiting outside the four parts below.
                _ms.Add((now - _last) * MsPerTick);
                _engine += engineTicks * MsPerTick;
                _build += host.LastBuildTicks * MsPerTick;
                _draw += host.LastDrawTicks * MsPerTick;
                _swap += host.LastSwapTicks * MsPerTick;
                _commands = host.LastCommandCount;
            }
            // Updated during the warm-up as well; otherwise the first sample would span all the
            // skipped frames.
            _last = now;
        }

        public string Report(int w, int h)
        {
            // Returning here also keeps the divisions and the average below from meeting an empty
            // list.
            if (_ms.Count == 0) return "bench: too few frames to measure (use --frames 300 or more)";
            var n = _ms.Count;
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)n;
            // The median and p99 are read by position, so the samples must be sorted first. With
            // 270 samples they are at indexes 135 and 267, the latter being the third slowest
            // frame.
            _ms.Sort();
            var mean = _ms.Average();
            var p99 = _ms[Math.Min(n - 1, (int)(n * 0.99))];
            // The invariant culture keeps the decimal point the same on every system. The rate
            // comes from the mean, so a mean of 4 ms gives 250 fps.
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"bench: {n} frames at {w}x{h}, {_commands} draw commands: {1000.0 / mean:F1} fps (mean {mean:F2} ms, median {_ms[n / 2]:F2} ms, p99 {p99:F2} ms); " +
                $"per frame: engine {_engine / n:F2} ms, draw list {_build / n:F2} ms, issue {_draw / n:F2} ms, GPU flush + swap {_swap / n:F2} ms, {bytes:F0} bytes allocated");
        }
    }
}
