using System;

namespace NimbrelGame.Combat;

/// <summary>
/// Tells the game module that a hit executed a rival twice over (a double execution). The combat module cannot
/// name the listeners, so they subscribe here.
/// </summary>
public static class DoubleExecutionNotice
{
    public static event Action? OnDoubleExecution;

    public static void Report() => OnDoubleExecution?.Invoke();
}
