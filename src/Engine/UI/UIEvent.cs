namespace Engine.UI;

/// <summary>
/// A list of callbacks. Listeners a scene wires up (<see cref="AddPersistentListener"/>) stay
/// when code calls <see cref="RemoveAllListeners"/>; listeners added by code do not.
/// </summary>
public class UIEvent
{
    private readonly List<Action> _persistent = new();
    private readonly List<Action> _runtime = new();
    private Action[] _snapshot = [];

    public void AddListener(Action listener) => _runtime.Add(listener);

    public void RemoveListener(Action listener)
    {
        int i = _runtime.LastIndexOf(listener);
        if (i >= 0) _runtime.RemoveAt(i);
    }

    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>A listener that belongs to the scene's wiring.</summary>
    public void AddPersistentListener(Action listener) => _persistent.Add(listener);

    public int listenerCount => _persistent.Count + _runtime.Count;

    /// <summary>Calls the scene's listeners, then code's, in the order they were added.</summary>
    public void Invoke()
    {
        int n = _persistent.Count + _runtime.Count;
        if (n == 0) return;
        // A snapshot, so that listeners may add or remove listeners while being called;
        // a listener that invokes this same event again gets a fresh one.
        bool nested = _invoking;
        var snap = nested ? new Action[n] : (_snapshot.Length >= n ? _snapshot : (_snapshot = new Action[n]));
        _persistent.CopyTo(snap, 0);
        _runtime.CopyTo(snap, _persistent.Count);
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++) snap[i]();
        }
        finally
        {
            if (!nested)
            {
                _invoking = false;
                Array.Clear(snap, 0, n);
            }
        }
    }

    private bool _invoking;
}

public sealed class ButtonClickedEvent : UIEvent;
