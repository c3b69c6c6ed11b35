/*
 * Passes one value to the handlers in turn on the caller's stack, so Raise returns only after the
 * last has finished.
 */
using System;

namespace NimbrelGame.Core.RunLoop;

/// <summary>A hub event with one payload value.</summary>
internal sealed class HubEvent<T> : HubHandlers<Action<T>>
{
    public HubEvent(string name) : base(name) { }

    public void Raise(T value)
    {
        var handlers = Snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { Report(e); }
        }
    }
}
