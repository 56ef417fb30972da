namespace Engine;

/// <summary>Base of the things a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits a number of seconds of game time; halts while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits a number of seconds of real time; goes on at time scale 0.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of this frame, after LateUpdate and scene activation.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour? owner;
    // The routine itself, and the routines it is waiting inside (made only when it nests one).
    System.Collections.IEnumerator? _root;
    System.Collections.IEnumerator[]? _nested;
    internal int depth;
    internal bool done;
    internal RoutineWait wait;
    internal int waitFrame;
    internal double waitUntil;
    internal object? waitObject;
    internal System.Collections.IEnumerator? Root => _root;

    internal System.Collections.IEnumerator Top => depth == 1 ? _root! : _nested![depth - 2];

    internal void Push(System.Collections.IEnumerator routine)
    {
        if (depth == 0) { _root = routine; depth = 1; return; }
        _nested ??= new System.Collections.IEnumerator[2];
        if (depth - 1 == _nested.Length) Array.Resize(ref _nested, _nested.Length * 2);
        _nested[depth - 1] = routine;
        depth++;
    }

    internal void Pop()
    {
        depth--;
        if (depth == 0) _root = null;
        else _nested![depth - 1] = null!;
    }

    public bool isDone => done;
}

internal enum RoutineWait
{
    None,
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    While,
    FixedUpdate,
    EndOfFrame,
    Routine,
    Operation,
}

/// <summary>A background operation: a scene load or a resource request.</summary>
public class AsyncOperation : YieldInstruction
{
    internal int startFrame;
    bool _done;

    public bool isDone => _done;
    public float progress { get; internal set; }
    public int priority { get; set; }

    /// <summary>For scene loads: while false, the loaded scene waits and does not replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        if (_done) return;
        _done = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}

/// <summary>An asynchronous resource load; done on a later frame, never the frame it started.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal string path = "";
    internal Type type = typeof(object);
    public object? asset { get; internal set; }
}
