using System.Collections;
using System.Collections.Generic;

namespace Nimbrel.Engine.Coroutines;

/// <summary>
/// A running coroutine: an iterator that yields <c>null</c> (next frame), a <see cref="WaitForSeconds"/>,
/// a <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitUntil"/>, another iterator (run nested) or another
/// <see cref="Coroutine"/> (wait for it to finish). Yielding <see cref="EndOfRun"/> ends the iterator as returning
/// would, but leaves it suspended there; see <see cref="KeptRoutine"/>.
/// </summary>
public sealed class Coroutine
{
    /// <summary>Yielded where one run of a kept iterator ends: the iterator is done for now (a nested one hands
    /// back to its parent at once) and continues after this point when it is run again.</summary>
    public static readonly object EndOfRun = new();

    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double ResumeAt;
    internal bool ResumeOnRealTime;
    internal long LastRunFrame;
    // In the scheduler's list; a handle is reused only once the finished pass has swept it out.
    internal bool Listed;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>The component that owns this coroutine.</summary>
    public Component Owner { get; }

    /// <summary>True once the coroutine has run to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>True when the coroutine ended with its root iterator yielding <see cref="EndOfRun"/>, so that
    /// iterator stands at the start of its next run (false after a stop, a failure or a plain return).</summary>
    public bool EndedAtRest { get; internal set; }

    // A handle that has not run: finished, with routine standing at the start of its first run.
    internal static Coroutine Idle(Component owner, IEnumerator routine) =>
        new(owner, routine) { IsFinished = true, EndedAtRest = true };

    // Starts the handle over on routine, as a new handle for the same owner would be.
    internal void Restart(IEnumerator routine)
    {
        Stack.Clear();
        Stack.Push(routine);
        Waiting = null;
        ResumeAt = 0;
        ResumeOnRealTime = false;
        IsFinished = false;
        EndedAtRest = false;
    }
}
