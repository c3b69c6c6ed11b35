using System;

namespace NimbrelGame.Core.RunLoop;

/// <summary>
/// Subscribers of one hub event, kept as a copy-on-write array: raising walks the array it started with,
/// so a handler may subscribe or unsubscribe (itself included) while the event is being raised, and raising
/// allocates nothing. A handler that throws is logged and the others still run.
/// </summary>
internal abstract class HubHandlers<TDelegate> where TDelegate : Delegate
{
    private readonly string _name;
    private TDelegate[] _handlers = Array.Empty<TDelegate>();

    protected HubHandlers(string name) => _name = name;

    public bool HasSubscribers => _handlers.Length > 0;

    public int Count => _handlers.Length;

    protected TDelegate[] Snapshot => _handlers;

    public void Add(TDelegate? handler)
    {
        if (handler is null) return;
        var old = _handlers;
        var next = new TDelegate[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[old.Length] = handler;
        _handlers = next;
    }

    /// <summary>Removes the last subscription of <paramref name="handler"/>, as C# events do.</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        var old = _handlers;
        for (var i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler)) continue;
            var next = new TDelegate[old.Length - 1];
            Array.Copy(old, 0, next, 0, i);
            Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            _handlers = next;
            return;
        }
    }

    protected void Report(Exception e) => Nimbrel.Engine.Log.Error($"[GameManager] {_name} handler failed: {e}");
}
