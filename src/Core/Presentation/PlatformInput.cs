using System;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// Whether the game runs with the touch layout. The desktop is never a touch device, but the environment variable
/// <see cref="TouchEnvironmentVariable"/> set to 1 forces the touch layout so it can be tried with a mouse.
/// </summary>
public static class PlatformInput
{
    /// <summary>Name of the simulation setting; the touch test does not read it.</summary>
    public const string SimulateKey = "simulate_mobile";

    /// <summary>Set to 1 before start to force the touch layout on the desktop.</summary>
    public const string TouchEnvironmentVariable = "NIMBREL_TOUCH";

    private static bool? _simulated;
    private static bool? _fromEnvironment;

    /// <summary>True on a touch device, or when the touch layout is forced.</summary>
    public static bool IsMobile => _simulated ?? (_fromEnvironment ??= ReadEnvironment());

    /// <summary>Forces the answer of <see cref="IsMobile"/> (tests, tools); null returns to the environment's answer.</summary>
    public static void Simulate(bool? isMobile) => _simulated = isMobile;

    /// <summary>Reads the environment again on the next query; runs at start-up.</summary>
    public static void ResetCaches() => _fromEnvironment = null;

    internal static bool IsForcedBy(string? value) => value?.Trim() == "1";

    // The desktop reports no touch device of its own; only the environment variable turns the layout on.
    private static bool ReadEnvironment() => IsForcedBy(Environment.GetEnvironmentVariable(TouchEnvironmentVariable));
}
