namespace Engine;

/// <summary>
/// A subsystem hooked into the frame loop (input, physics, animation, audio...). Modules in the
/// engine assembly with a parameterless constructor are created with every engine instance;
/// backends add theirs with <see cref="Runtime.AddModule"/>. Lower <see cref="Order"/> runs first.
/// </summary>
public abstract class EngineModule
{
    public virtual int Order => 0;

    /// <summary>Step 1: read this frame's input.</summary>
    public virtual void PollInput() { }

    /// <summary>Step 3, once per fixed step after FixedUpdate: the physics step and its contact callbacks.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>Step 4: pointer events to the objects under the pointer.</summary>
    public virtual void PointerEvents() { }

    /// <summary>Step 7: clips, animators and skeletons, on game time.</summary>
    public virtual void Animate(float dt, float unscaledDt) { }

    /// <summary>After the frame: things that run on real time, such as playing sounds.</summary>
    public virtual void RealtimeUpdate(float unscaledDt) { }

    /// <summary>Step 10, before destroyed objects go.</summary>
    public virtual void EndOfFrame() { }

    /// <summary>A new scene is in: built, woken and announced, before its first Start.</summary>
    public virtual void SceneActivated(Scene scene) { }

    /// <summary>The engine instance is being replaced.</summary>
    public virtual void OnReset() { }
}

/// <summary>Options of a fresh engine instance.</summary>
public sealed class RuntimeOptions
{
    public int ScreenWidth { get; init; } = 1920;
    public int ScreenHeight { get; init; } = 1080;
    /// <summary>Exceptions in game callbacks propagate (tests) instead of being logged (the game).</summary>
    public bool RethrowExceptions { get; init; }
    public bool StrictContent { get; init; }
    public int? Seed { get; init; }
}
