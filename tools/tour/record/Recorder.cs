using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Tour.Record;

/// <summary>
/// One run of a level played in this process exactly as the executable plays it (same seed, same
/// fixed frames), driven by a playbook that watches the game's state, and written down as the
/// tour's script lines: every action with the wait that brings it to its frame.
/// </summary>
public sealed class Recorder : IDisposable
{
    readonly HeadlessHost _host;
    readonly StringBuilder _out;
    readonly Screen _screen;
    int _last;
    // The game's script clock: the due time of its last step, in seconds from the script's start.
    double _clock;

    /// <summary>Frames run since the script started (its first frame is frame 0 here).</summary>
    public int Frame { get; private set; }
    public float T => Frame / 60f;

    internal Recorder(StringBuilder output, string scene, int seed, Screen screen)
    {
        _out = output;
        _screen = screen;
        Game.GameContent.ResetStatics();
        // The game's screen is the letterboxed area, as the executable sets it.
        _host = new HeadlessHost((int)screen.GameWidth, (int)screen.GameHeight, strict: false, rethrow: false, seed: seed);
        Engine.Random.InitState(seed);
        var load = Game.GameBoot.Start(scene);
        _out.Append("scene ").Append(scene).Append('\n');
        if (seed != 1) _out.Append("seed ").Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Until(() => load.isDone, 10f, "the scene to load");
    }

    public void Dispose()
    {
        _host.Detach();
        Game.GameContent.ResetStatics();
    }

    public void Step(int frames = 1)
    {
        _host.Step(frames);
        Frame += frames;
    }

    public void Secs(float seconds) => Step((int)MathF.Ceiling(seconds * 60 - 1e-4f));

    /// <summary>Runs until the condition holds; a playbook that cannot reach its moment stops the recording.</summary>
    public void Until(Func<bool> condition, float maxSeconds, string what)
    {
        int start = Frame;
        while (!condition())
        {
            if (Frame - start > maxSeconds * 60) throw new TimeoutException($"waited {maxSeconds} s for {what} (at {T:0.00} s)");
            Step();
        }
    }

    public void Note(string comment) => _out.Append("# ").Append(comment).Append('\n');

    public void Shot(string name, string? expect = null)
    {
        Wait();
        if (expect is not null) _out.Append("expect \"").Append(expect).Append("\"\n");
        _out.Append("shot ").Append(name).Append('\n');
    }

    /// <summary>Plays one script line (tour points allowed) now, and runs until it has played out.</summary>
    public void Do(string line)
    {
        Wait();
        _out.Append(line).Append('\n');
        int start = Frame;
        Play(line);
        _last = Frame - 1;
        // After waits counted in frames the game's script clock is the frame's own time.
        if (Frame - 1 > start) _clock = (Frame - 1) / 60.0;
    }

    public void Tap(string point) => Do("tap " + point);
    public void Hud(string button) => Do("tap @" + button);

    /// <summary>Taps at a point every frame until the condition holds; written as one repeat line.</summary>
    public void Drum(string point, Func<bool> until, int maxTaps)
    {
        Wait();
        int taps = 0;
        while (!until())
        {
            if (++taps > maxTaps) throw new TimeoutException($"{maxTaps} taps at {point} were not enough (at {T:0.00} s)");
            Play("tap " + point);
        }
        _out.Append("repeat ").Append(taps.ToString(CultureInfo.InvariantCulture)).Append(" tap ").Append(point).Append(" ; wait 1f\n");
        _last = Frame;
        _clock = Frame / 60.0;
    }

    /// <summary>The pause panel and the help panel, each shot, opened and closed as a player would.</summary>
    public void PauseAndHelp(string prefix, string helpName = "help")
    {
        Do("key Escape");
        Secs(0.6f);
        Shot(prefix + "pause");
        Do("key Escape");
        Secs(0.3f);
        Help(prefix + helpName);
    }

    /// <summary>Opens the help panel for a shot and closes it again.</summary>
    public void Help(string name)
    {
        Hud("help");
        Secs(0.6f);
        Shot(name);
        Hud("help");
        Secs(0.3f);
    }

    /// <summary>Where an object shows: canvas units for UI, else the world point under its middle.</summary>
    public string At(GameObject target)
    {
        var p = _host.ScreenPointOf(target);
        if (target.GetComponent<RectTransform>() is not null)
        {
            var s = _screen.Scale;
            return $"ui {F((p.X - Engine.Screen.width / 2f) / s)} {F((p.Y - Engine.Screen.height / 2f) / s)}";
        }
        var w = Camera.main!.ScreenToWorldPoint(p);
        return $"world {F(w.X)} {F(w.Y)}";
    }

    /// <summary>The world point under the middle of a room object, as the player sees it.</summary>
    public Vector3 Where(GameObject target) => Camera.main!.ScreenToWorldPoint(_host.ScreenPointOf(target)) with { Z = 0 };

    public static string At(Vector3 world) => $"world {F(world.X)} {F(world.Y)}";

    public static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    void Play(string text)
    {
        var script = new StringBuilder();
        foreach (var line in text.Split('\n')) script.Append(Points.Resolve(line, _screen)).Append('\n');
        var player = Input.Play(InputScript.Parse(script.ToString()));
        do Step(); while (!player.finished);
    }

    void Wait()
    {
        if (Frame <= _last) return;
        // Due half a frame before the frame it must land in, clear of the frame clock's rounding.
        double w = Math.Max(0, Math.Round((Frame / 60.0 - 1 / 120.0 - _clock) * 1000) / 1000);
        _out.Append("wait ").Append(w.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        _clock += w;
        _last = Frame;
    }
}

/// <summary>A level's recorded shot file: its runs one after another under a header.</summary>
public sealed class Session(string header, Screen screen)
{
    readonly StringBuilder _text = new(header.TrimEnd() + "\n");
    public int Runs { get; private set; }

    public Recorder Run(string scene, int seed = 1)
    {
        if (Runs++ > 0) _text.Append('\n');
        return new Recorder(_text, scene, seed, screen);
    }

    public override string ToString() => _text.ToString();
}
