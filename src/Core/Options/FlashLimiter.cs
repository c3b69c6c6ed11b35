namespace NimbrelGame.Core.Options;

/// <summary>
/// Rate limit for one source of flashes: with reduced flashing on, a flash is allowed only if fewer than
/// <see cref="GameOptions.MaxFlashesPerSecond"/> were allowed in the last second. Times are real seconds, so a
/// frozen game clock cannot let a burst through. Each flashing effect owns one.
/// </summary>
public sealed class FlashLimiter
{
    private readonly double[] _recent = new double[GameOptions.MaxFlashesPerSecond];
    private int _next;
    private int _count;

    /// <summary>Forgets every counted flash, as a new limiter.</summary>
    public void Reset()
    {
        System.Array.Clear(_recent);
        _next = 0;
        _count = 0;
    }

    /// <summary>True if a flash may start at <paramref name="nowSeconds"/>; an allowed flash is counted.</summary>
    public bool TryFlash(double nowSeconds)
    {
        if (!GameOptions.ReducedFlashing) return true;
        // A clock that went back (a new runtime) cannot keep the budget spent.
        var age = nowSeconds - _recent[_next];
        if (_count == _recent.Length && age >= 0.0 && age < 1.0) return false;
        _recent[_next] = nowSeconds;
        _next = (_next + 1) % _recent.Length;
        if (_count < _recent.Length) _count++;
        return true;
    }
}
