namespace Nimbrel.Sim;

/// <summary>One event of the run's pool and how often it fired.</summary>
public readonly record struct RandomEventCount(string Name, int Count);
