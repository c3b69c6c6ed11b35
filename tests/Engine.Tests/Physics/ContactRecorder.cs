using System.Collections.Generic;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Engine.Tests.Physics;

/// <summary>Records every contact event; <see cref="OnEvent"/> lets a test react inside the dispatch.</summary>
internal sealed class ContactRecorder : IPhysicsListener
{
    public List<ContactEvent> Events { get; } = new();

    public System.Action<ContactEvent>? OnEvent { get; set; }

    public void OnContact(in ContactEvent contact)
    {
        Events.Add(contact);
        OnEvent?.Invoke(contact);
    }

    /// <summary>The pair as (lower index, higher index), whichever side the world put first.</summary>
    public static (ColliderHandle, ColliderHandle) Key(ColliderHandle a, ColliderHandle b) =>
        a.Index < b.Index ? (a, b) : (b, a);
}
