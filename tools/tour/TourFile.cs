/*
 * Turns the text of .tour files into Shot records, each holding the input script that leads up to
 * one picture. LoadFolder reads a folder's files in name order and hands each to Parse, which
 * walks the lines with one current Run as its state: a scene line replaces it, other commands
 * change it, and a shot line copies it into a Shot. Script lines stay in the run after a shot, so
 * a later shot of the same run replays the input of the earlier ones. Bad input ends the load with
 * a FormatException that names the file.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tour;

/// <summary>One moment of the tour: a scene played by a script up to the moment, then saved as a picture.</summary>
public sealed record Shot(
    string Name,
    string Group,
    string? Scene,
    int Seed,
    IReadOnlyDictionary<string, int> Store,
    IReadOnlyList<string> ScriptLines,
    IReadOnlyList<string> Expect,
    bool Sparse,
    string Source)
{
    /// <summary>The input script as the game reads it, with tour points resolved for one screen.</summary>
    public string ScriptFor(Screen screen)
    {
        var text = new System.Text.StringBuilder();
        foreach (var line in ScriptLines) text.Append(Points.Resolve(line, screen)).Append('\n');
        return text.ToString();
    }

    /// <summary>Frames to run so that the last frame is the first one at or after every step of the script.</summary>
    public int Frames
    {
        get
        {
            // Parsed afresh at each read, against the reference screen. A malformed script throws
            // here, and Parse reads this property to get that check early.
            var script = Engine.InputScript.Parse(ScriptFor(Screen.Reference));
            int waitFrames = 0;
            foreach (var s in script.Steps)
                if (s.Kind == Engine.ScriptStepKind.WaitFrames) waitFrames += s.Frames;
            // Duration counts seconds at 60 frames each, while waits given in frames are added
            // apart. A Duration of 1.5 with one wait of 3 frames gives 90 + 3 + 2 = 95. Taking
            // 1e-3 off before rounding up keeps float noise such as 90.00001 from costing a frame.
            return (int)Math.Ceiling(script.Duration * 60 - 1e-3) + waitFrames + 2;
        }
    }
}

/// <summary>
/// Reads the tour's shot files (tools/tour/shots/NN-group.tour). A file holds one or more runs; a run
/// starts with <c>scene</c> and goes on as an input script; each <c>shot NAME</c> line is a moment of it:
/// the shot plays the run from its start up to that line. See tools/tour/README.md.
/// </summary>
public static class TourFile
{
    /// <summary>
    /// Needs at least two words: "a-b" passes, "a" and "a--b" do not.
    /// </summary>
    static readonly Regex NamePattern = new("^[a-z0-9]+(-[a-z0-9]+)+$", RegexOptions.CultureInvariant);
    static readonly Regex FilePattern = new(@"^\d+-([a-z0-9]+)\.tour$", RegexOptions.CultureInvariant);

    public static List<Shot> LoadFolder(string folder)
    {
        var shots = new List<Shot>();
        // GetFiles promises no order, so the sort keeps the list the same on every machine.
        // Ordinal order puts "10-" before "2-", so the numbers need equal width.
        var files = Directory.GetFiles(folder, "*.tour").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
        foreach (var file in files) shots.AddRange(Parse(File.ReadAllText(file), Path.GetFileName(file)));
        // Names must be unique over the whole folder, which can be checked only once all files are
        // parsed. The message points at the later of the two.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in shots)
            if (!seen.Add(s.Name)) throw new FormatException($"{s.Source}: shot name '{s.Name}' is used twice");
        return shots;
    }

    public static List<Shot> Parse(string text, string fileName)
    {
        var m = FilePattern.Match(fileName);
        if (!m.Success) throw new FormatException($"{fileName}: a shot file is named NN-group.tour (lower case)");
        var group = m.Groups[1].Value;
        var shots = new List<Shot>();
        Run? run = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var where = $"{fileName}:{i + 1}";
            var raw = lines[i].TrimEnd('\r');
            var code = raw;
            // A '#' cuts the line wherever it stands, inside quotes too, so an expect text cannot
            // hold one.
            int hash = code.IndexOf('#');
            if (hash >= 0) code = code[..hash];
            var words = code.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            switch (words[0])
            {
                case "scene":
                    if (words.Length > 2) throw new FormatException($"{where}: scene takes one path (or none for the game's first scene)");
                    // A fresh Run takes nothing over: the seed is 1 again, and store, lines and
                    // pending expects are empty.
                    run = new Run(words.Length == 2 ? words[1] : null);
                    break;
                case "seed":
                    // Need runs before the number is read, so a seed ahead of any scene reports
                    // the missing run. A later seed counts for the shots after it; those already
                    // made keep theirs.
                    Need(run, where).Seed = words.Length == 2 && int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new FormatException($"{where}: seed takes one whole number");
                    break;
                case "store":
                    var r = Need(run, where);
                    if (words.Length < 2) throw new FormatException($"{where}: store takes KEY=VALUE pairs");
                    foreach (var pair in words.Skip(1))
                    {
                        var eq = pair.IndexOf('=');
                        // Splits at the first '=' and refuses an empty key: "a=-5" stores -5, "=5"
                        // and "a=b=3" fail.
                        if (eq <= 0 || !int.TryParse(pair[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                            throw new FormatException($"{where}: '{pair}' is not KEY=VALUE with a whole number");
                        r.Store[pair[..eq]] = v;
                    }
                    break;
                case "sparse":
                    if (words.Length != 1) throw new FormatException($"{where}: sparse takes nothing");
                    Need(run, where).Sparse = true;
                    break;
                case "expect":
                {
                    // Cut from the line rather than rebuilt from words, so that runs of spaces
                    // inside the quotes survive.
                    var rest = code.Trim()["expect".Length..].Trim();
                    if (rest.Length < 2 || rest[0] != '"' || rest[^1] != '"') throw new FormatException($"{where}: expect takes a \"quoted\" log text");
                    Need(run, where).Expect.Add(rest[1..^1]);
                    break;
                }
                case "shot":
                {
                    var r2 = Need(run, where);
                    if (words.Length != 2 || !NamePattern.IsMatch(words[1]) || !words[1].StartsWith(group + "-", StringComparison.Ordinal))
                        throw new FormatException($"{where}: shot takes one name of lower-case words joined by '-', starting with '{group}-'");
                    // The run goes on changing after this line, so the shot gets copies; shared
                    // lists would let later lines leak into it.
                    var shot = new Shot(words[1], group, r2.Scene, r2.Seed, new Dictionary<string, int>(r2.Store),
                        r2.Lines.ToArray(), r2.Expect.ToArray(), r2.Sparse, where);
                    // Expect and sparse hold for one shot, unlike scene, seed, store and lines,
                    // which carry on.
                    r2.Expect.Clear();
                    r2.Sparse = false;
                    // Fails here, naming the line, rather than in the game.
                    try { _ = shot.Frames; }
                    catch (FormatException e) { throw new FormatException($"{where}: {e.Message}"); }
                    shots.Add(shot);
                    break;
                }
                case "repeat":
                {
                    // repeat N COMMAND ; COMMAND ...: a drumming of taps without a page of copies
                    if (words.Length < 3 || !int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var times) || times < 1)
                        throw new FormatException($"{where}: repeat takes a count and commands separated by ';'");
                    // "repeat 3 A ; B" adds A, B, A, B, A, B. The commands are all checked before
                    // the first is added.
                    var body = string.Join(' ', words.Skip(2)).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    foreach (var command in body)
                        if (!Points.IsValid(command, out var bad)) throw new FormatException($"{where}: {bad}");
                    var r3 = Need(run, where);
                    for (int k = 0; k < times; k++) r3.Lines.AddRange(body);
                    break;
                }
                default:
                    if (!Points.IsValid(code, out var problem)) throw new FormatException($"{where}: {problem}");
                    Need(run, where).Lines.Add(code.Trim());
                    break;
            }
        }
        return shots;
    }

    /// <summary>
    /// Commands other than scene pass through here, so nothing can be gathered before a run exists.
    /// </summary>
    static Run Need(Run? run, string where) => run ?? throw new FormatException($"{where}: a run starts with a 'scene' line");

    sealed class Run(string? scene)
    {
        public readonly string? Scene = scene;
        public int Seed = 1;
        public readonly Dictionary<string, int> Store = new(StringComparer.Ordinal);
        public readonly List<string> Lines = new();
        public readonly List<string> Expect = new();
        public bool Sparse;
    }
}
