/*
 * Runs coroutines as stacks of enumerators: a routine steps until it yields something to wait for,
 * and a Resume method moves it on when that wait is over. Start runs the first slice at once.
 * Advance does the stepping for all of them, and SetWait turns the yielded object into a wait kind
 * plus the frame, time or object to test. Stopping only marks a routine done and sets the dirty
 * flag; Compact removes marked routines after a pass, so indices hold while routines start or stop
 * one another.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs time-sliced routines in the frame order the game relies on.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Coroutine> _routines = new();
    readonly Runtime _rt;
    bool _dirty;

    public RoutineScheduler(Runtime rt) => _rt = rt;

    public int Count => _routines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { owner = owner };
        co.Push(routine);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            // Unity-like: a routine cannot start on an inactive object.
            Debug.LogWarning($"Routine on {owner.name} not started: the object is inactive.");
            // The caller gets a finished routine that was never listed, so another routine that
            // yields it does not hang.
            co.done = true;
            return co;
        }
        // Listed before its first slice runs, so a StopAll called from within that slice finds it.
        _routines.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.done) return;
        co.done = true;
        _dirty = true;
    }

    /// <summary>
    /// Compares by reference: the caller must pass the very enumerator it started, as calling the
    /// iterator method again makes a different one.
    /// </summary>
    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in _routines)
            if (!co.done && ReferenceEquals(co.owner, owner) && ReferenceEquals(co.Root, routine)) Stop(co);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _routines)
            if (!co.done && ReferenceEquals(co.owner, owner)) Stop(co);
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var co in _routines)
            if (!co.done && co.owner is not null && ReferenceEquals(co.owner.gameObject, go)) Stop(co);
    }

    /// <summary>Resumes the routines whose waits are over (not those waiting for a physics step or the frame's end).</summary>
    public void ResumeFrameWaits()
    {
        int frame = _rt.Clock.frameCount;
        double t = _rt.Clock.time, ut = _rt.Clock.unscaledTime;
        // Routines started during the pass land beyond this count; they have already run their
        // first slice in Start.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (co.done) continue;
            bool ready;
            switch (co.wait)
            {
                case RoutineWait.NextFrame: ready = frame > co.waitFrame; break;
                // The frame test makes even a wait of 0 seconds last until a later frame; the
                // small tolerance absorbs rounding in the summed time.
                case RoutineWait.GameSeconds: ready = frame > co.waitFrame && t >= co.waitUntil - 1e-7; break;
                case RoutineWait.RealSeconds: ready = frame > co.waitFrame && ut >= co.waitUntil - 1e-7; break;
                case RoutineWait.Until: ready = frame > co.waitFrame && ((Func<bool>)co.waitObject!)(); break;
                case RoutineWait.While: ready = frame > co.waitFrame && !((Func<bool>)co.waitObject!)(); break;
                // There is no frame test here. If the awaited routine sits earlier in the list and
                // ends in this pass, the waiter goes on in the same pass; one the waiter started
                // itself sits later, so the waiter goes on in the next pass.
                case RoutineWait.Routine: ready = ((Coroutine)co.waitObject!).done; break;
                case RoutineWait.Operation: ready = frame > co.waitFrame && ((AsyncOperation)co.waitObject!).isDone; break;
                default: ready = false; break;
            }
            if (ready) Advance(co);
        }
        Compact();
    }

    public void ResumeAfterFixedStep() => ResumeKind(RoutineWait.FixedUpdate);
    public void ResumeAtEndOfFrame() => ResumeKind(RoutineWait.EndOfFrame);

    /// <summary>
    /// Each index is visited once, so a routine that yields the same kind again waits for the next
    /// call.
    /// </summary>
    void ResumeKind(RoutineWait kind)
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _routines[i];
            if (!co.done && co.wait == kind) Advance(co);
        }
        Compact();
    }

    void Compact()
    {
        if (!_dirty) return;
        _routines.RemoveAll(static c => c.done);
        _dirty = false;
    }

    void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.done) { _dirty = true; return; }
            var top = co.Top;
            bool moved;
            // Without rethrowing, an exception ends the whole routine, including the outer
            // enumerators that were waiting for a nested one.
            if (_rt.Options.RethrowExceptions)
            {
                moved = top.MoveNext();
            }
            else
            {
                try { moved = top.MoveNext(); }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                    co.done = true;
                    _dirty = true;
                    return;
                }
            }
            if (co.done) { _dirty = true; return; } // stopped from inside itself
            if (!moved)
            {
                co.Pop();
                if (co.depth == 0) { co.done = true; co.wait = RoutineWait.None; _dirty = true; return; }
                continue; // the parent goes on at once
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested routine).</summary>
    bool SetWait(Coroutine co, object? y)
    {
        co.waitFrame = _rt.Clock.frameCount;
        co.waitObject = null;
        switch (y)
        {
            case null:
                co.wait = RoutineWait.NextFrame;
                return true;
            case WaitForSeconds w:
                co.wait = RoutineWait.GameSeconds;
                // Counted from the moment of the yield: 2 seconds yielded at time 10 end in the
                // first later frame whose time reaches 12.
                co.waitUntil = _rt.Clock.time + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.wait = RoutineWait.RealSeconds;
                co.waitUntil = _rt.Clock.unscaledTime + r.seconds;
                return true;
            case WaitUntil u:
                co.wait = RoutineWait.Until;
                co.waitObject = u.predicate;
                return true;
            case WaitWhile w:
                co.wait = RoutineWait.While;
                co.waitObject = w.predicate;
                return true;
            case WaitForFixedUpdate:
                co.wait = RoutineWait.FixedUpdate;
                return true;
            case WaitForEndOfFrame:
                co.wait = RoutineWait.EndOfFrame;
                return true;
            case Coroutine other:
                co.wait = RoutineWait.Routine;
                co.waitObject = other;
                return true;
            case AsyncOperation op:
                co.wait = RoutineWait.Operation;
                co.waitObject = op;
                return true;
            // The nested enumerator goes on top of the stack and Advance steps it at once, so
            // entering it costs no frame.
            case IEnumerator nested:
                co.Push(nested);
                return false;
            // Any other yielded value, such as a number, waits one frame just like null.
            default:
                co.wait = RoutineWait.NextFrame;
                return true;
        }
    }

    public void Clear() => _routines.Clear();
}
