/*
 * Turns sound definition text into a list of checked definitions and a list of error messages.
 * Parse makes one parser per text, and Run takes it line by line: Tokenize splits the line, and
 * HandleLine either opens a block or adds a voice, track or notes to the open one. Helpers throw
 * LineError on bad input, which Run catches and hands to Fail. A block stays in _current until the
 * next header or the end of the text, when Finish validates it and adds it to the result. Patches
 * must be defined above the lines that use them.
 */
using System.Globalization;

namespace Engine.Audio.Synthesis;

/// <summary>
/// Reads sound definition text (see docs/sound-format.md). A mistake inside a sound skips that
/// sound only, with one message naming the file and line; the rest of the file still loads.
/// </summary>
internal sealed class SoundParser
{
    /// <summary>
    /// Both lists can be filled by one text: Sounds holds the blocks that passed Validate, in the
    /// order of their headers, and Errors holds a ready-made message for each failure reported.
    /// </summary>
    public sealed class Result
    {
        public readonly List<SoundDef> Sounds = new();
        public readonly List<string> Errors = new();
    }

    /// <summary>
    /// Carries only the message. Run catches it around Tokenize and HandleLine, and Fail adds the
    /// file, line and sound key, so helpers can throw without knowing where they are.
    /// </summary>
    private sealed class LineError(string message) : Exception(message);

    private readonly string _file;
    private readonly Result _result = new();
    /// <summary>
    /// Voices by patch name. ParseVoice hands out clones, so parameters on a later line don't
    /// change the stored patch.
    /// </summary>
    private readonly Dictionary<string, VoiceSpec> _patches = new(StringComparer.Ordinal);
    /// <summary>
    /// Line of the first definition of each key, shared by sounds and music. A key stays taken even
    /// when the block that claimed it is skipped.
    /// </summary>
    private readonly Dictionary<string, int> _keysSeen = new(StringComparer.Ordinal);
    /// <summary>
    /// The block being read, or null between blocks. Fail uses it to decide whether an error costs
    /// a sound or is reported on its own.
    /// </summary>
    private SoundDef? _current;
    /// <summary>
    /// The track or drum that lines starting with '|' continue. It must be cleared with each new
    /// block, or notes would land in the previous music.
    /// </summary>
    private TrackDef? _track;
    /// <summary>
    /// Set by the first error in the block. _current stays set meanwhile, so the remaining body
    /// lines are ignored quietly and not reported as lying outside a block.
    /// </summary>
    private bool _broken;
    private int _lineNo;

    private SoundParser(string file) => _file = file;

    /// <summary>
    /// Each call starts with no patches and no known keys, so neither carries over from one text to
    /// another.
    /// </summary>
    public static Result Parse(string text, string file)
    {
        var p = new SoundParser(file);
        p.Run(text);
        return p._result;
    }

    private void Run(string text)
    {
        // Text with "\r\n" endings works too: the '\r' left on each line is whitespace to
        // Tokenize.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            _lineNo = i + 1;
            List<string> tokens;
            try
            {
                tokens = Tokenize(lines[i]);
            }
            catch (LineError e)
            {
                Fail(e.Message);
                continue;
            }
            // Blank lines and pure comment lines end here, so HandleLine can read its first token
            // without a check.
            if (tokens.Count == 0) continue;
            try
            {
                HandleLine(tokens);
            }
            catch (LineError e)
            {
                Fail(e.Message);
            }
        }
        _lineNo = lines.Length;
        // The last block has no header after it to close it, so it is validated and stored here.
        Finish();
    }

    /// <summary>
    /// Inside a block only the first error is recorded, and it marks the block broken; outside a
    /// block every error is recorded. A line of 0 means the current line; Finish passes the line of
    /// the header or track at fault.
    /// </summary>
    private void Fail(string message, int line = 0)
    {
        if (line == 0) line = _lineNo;
        if (_current != null)
        {
            if (!_broken)
                _result.Errors.Add($"{_file}:{line}: {message}; sound \"{_current.Key}\" skipped");
            _broken = true;
        }
        else
        {
            _result.Errors.Add($"{_file}:{line}: {message}");
        }
    }

    /// <summary>
    /// Headers are tested first, even while the current block is broken, since a header is what
    /// ends the skipping. Finish must run before the new block replaces _current, or the previous
    /// one would be lost.
    /// </summary>
    private void HandleLine(List<string> t)
    {
        switch (t[0])
        {
            case "sound":
                Finish();
                StartEffect(t);
                return;
            case "music":
                Finish();
                StartMusic(t);
                return;
            case "patch":
                Finish();
                DefinePatch(t);
                return;
        }
        if (_current == null) throw new LineError($"'{t[0]}' outside a sound or music block");
        if (_broken) return;

        if (_current is EffectDef fx)
        {
            // An effect line is one voice from its first token on. A '|' stops ParseVoice early
            // and is then rejected as unexpected, because effects have no notes.
            var v = ParseVoice(t, 0, out int end);
            if (end < t.Count) throw new LineError($"unexpected '{t[end]}'");
            CheckPitched(v, t[0]);
            fx.Voices.Add(v);
            return;
        }

        var music = (MusicDef)_current;
        if (t[0] == "track" || t[0] == "drum")
        {
            if (t.Count < 2) throw new LineError($"'{t[0]}' needs a wave or patch");
            bool drum = t[0] == "drum";
            var v = ParseVoice(t, 1, out int end);
            // Drum hits carry no frequencies and rely on the voice's own pitch, so it is required
            // here. A track gets its pitches from its notes and needs no f=.
            if (drum) CheckPitched(v, t[1]);
            _track = new TrackDef { Voice = v, IsDrum = drum, Line = _lineNo };
            music.Tracks.Add(_track);
            // Notes may follow on the same line after a '|', or come on later lines that start
            // with one; a track that gets none is caught by Validate.
            if (end < t.Count)
            {
                if (t[end] != "|") throw new LineError($"unexpected '{t[end]}' (notes follow a '|')");
                ParseBody(_track, t, end + 1);
            }
            return;
        }
        if (t[0] == "|")
        {
            if (_track == null) throw new LineError("notes before any track or drum line");
            ParseBody(_track, t, 1);
            return;
        }
        throw new LineError($"unknown line '{t[0]}' in music (expected track, drum or '|')");
    }

    // ---- headers ----

    private void StartEffect(List<string> t)
    {
        if (t.Count < 2) throw new LineError("'sound' needs a key and a length");
        var fx = new EffectDef { Key = t[1], File = _file, Line = _lineNo };
        // _current is set before the remaining checks, so a duplicate key or bad option breaks
        // this block and its body lines are skipped with it.
        _current = fx;
        _broken = false;
        _track = null;
        CheckDuplicate(fx.Key);
        if (t.Count < 3) throw new LineError("'sound' needs a length in seconds after the key");
        fx.Length = Number(t[2], "length");
        if (fx.Length <= 0 || fx.Length > 120) throw new LineError($"length {t[2]} must be above 0 and at most 120 s");
        for (int i = 3; i < t.Count; i++)
        {
            if (t[i] == "loop") { fx.Loop = true; continue; }
            var (name, value) = Split(t[i]);
            if (!CommonHeaderParam(fx, name, value)) throw new LineError($"unknown sound option '{name}'");
        }
    }

    private void StartMusic(List<string> t)
    {
        if (t.Count < 2) throw new LineError("'music' needs a key");
        var m = new MusicDef { Key = t[1], File = _file, Line = _lineNo };
        _current = m;
        _broken = false;
        _track = null;
        CheckDuplicate(m.Key);
        for (int i = 2; i < t.Count; i++)
        {
            var (name, value) = Split(t[i]);
            switch (name)
            {
                case "tempo": m.Tempo = Ranged(value, name, 20, 400); break;
                case "bars": m.Bars = Int(value, name, 1, 64); break;
                case "beats": m.BeatsPerBar = Int(value, name, 1, 16); break;
                case "swing": m.Swing = Ranged(value, name, 0, 0.3f); break;
                default:
                    if (!CommonHeaderParam(m, name, value)) throw new LineError($"unknown music option '{name}'");
                    break;
            }
        }
        // Checked after the loop because the length depends on tempo, bars and beats together, in
        // whatever order they are given. The defaults make 4 * 4 beats at 120 per minute, which is
        // 8 s.
        if (m.LengthSeconds > 120) throw new LineError("music longer than 120 s");
    }

    /// <summary>
    /// Options shared by sound and music headers. False means only that the name is unknown, so the
    /// caller can word its own error; a known name with a bad value throws.
    /// </summary>
    private bool CommonHeaderParam(SoundDef d, string name, string value)
    {
        switch (name)
        {
            case "gain": d.Gain = Ranged(value, name, 0, 4); return true;
            case "rate": d.Rate = Int(value, name, 8000, 48000); return true;
            case "peak": d.Peak = Ranged(value, name, 0.01f, 1); return true;
            case "echo":
                var e = Numbers(value, name, 2);
                if (e[0] < 0.01f || e[0] > 2) throw new LineError("echo time must be 0.01..2 s");
                // The upper limit is exclusive here, unlike the limits that Ranged checks.
                if (e[1] < 0 || e[1] >= 0.95f) throw new LineError("echo feedback must be 0..0.95");
                d.EchoTime = e[0];
                d.EchoFeedback = e[1];
                return true;
        }
        return false;
    }

    private void CheckDuplicate(string key)
    {
        if (_keysSeen.TryGetValue(key, out int line))
            throw new LineError($"sound \"{key}\" already defined at line {line}");
        _keysSeen[key] = _lineNo;
    }

    private void DefinePatch(List<string> t)
    {
        // With no current block, an error in a patch is reported by itself and breaks no sound.
        _current = null;
        _track = null;
        if (t.Count < 3) throw new LineError("'patch' needs a name and a wave");
        string name = t[1];
        if (IsReserved(name)) throw new LineError($"'{name}' cannot name a patch");
        // The head may be an earlier patch, so patches can build on each other. A missing pitch is
        // accepted here, since the line that uses the patch may add f= or be a track.
        var v = ParseVoice(t, 2, out int end);
        if (end < t.Count) throw new LineError($"unexpected '{t[end]}'");
        // A repeated name replaces the patch for the lines below; voices already made from the old
        // one keep their values.
        _patches[name] = v;
    }

    /// <summary>
    /// HandleLine would read the block words as keywords at the start of a line, and ParseVoice
    /// tries waves before patches, so a patch with such a name could not be reached reliably.
    /// </summary>
    private static bool IsReserved(string name) => name is "sound" or "music" or "patch" or "track" or "drum" or "r"
        || TryWave(name, out _);

    /// <summary>
    /// Closes the open block, if there is one. A broken block is dropped without a further message,
    /// as Fail has already reported it.
    /// </summary>
    private void Finish()
    {
        var cur = _current;
        if (cur == null) return;
        if (!_broken)
        {
            string? problem = Validate(cur, out int line);
            if (problem != null)
            {
                // _current must still be set at this point, so that the message names the sound
                // being skipped.
                Fail(problem, line);
            }
            else
            {
                _result.Sounds.Add(cur);
            }
        }
        _current = null;
        _track = null;
        _broken = false;
    }

    /// <summary>
    /// Makes the checks that need the whole block. Returns null if it is sound, otherwise the first
    /// problem, with line pointing at the header or at the track concerned.
    /// </summary>
    private static string? Validate(SoundDef d, out int line)
    {
        line = d.Line;
        if (d is EffectDef fx)
        {
            if (fx.Voices.Count == 0) return "sound has no voices";
            return null;
        }
        var m = (MusicDef)d;
        if (m.Tracks.Count == 0) return "music has no tracks";
        foreach (var tr in m.Tracks)
        {
            // A track of rests alone has a length but no events, as does a drum pattern of dots,
            // so both are refused.
            if (tr.Events.Count == 0 || tr.LengthBeats <= 0)
            {
                line = tr.Line;
                return tr.IsDrum ? "drum has no pattern" : "track has no notes";
            }
            // The small tolerance allows for float rounding when steps such as 1/3 beat are added
            // up. A track shorter than the loop is accepted.
            if (tr.LengthBeats > m.TotalBeats + 1e-3f)
            {
                line = tr.Line;
                return $"{(tr.IsDrum ? "drum" : "track")} is {Fmt(tr.LengthBeats)} beats, longer than the loop's {Fmt(m.TotalBeats)}";
            }
        }
        return null;
    }

    private static string Fmt(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    // ---- voices ----

    private void CheckPitched(VoiceSpec v, string what)
    {
        if (!v.HasPitch && v.Wave != Wave.Noise) throw new LineError($"'{what}' needs a pitch (f=...)");
    }

    /// <summary>
    /// Reads a wave or patch name at start, then name=value tokens up to a '|' or the end of the
    /// line. On return, end is the index of that '|' or t.Count, and the caller decides whether
    /// anything may follow. Parameters apply from left to right, so a repeated one overrides the
    /// earlier value.
    /// </summary>
    private VoiceSpec ParseVoice(List<string> t, int start, out int end)
    {
        string head = t[start];
        VoiceSpec v;
        if (TryWave(head, out var wave)) v = new VoiceSpec { Wave = wave };
        else if (_patches.TryGetValue(head, out var patch)) v = patch.Clone();
        else throw new LineError($"unknown wave or patch '{head}'");

        int i = start + 1;
        for (; i < t.Count; i++)
        {
            if (t[i] == "|") break;
            var (name, value) = Split(t[i]);
            VoiceParam(v, name, value);
        }
        end = i;
        return v;
    }

    private static bool TryWave(string s, out Wave w)
    {
        switch (s)
        {
            case "sine": w = Wave.Sine; return true;
            case "square": w = Wave.Square; return true;
            case "triangle": w = Wave.Triangle; return true;
            case "saw": w = Wave.Saw; return true;
            case "noise": w = Wave.Noise; return true;
        }
        w = Wave.Sine;
        return false;
    }

    /// <summary>
    /// Sets one field, or one group of fields, on a voice. The voice may be a patch clone, so a
    /// parameter that isn't given keeps the patch's value, not the VoiceSpec default.
    /// </summary>
    private void VoiceParam(VoiceSpec v, string name, string value)
    {
        switch (name)
        {
            case "f":
            {
                var (a, b) = PitchRange(value);
                v.F0 = a;
                v.F1 = b;
                v.HasPitch = true;
                break;
            }
            case "curve":
                v.ExpSweep = value switch
                {
                    "exp" => true,
                    "lin" => false,
                    _ => throw new LineError($"curve must be lin or exp, not '{value}'"),
                };
                break;
            case "at": v.At = Ranged(value, name, 0, 120); break;
            case "dur": v.Dur = Ranged(value, name, 0.0005f, 120); break;
            case "env":
            {
                var e = Numbers(value, name, 4);
                if (e[0] < 0 || e[1] < 0 || e[3] < 0) throw new LineError("env times cannot be negative");
                if (e[2] < 0 || e[2] > 1) throw new LineError("env sustain must be 0..1");
                (v.A, v.D, v.S, v.R) = (e[0], e[1], e[2], e[3]);
                break;
            }
            case "gain": v.Gain = Ranged(value, name, 0, 8); break;
            // HzRange accepts nothing below 10, so the 0 that means off can't be written: a filter
            // is off only if neither the patch nor the line sets it.
            case "lp": (v.Lp0, v.Lp1) = HzRange(value, name); break;
            case "hp": (v.Hp0, v.Hp1) = HzRange(value, name); break;
            case "q": v.Q = Ranged(value, name, 0.3f, 20); break;
            case "duty": v.Duty = Ranged(value, name, 0.01f, 0.99f); break;
            case "vib":
            {
                var e = Numbers(value, name, 2);
                (v.VibRate, v.VibDepth) = (e[0], e[1]);
                break;
            }
            case "trem":
            {
                var e = Numbers(value, name, 2);
                if (e[1] < 0 || e[1] > 1) throw new LineError("trem depth must be 0..1");
                (v.TremRate, v.TremDepth) = (e[0], e[1]);
                break;
            }
            case "fm":
            {
                var e = Numbers(value, name, 2);
                if (e[0] <= 0 || e[1] < 0) throw new LineError("fm needs a ratio above 0 and an index of 0 or more");
                (v.FmRatio, v.FmIndex) = (e[0], e[1]);
                break;
            }
            case "drive": v.Drive = Ranged(value, name, 0, 50); break;
            case "bend": v.Bend = Ranged(value, name, -48, 48); break;
            case "detune": v.Detune = Ranged(value, name, -1200, 1200); break;
            case "repeat":
            {
                var parts = value.Split(',');
                if (parts.Length is < 1 or > 2) throw new LineError("repeat is count or count,every");
                v.RepeatCount = Int(parts[0], name, 1, 1000);
                v.RepeatEvery = parts.Length == 2 ? Ranged(parts[1], name, 0, 60) : 0;
                // repeat=3,0.1 is valid and so is repeat=1, but repeat=3 leaves the interval at 0
                // and is refused.
                if (v.RepeatCount > 1 && v.RepeatEvery <= 0) throw new LineError("repeat needs the time between repeats: repeat=count,every");
                break;
            }
            case "vary": v.Vary = Ranged(value, name, 0, 24); break;
            case "seed": v.Seed = Int(value, name, int.MinValue, int.MaxValue); break;
            case "oct": v.Octave = Int(value, name, -4, 4); break;
            case "gate": v.Gate = Ranged(value, name, 0.05f, 1); break;
            case "step": v.Step = Beats(value); if (v.Step <= 0) throw new LineError("step must be above 0"); break;
            default: throw new LineError($"unknown parameter '{name}'");
        }
    }

    // ---- note and pattern bodies ----

    private void ParseBody(TrackDef track, List<string> t, int start)
    {
        for (int i = start; i < t.Count; i++)
        {
            string tok = t[i];
            // Bar marks are only for the reader: they take no time, and the beats between them are
            // not counted.
            if (tok == "|") continue;
            if (track.IsDrum) DrumChars(track, tok);
            else Note(track, tok);
        }
    }

    /// <summary>
    /// Each character is one step, and LengthBeats serves as the write position. With a step of
    /// 0.25, "x..o" puts hits at beats 0 and 0.75 and leaves the length at 1; the silent steps add
    /// no event.
    /// </summary>
    private static void DrumChars(TrackDef track, string tok)
    {
        float step = track.Voice.Step;
        foreach (char c in tok)
        {
            float vel = c switch
            {
                'x' => 1f,
                'X' => 1.3f,
                'o' => 0.5f,
                '.' or '-' => 0f,
                _ => throw new LineError($"drum step '{c}' is not one of x X o . -"),
            };
            if (vel > 0)
                track.Events.Add(new NoteEvent { StartBeat = track.LengthBeats, Beats = step, Velocity = vel });
            track.LengthBeats += step;
        }
    }

    /// <summary>
    /// Reads pitch[:beats], where the pitch is r, a note, or notes joined by '+' that sound
    /// together as one event. "C4:1/2 E4" puts C4 at 0 and E4 at 0.5, each half a beat long.
    /// </summary>
    private void Note(TrackDef track, string tok)
    {
        string pitchPart = tok;
        float beats;
        int colon = tok.IndexOf(':');
        if (colon >= 0)
        {
            pitchPart = tok[..colon];
            beats = Beats(tok[(colon + 1)..]);
            if (beats <= 0) throw new LineError($"note length in '{tok}' must be above 0");
            _lastBeats = beats;
        }
        else
        {
            // Without a length, the first token of a track lasts 1 beat and later ones repeat the
            // previous length. Rests count as well: after "r:2", a plain C4 lasts 2 beats.
            beats = track.Events.Count == 0 && track.LengthBeats == 0 ? 1f : _lastBeats;
            _lastBeats = beats;
        }
        if (pitchPart == "r")
        {
            track.LengthBeats += beats;
            return;
        }
        var names = pitchPart.Split('+');
        var freqs = new float[names.Length];
        for (int k = 0; k < names.Length; k++)
        {
            if (!TryNote(names[k], out freqs[k])) throw new LineError($"bad note '{names[k]}' (use e.g. C4, F#3, Bb5 or r)");
        }
        track.Events.Add(new NoteEvent { StartBeat = track.LengthBeats, Beats = beats, Freqs = freqs });
        track.LengthBeats += beats;
    }

    /// <summary>
    /// Belongs to the parser, not the track, so a length carries on over continuation lines; Note
    /// resets it to 1 at the start of each track.
    /// </summary>
    private float _lastBeats = 1f;

    /// <summary>Note names like C4 (middle C), F#3, Bb5 to Hz (A4 = 440).</summary>
    internal static bool TryNote(string s, out float hz)
    {
        hz = 0;
        if (s.Length < 2) return false;
        int semitone = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        // The letter must be a capital: the upper-casing above would let "c4" through without this
        // test.
        if (semitone < 0 || !char.IsUpper(s[0])) return false;
        int i = 1;
        // An accidental moves the semitone without wrapping it, so it can cross the octave: Cb4
        // comes out as B3, and B#3 as C4.
        if (s[i] == '#') { semitone++; i++; }
        else if (s[i] == 'b') { semitone--; i++; }
        if (i >= s.Length) return false;
        if (!int.TryParse(s.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < 0 || octave > 9) return false;
        // C4 gives 5 * 12 + 0 = 60 and A4 gives 69, the reference for 440 Hz. C4 is therefore 440
        // * 2^(-9/12), about 261.6 Hz.
        int midi = (octave + 1) * 12 + semitone;
        hz = (float)(440.0 * Math.Pow(2, (midi - 69) / 12.0));
        return true;
    }

    // ---- values ----

    private static (string, string) Split(string token)
    {
        // Splits at the first '=', and both sides must be non-empty; a later '=' stays in the
        // value.
        int eq = token.IndexOf('=');
        if (eq <= 0 || eq == token.Length - 1) throw new LineError($"expected name=value, got '{token}'");
        return (token[..eq], token[(eq + 1)..]);
    }

    private static float Number(string s, string what)
    {
        // The invariant culture keeps '.' as the decimal point on every machine. The finite check
        // is needed because TryParse can succeed with NaN or infinity, for instance on an
        // overflowing 1e99.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
            throw new LineError($"{what} '{s}' is not a number");
        return f;
    }

    /// <summary>
    /// Both limits are allowed values.
    /// </summary>
    private static float Ranged(string s, string what, float min, float max)
    {
        float f = Number(s, what);
        if (f < min || f > max) throw new LineError($"{what} {s} is outside {Fmt(min)}..{Fmt(max)}");
        return f;
    }

    private static int Int(string s, string what, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
            throw new LineError($"{what} '{s}' is not a whole number");
        if (i < min || i > max) throw new LineError($"{what} {s} is outside {min}..{max}");
        return i;
    }

    /// <summary>
    /// Demands exactly count values but checks no ranges; callers do that where limits apply.
    /// </summary>
    private static float[] Numbers(string s, string what, int count)
    {
        var parts = s.Split(',');
        if (parts.Length != count) throw new LineError($"{what} needs {count} numbers separated by commas");
        var r = new float[count];
        for (int i = 0; i < count; i++) r[i] = Number(parts[i], what);
        return r;
    }

    /// <summary>
    /// Accepts a plain number or a fraction: "3/4" gives 0.75. Zero and negative results pass, so
    /// callers must test the sign.
    /// </summary>
    private static float Beats(string s)
    {
        int slash = s.IndexOf('/');
        if (slash < 0) return Number(s, "length");
        float a = Number(s[..slash], "length"), b = Number(s[(slash + 1)..], "length");
        if (b == 0) throw new LineError($"length '{s}' divides by zero");
        return a / b;
    }

    /// <summary>
    /// "C4..C5" gives two ends, and a single pitch gives the same value twice, which means no
    /// sweep. The ends may be notes or Hz, mixed, and rising or falling.
    /// </summary>
    private static (float, float) PitchRange(string s)
    {
        int dots = s.IndexOf("..", StringComparison.Ordinal);
        float a = Pitch(dots < 0 ? s : s[..dots]);
        float b = dots < 0 ? a : Pitch(s[(dots + 2)..]);
        return (a, b);
    }

    private static float Pitch(string s)
    {
        // A leading letter means a note name, anything else a frequency in Hz. An empty string
        // falls through to Number, which rejects it, so "200.." is an error.
        if (s.Length > 0 && char.IsLetter(s[0]))
        {
            if (TryNote(s, out float hz)) return hz;
            throw new LineError($"bad note '{s}'");
        }
        float f = Number(s, "f");
        if (f <= 0 || f > 20000) throw new LineError($"f {s} is outside 0..20000 Hz");
        return f;
    }

    private static (float, float) HzRange(string s, string what)
    {
        int dots = s.IndexOf("..", StringComparison.Ordinal);
        float a = Ranged(dots < 0 ? s : s[..dots], what, 10, 20000);
        float b = dots < 0 ? a : Ranged(s[(dots + 2)..], what, 10, 20000);
        return (a, b);
    }

    // ---- tokens ----

    private static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            // Starts a comment only where a token would begin; inside a word such as F#3 the loop
            // below consumes it.
            if (c == '#') break;
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // A bar is a token of its own even without spaces, so "C4|D4" gives three tokens.
            if (c == '|') { tokens.Add("|"); i++; continue; }
            // Quoted text is taken as it stands, including spaces, '#' and '|', and the quotes are
            // dropped. There is no escape for a quote inside it.
            if (c == '"')
            {
                int close = line.IndexOf('"', i + 1);
                if (close < 0) throw new LineError("unclosed quote");
                tokens.Add(line[(i + 1)..close]);
                i = close + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '|') i++; // '#' inside a word is a sharp
            tokens.Add(line[start..i]);
        }
        return tokens;
    }
}
