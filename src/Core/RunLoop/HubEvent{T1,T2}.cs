/*
 * Passes two values to the handlers in subscription order, and returns normally to the raiser even
 * when one of them throws.
 */
using System;

namespace NimbrelGame.Core.RunLoop;

/// <summary>A hub event with two payload values.</summary>
internal sealed class HubEvent<T1, T2> : HubHandlers<Action<T1, T2>>
{
    public HubEvent(string name) : base(name) { }

    public void Raise(T1 first, T2 second)
    {
        var handlers = Snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](first, second); }
            catch (Exception e) { Report(e); }
        }
    }
}
