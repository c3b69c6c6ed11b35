using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;

namespace NimbrelGame.Progression;

/// <summary>
/// Every feature of the game and the run's share of them: offers up to a few eligible features at a time and
/// takes a chosen one out for the rest of the run. Daily challenges and zero-shot builds draw their offers from the
/// run seed, so every player of that seed sees the same cards in the same order.
/// </summary>
public sealed class FeaturePool : Component
{
    /// <summary>The resource folder holding one JSON asset per feature.</summary>
    public const string ResourceFolder = "ModelFeature";

    // Mixed into the per-slot seed so slots and consecutive offers draw from unrelated streams.
    private const int SlotSeedStep = 7919;
    private const int RollSeedStep = 104729;

    public ModelFeature[]? allFeatures;

    /// <summary>Chosen this run, in order.</summary>
    public readonly List<ModelFeature> selectedFeatures = new();

    /// <summary>Not yet chosen, in <see cref="allFeatures"/> order.</summary>
    public readonly List<ModelFeature> availablePool = new();

    private readonly List<ModelFeature> _eligible = new();
    // PERF: one generator re-seeded for each slot of a seeded roll, rather than a new one per slot.
    private readonly RandomGenerator _slotRandom = new(0);
    private int _rollIndex;

    public event Action<ModelFeature>? OnFeatureSelected;

    /// <summary>How many offers have been rolled this run.</summary>
    public int RollIndex => _rollIndex;

    protected override void OnCreate()
    {
        if (allFeatures is null || allFeatures.Length == 0) LoadAllFeatures();
        ResetPool();
    }

    public void LoadAllFeatures() => allFeatures = Resources.LoadAllJson<ModelFeature>(ResourceFolder);

    public void ResetPool()
    {
        selectedFeatures.Clear();
        availablePool.Clear();
        _rollIndex = 0;
        if (allFeatures is null) return;
        // Room for the whole catalogue, so neither a roll nor a pick grows a list mid-run.
        _eligible.EnsureCapacity(allFeatures.Length);
        selectedFeatures.EnsureCapacity(allFeatures.Length);
        foreach (var feature in allFeatures)
        {
            if (feature is not null) availablePool.Add(feature);
        }
    }

    /// <summary>
    /// Up to <paramref name="count"/> distinct features the model at <paramref name="currentLevel"/> may take;
    /// empty when none is eligible.
    /// </summary>
    public ModelFeature[] RollFeatures(int count, int currentLevel)
    {
        var n = Eligible(count, currentLevel);
        if (n == 0) return Array.Empty<ModelFeature>();
        var result = new ModelFeature[n];
        Draw(result);
        return result;
    }

    /// <summary>
    /// As <see cref="RollFeatures(int, int)"/> with as many cards as <paramref name="into"/> holds, written to its
    /// start; returns how many were rolled.
    /// </summary>
    public int RollFeatures(Span<ModelFeature> into, int currentLevel)
    {
        var n = Eligible(into.Length, currentLevel);
        if (n > 0) Draw(into[..n]);
        return n;
    }

    // Gathers the features the model may take; how many cards an offer of count holds (0: no offer).
    private int Eligible(int count, int currentLevel)
    {
        _eligible.Clear();
        foreach (var feature in availablePool)
        {
            if (feature.unlockLevel <= currentLevel) _eligible.Add(feature);
        }
        if (_eligible.Count == 0 || count <= 0) return 0;
        return Math.Min(count, _eligible.Count);
    }

    private void Draw(Span<ModelFeature> result)
    {
        var n = result.Length;
        var seeded = SeededRunSeed(out var runSeed);
        for (var i = 0; i < n; i++)
        {
            int pick;
            if (seeded)
            {
                _slotRandom.InitState(unchecked(i * SlotSeedStep + runSeed + _rollIndex * RollSeedStep));
                pick = _slotRandom.Range(0, _eligible.Count);
            }
            else
            {
                pick = GameRandom.Range(0, _eligible.Count);
            }
            result[i] = _eligible[pick];
            _eligible.RemoveAt(pick);
        }
        _eligible.Clear();
        _rollIndex++;
    }

    public void SelectFeature(ModelFeature? feature)
    {
        if (feature is null) return;
        selectedFeatures.Add(feature);
        // By reference: a feature has no equality of its own, and the first pick comes mid-play.
        ReferenceList.Remove(availablePool, feature);
        OnFeatureSelected?.Invoke(feature);
    }

    public int GetSelectedCount(FeatureCategory category)
    {
        var n = 0;
        foreach (var feature in selectedFeatures)
        {
            if (feature.category == category) n++;
        }
        return n;
    }

    private static bool SeededRunSeed(out int seed)
    {
        seed = 0;
        if (GameManager.Instance?.CurrentRunRules is not { } rules) return false;
        seed = rules.definition.seed;
        return rules.definition.mode == GameModeType.DailyChallenge || rules.HasModifier(RunModifierType.ZeroShotBuild);
    }
}
