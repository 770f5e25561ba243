namespace Vantric.Engine.UI;

/// <summary>
/// A list of handlers that templates bind (a button's press handlers). Invoking runs the handlers
/// present when the call began, in the order they were added; adding or removing during the call
/// takes effect next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();
    private Action[] _snapshot = Array.Empty<Action>();

    /// <summary>Number of handlers bound.</summary>
    public int Count => _handlers.Count;

    /// <summary>Binds a handler; it runs after those bound before it.</summary>
    public void Add(Action handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    /// <summary>Unbinds a handler; false when it was not bound.</summary>
    public bool Remove(Action handler) => _handlers.Remove(handler);

    /// <summary>Unbinds every handler.</summary>
    public void Clear() => _handlers.Clear();

    /// <summary>Runs the handlers.</summary>
    public void Invoke()
    {
        int n = _handlers.Count;
        if (n == 0) return;
        // A handler may invoke this same event again (rare): give the inner call its own copy.
        var snap = _snapshot.Length >= n && !_invoking ? _snapshot : new Action[n];
        if (!_invoking) _snapshot = snap;
        _handlers.CopyTo(0, snap, 0, n);
        bool outer = !_invoking;
        _invoking = true;
        try
        {
            for (int i = 0; i < n; i++) snap[i]();
        }
        finally
        {
            if (outer) { _invoking = false; Array.Clear(snap, 0, n); }
        }
    }

    private bool _invoking;
}
