using System.Collections.Generic;
using NimbrelGame.Core.KillRules;

namespace NimbrelGame.Combat;

/// <summary>The enemies a model upgrade has just pushed across the kill line, in registry order.</summary>
public sealed class VersionShockResult
{
    private static readonly List<ICombatTarget> _none = new();
    private readonly List<ICombatTarget> _targets;

    public VersionShockResult(List<ICombatTarget>? targets) => _targets = targets ?? _none;

    /// <summary>An empty result.</summary>
    public static VersionShockResult Empty => new(null);

    public IReadOnlyList<ICombatTarget> Targets => _targets;

    public int NewlyKillableCount => _targets.Count;
}
