using System;

namespace Nimbrel.Sim;

/// <summary>The bots the simulator knows, by their command-line name.</summary>
public static class SimBots
{
    public const string Idle = "idle";
    public const string Circle = "circle";
    public const string Kite = "kite";
    public const string Random = "random";

    /// <summary>Every bot name, in the order the usage lists them.</summary>
    public static readonly string[] Names = [Idle, Circle, Kite, Random];

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    public static ISimBot Create(string name, int seed = 0) => name switch
    {
        Random => new RandomBot(seed),
        Circle => new CircleBot(),
        Kite => new KiteBot(),
        Idle => new IdleBot(),
        _ => throw new ArgumentException($"unknown bot '{name}'", nameof(name)),
    };
}
