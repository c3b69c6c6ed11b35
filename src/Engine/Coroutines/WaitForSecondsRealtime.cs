namespace Nimbrel.Engine.Coroutines;

/// <summary>Suspends a coroutine for a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
