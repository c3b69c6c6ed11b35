/*
 * Calls parameterless handlers in the order they were added; one added during a raise is first
 * called by the next raise.
 */
using System;

namespace NimbrelGame.Core.RunLoop;

/// <summary>A hub event without payload.</summary>
internal sealed class HubEvent : HubHandlers<Action>
{
    public HubEvent(string name) : base(name) { }

    public void Raise()
    {
        var handlers = Snapshot;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Report(e); }
        }
    }
}
