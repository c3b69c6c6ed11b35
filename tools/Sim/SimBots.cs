namespace Nimbrel.Sim;

/// <summary>The bots the simulator knows, by their command-line name.</summary>
public static class SimBots
{
    public static bool IsKnown(string name) => name == "idle";

    public static ISimBot Create(string name) => name switch
    {
        _ => new IdleBot(),
    };
}
