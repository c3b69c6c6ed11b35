using System;

namespace Nimbrel.Engine.Coroutines;

/// <summary>Suspends a coroutine until the predicate is true; checked once per frame.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;

    public Func<bool> Predicate { get; }
}
