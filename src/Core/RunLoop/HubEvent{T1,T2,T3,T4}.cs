/*
 * Passes four values to the handlers in subscription order; one removed during a raise still gets
 * that raise, since the loop walks the old array.
 */
using System;

namespace NimbrelGame.Core.RunLoop;

/// <summary>A hub event with four payload values.</summary>
internal sealed class HubEvent<T1, T2, T3, T4> : HubHandlers<Action<T1, T2, T3, T4>>
{
    public HubEvent(string name) : base(name) { }

    public void Raise(T1 first, T2 second, T3 third, T4 fourth)
    {
        var handlers = Snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](first, second, third, fourth); }
            catch (Exception e) { Report(e); }
        }
    }
}
