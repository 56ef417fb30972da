using Components.Sound;

namespace Game.Tests.Story;

/// <summary>Steps a scene frame by frame and notes the game time at which each watched condition first holds.</summary>
sealed class StoryProbe
{
    readonly HeadlessHost _host;
    readonly List<(string Name, Func<bool> Holds)> _watch = new();
    public readonly Dictionary<string, float> At = new();

    public StoryProbe(HeadlessHost host) => _host = host;

    public StoryProbe Watch(string name, Func<bool> holds)
    {
        _watch.Add((name, holds));
        return this;
    }

    /// <summary>Watches a sound key: noted the first frame it is playing.</summary>
    public StoryProbe Sound(string key) => Watch(key, () => SoundManager_Base.Instance?.IsPlaying(key) == true);

    public StoryProbe Scene(string path) => Watch(path, () => SceneManager.GetActiveScene().path == path);

    public void Run(float seconds)
    {
        Check();
        int frames = (int)MathF.Ceiling(seconds / _host.StepSeconds);
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            Check();
        }
    }

    void Check()
    {
        foreach (var (name, holds) in _watch)
            if (!At.ContainsKey(name) && holds()) At[name] = Time.time;
    }

    public float this[string name]
    {
        get
        {
            Assert.True(At.ContainsKey(name), $"\"{name}\" never happened");
            return At[name];
        }
    }

    /// <summary>Time of <paramref name="later"/> after <paramref name="earlier"/>, within two frames of <paramref name="expected"/>.</summary>
    public void Gap(string earlier, string later, float expected, float slack = 2.5f / 60f)
    {
        float gap = this[later] - this[earlier];
        Assert.True(MathF.Abs(gap - expected) <= slack, $"\"{later}\" came {gap:0.000} s after \"{earlier}\", expected {expected:0.000} s");
    }
}
