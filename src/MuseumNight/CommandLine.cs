/*
 * Turns the argument list into a LaunchOptions, or into one message about the first argument that
 * fails. Parse hands the work to ParseCore, which walks the list once, splits "--name=value" and
 * lets a switch store each option. The local functions Flag, Value, PathValue and Int share the
 * loop index, the inline value and the Problem object. When one of them returns false or null it
 * has already set the message, so the switch only has to return null. Rules that span two options
 * are checked after the loop.
 */
using System.Globalization;

namespace MuseumNight;

/// <summary>What the player (or CI) asked for on the command line.</summary>
public sealed class LaunchOptions
{
    public string? Scene;
    public bool Headless;
    /// <summary>
    /// Null means the option was not given; a parsed value is at least 1.
    /// </summary>
    public int? Frames;
    public string? Screenshot;
    /// <summary>
    /// Nullable because 0 and negative numbers are valid seeds, so no number is free to mean "not
    /// given".
    /// </summary>
    public int? Seed;
    public string? DataDir;
    public string? LogFile;
    public string? InputScript;
    public bool Mute;
    /// <summary>
    /// The default size is also written out in the Usage text; change both together.
    /// </summary>
    public int Width = 1600;
    public int Height = 900;
    /// <summary>
    /// Tells an explicit "--size 1600x900" from the same numbers left at their defaults.
    /// </summary>
    public bool SizeGiven;
    public bool Fullscreen;
    public bool Help;
    public bool Version;
    public string? CheckImage;
    public string? LikeImage;
    public bool Bench;
    public bool BenchScenes;
    public int? Soak;
    public bool FixedStep;
    public bool ListScenes;
    public bool Verbose;
    public string? Record;
    public string? AudioOut;
    /// <summary>The code of the language to show ("ru"), for checking its texts; null keeps the game's rule.</summary>
    public string? Language;
}

/// <summary>Parses the command line; any bad value yields a message for the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// A verbatim string: line breaks and leading spaces print just as typed, and a double quote
    /// would have to be doubled. Nothing ties it to the switch in ParseCore, so a new option, limit
    /// or default must be entered in both places.
    /// </summary>
    public const string Usage =
@"Usage: MuseumNight [options]

  --scene PATH         start in the scene PATH (the persistent managers are still created)
  --headless           run without a window or audio device; every frame is exactly 1/60 s
  --frames N           quit after N frames (N >= 1)
  --screenshot FILE    save the last frame's picture as PNG to FILE
  --seed N             seed the game's random numbers with the integer N
  --data-dir DIR       folder of the saved progress and the log
                       (default $XDG_DATA_HOME/museum-night or ~/.local/share/museum-night;
                       %APPDATA%\Museum Night on Windows; ~/Library/Application Support/Museum Night
                       on macOS)
  --log FILE           write the log to FILE instead of DIR/museum-night.log
  --input-script FILE  play the scripted input in FILE
  --record FILE        write this run's input to FILE as an input script that replays it
                       (with the --seed, --scene and --size it names)
  --mute               no sound
  --audio-out FILE     record the final mix of the run as a WAV file (48 kHz, 16-bit stereo);
                       headless, each frame adds exactly 1/60 s of sound
  --size WxH           window size in pixels (default 1600x900)
  --fullscreen         start in fullscreen (toggle with F11 or Alt+Enter)
  --fixed-step         advance every window frame by exactly 1/60 s, as headless does
                       (repeatable screenshots)
  --bench              measure frames per second of the window drawing the demo scene
  --bench-scenes       visit every scene (or --scene) and print entry time, worst frame,
                       allocations and memory per scene; with --headless too
  --soak SECONDS       play with random input across the scenes for SECONDS and report how
                       the memory moved (samples in DIR/soak.csv)
  --check-image FILE   check that the PNG FILE shows a picture (not blank), then exit
  --like FILE          with --check-image: also require the picture to match FILE
                       (at most 2% of pixels clearly different)
  --list-scenes        print the paths of every scene and exit
  --verbose            show every log line on the console, not only warnings and errors
  --language CODE      show the texts of language CODE (en, ru) to check them on screen;
                       without it the game starts in English
  --version            print the game's version and exit
  --help               show this text";

    /// <summary>Returns the options, or null with <paramref name="error"/> set.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var problem = new Problem();
        var result = ParseCore(args, problem);
        error = problem.Text;
        return result;
    }

    /// <summary>
    /// Holds the message in an object because C# local functions cannot capture an out parameter of
    /// the method around them.
    /// </summary>
    sealed class Problem { public string? Text; }

    static LaunchOptions? ParseCore(IReadOnlyList<string> args, Problem problem)
    {
        var o = new LaunchOptions();
        // Value may also advance i, when it takes the next word. An option given twice keeps its
        // later value.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                var eq = arg.IndexOf('=');
                // Splits at the first "=", so "--log=a=b" gives the name "--log" and the value
                // "a=b". The test for more than 2 demands a name after the dashes: "--=x" has its
                // "=" at index 2, stays whole and ends as an unknown option.
                if (eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            }

            // Rejects "--mute=1". In "--mute 1" the flag itself passes, and the "1" fails on the
            // next turn of the loop as an unexpected argument.
            bool Flag()
            {
                if (inline == null) return true;
                problem.Text = $"option {arg} takes no value";
                return false;
            }

            // Takes the inline value if there is one, otherwise the next word, and steps i past it
            // so the loop does not read it as an option. Only a leading "--" marks the next word
            // as another option, so "--seed -5" works, while a value that itself begins with "--"
            // needs the "=" form.
            string? Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) { problem.Text = $"option {arg} needs a value"; return null; }
                    return inline;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    problem.Text = $"option {arg} needs a value";
                    return null;
                }
                return args[++i];
            }

            // A quoted empty word ("") names no file; left to the file system it is a crash, not a message.
            string? PathValue()
            {
                var v = Value();
                // Null goes straight through, which keeps the message Value has set and guards the
                // Trim call. A name with other characters is returned untrimmed.
                if (v == null || v.Trim().Length > 0) return v;
                problem.Text = $"option {arg}: the name is empty";
                return null;
            }

            // Both bounds are inclusive. The style allows a leading sign but no spaces, separators
            // or decimals, and a number too large for int, such as 2147483648, fails TryParse and
            // gets the same message as one out of range.
            int? Int(int min, int max)
            {
                var v = Value();
                if (v == null) return null;
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    problem.Text = $"option {arg}: '{v}' is not a whole number from {min} to {max}";
                    return null;
                }
                return n;
            }

            switch (arg)
            {
                // Help does not end the parse: a bad argument after it still makes the whole
                // result null.
                case "--help": case "-h": case "-?":
                    if (!Flag()) return null;
                    o.Help = true; break;
                case "--version":
                    if (!Flag()) return null;
                    o.Version = true; break;
                case "--headless":
                    if (!Flag()) return null;
                    o.Headless = true; break;
                case "--mute":
                    if (!Flag()) return null;
                    o.Mute = true; break;
                case "--fullscreen":
                    if (!Flag()) return null;
                    o.Fullscreen = true; break;
                case "--bench":
                    if (!Flag()) return null;
                    o.Bench = true; break;
                case "--bench-scenes":
                    if (!Flag()) return null;
                    o.BenchScenes = true; break;
                case "--list-scenes":
                    if (!Flag()) return null;
                    o.ListScenes = true; break;
                case "--fixed-step":
                    if (!Flag()) return null;
                    o.FixedStep = true; break;
                case "--verbose":
                    if (!Flag()) return null;
                    o.Verbose = true; break;
                case "--record":
                    // Stores and tests in one step; on null the message is already set and the
                    // half-filled options are dropped.
                    if ((o.Record = PathValue()) == null) return null;
                    break;
                case "--like":
                    if ((o.LikeImage = Value()) == null) return null;
                    break;
                case "--scene":
                    if ((o.Scene = Value()) == null) return null;
                    break;
                case "--screenshot":
                    if ((o.Screenshot = Value()) == null) return null;
                    // Looks at the ending of the name alone, in any case, so "shot.PNG" passes.
                    if (!o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        problem.Text = $"option --screenshot: '{o.Screenshot}' must name a .png file";
                        return null;
                    }
                    break;
                case "--audio-out":
                    if ((o.AudioOut = Value()) == null) return null;
                    if (!o.AudioOut.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                    {
                        problem.Text = $"option --audio-out: '{o.AudioOut}' must name a .wav file";
                        return null;
                    }
                    break;
                case "--data-dir":
                    if ((o.DataDir = PathValue()) == null) return null;
                    break;
                case "--log":
                    if ((o.LogFile = PathValue()) == null) return null;
                    break;
                case "--input-script":
                    if ((o.InputScript = Value()) == null) return null;
                    // Checked while parsing, so a missing script is reported as a usage problem
                    // before the run begins; a relative name is resolved against the current
                    // directory.
                    if (!File.Exists(o.InputScript))
                    {
                        problem.Text = $"option --input-script: file '{o.InputScript}' not found";
                        return null;
                    }
                    break;
                case "--language":
                {
                    var v = Value();
                    if (v == null) return null;
                    if (global::Language.LanguageContent.ByCode(v) is null)
                    {
                        problem.Text = $"option --language: no language '{v}'; languages: {string.Join(", ", global::Language.LanguageContent.Codes)}";
                        return null;
                    }
                    // The lookup above sees the code as typed; what is stored is lower case, so
                    // later comparisons meet one spelling.
                    o.Language = v.ToLowerInvariant();
                    break;
                }
                case "--check-image":
                    if ((o.CheckImage = Value()) == null) return null;
                    break;
                case "--soak":
                    // From one minute up to seven days, which is 604800 seconds.
                    if ((o.Soak = Int(60, 7 * 24 * 3600)) == null) return null;
                    break;
                case "--frames":
                    if ((o.Frames = Int(1, int.MaxValue)) == null) return null;
                    break;
                case "--seed":
                    // The whole int range is allowed, so only text that is no integer, or one that
                    // overflows, is refused.
                    if ((o.Seed = Int(int.MinValue, int.MaxValue)) == null) return null;
                    break;
                case "--size":
                {
                    var v = Value();
                    if (v == null) return null;
                    // Writes straight into the options, even when it fails; that does no harm
                    // because the object is then discarded.
                    if (!TryParseSize(v, out o.Width, out o.Height))
                    {
                        problem.Text = $"option --size: '{v}' is not WIDTHxHEIGHT with each side from 160 to 16384";
                        return null;
                    }
                    o.SizeGiven = true;
                    break;
                }
                default:
                    // A leading dash picks the wording: "-x" is an unknown option, "foo" an
                    // unexpected argument. An inline value has been cut off by now, so only the
                    // name is shown.
                    problem.Text = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                    return null;
            }
        }
        // Waits for the end of the loop so that the two options may come in either order.
        if (o.LikeImage != null && o.CheckImage == null)
        {
            problem.Text = "option --like goes with --check-image";
            return null;
        }
        return o;
    }

    /// <summary>
    /// "800x600" has its x at index 3 and splits into 800 and 600. Each half may hold digits only,
    /// so signs, spaces and a second x, as in "800x600x2", fail. On false the out values can be
    /// partly filled ("800x" leaves 800 and 0), so use them only after true.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing x (-1) and a missing width (0), as in "x600".
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }

    /// <summary>The platform's user-data folder for the game, or null without a home folder.</summary>
    public static string? DefaultDataDir() => Engine.Application.DefaultDataPath();
}
