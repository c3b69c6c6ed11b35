using System.Collections;
using System.Collections.Generic;

namespace Nimbrel.Engine.Coroutines;

/// <summary>
/// A running coroutine: an iterator that yields <c>null</c> (next frame), a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitUntil"/>, another iterator (run nested) or another
/// <see cref="Coroutine"/> (wait for it to finish).
/// </summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal bool ResumeOnRealTime;
    internal long LastRunFrame;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>The component that owns this coroutine.</summary>
    public Component Owner { get; }

    /// <summary>True once the coroutine has run to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }
}
