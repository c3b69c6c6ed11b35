using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Progression;

// The upgrade queue and its sequence: the version shock and, for the formal V4 Flash release, the benchmark replay.
// Every wait is in real time so the sequence plays on whatever the time scale is.
public sealed partial class ModelUpgradeSystem
{
    /// <summary>The model level of the formal V4 Flash release, whose upgrade replays the benchmark.</summary>
    public const int FormalReleaseLevel = 5;

    public const string VersionShockText = "版本震荡 · {0} 模型跨越斩杀线";
    public const string ReplayTitleText = "基准回放 · 预览版斩杀线";
    /// <summary>The replay's figures: performance and cost of the preview (level 4) and of the release (level 5).</summary>
    public const string ReplayFiguresFormat = "性能 {0} → {1}  ·  成本 {2} → {3}";
    public const float ReplayRadius = 4.8f;
    public const int ReplayGoldPerExecution = 2;
    public const int ReplayScorePerExecution = 20;

    /// <summary>The replay's rivals; the first <see cref="BenchmarkReplayRules.GuaranteedExecutions"/> cross the
    /// release line, the last two do not.</summary>
    public static readonly string[] ReplayRoster =
    {
        "GPT-2", "GPT-3", "BERT", "PaLM", "BLOOM", "Llama", "Code Llama", "Mistral", "Gemma", "Phi", "Qwen", "GLM",
        "Yi", "Kimi", "Gemini", "GitHub Copilot", "PPT 模型", "Token 吞金怪",
    };

    public static readonly Color VersionShockColor = new(1f, 0.2f, 0.15f, 1f);
    public static readonly Color ReplayTitleColor = new(0.25f, 0.78f, 1f, 1f);
    public static readonly Color ReplayFiguresColor = new(1f, 0.85f, 0.15f, 1f);

    private static readonly WaitForSecondsRealtime CaptureDelay = new(0.35f);
    private static readonly WaitForSecondsRealtime TargetInterval = new(0.07f);
    private static readonly WaitForSecondsRealtime ReplayStepDelay = new(0.45f);
    private static readonly WaitForSecondsRealtime MarkInterval = new(0.04f);
    private static readonly Vector3 VersionShockOffset = new(0f, 2.5f, 0f);
    private static readonly Vector3 ReplayTextOffset = new(0f, 3.4f, 0f);

    private static readonly Dictionary<int, string> VersionShockLines = new();

    private readonly List<BenchmarkProjection> _projections = new(BenchmarkReplayRules.ProjectionCount);
    private readonly ReplayFigures _replayFigures = new();
    // PERF: the queue's routine and the sequence and replay it nests are kept iterators, started again per upgrade.
    private readonly KeptRoutine _upgradeQueue;
    private readonly List<ICombatTarget> _shockTargets = new(2 * GameConfig.MaxEnemies);
    private int _sequenceLevel;
    private int _replayed;

    /// <summary>Rivals executed by the last sequence (version shock and replay together).</summary>
    public int LastShockExecutions { get; private set; }

    /// <summary>Raised when a sequence has played, before the feature choice it leads to opens.</summary>
    public event Action<UpgradeSequenceSummary>? OnSequenceFinished;

    /// <summary>Queues an upgrade's sequence; the queue's routine starts when it is not already running.</summary>
    public void HandleModelUpgraded(int newLevel)
    {
        _pendingUpgrades.Enqueue(newLevel);
        if (!_processingUpgrades && IsActiveAndEnabled) _upgradeQueue.Start();
    }

    // One run per start: plays the queued upgrades' sequences one after another.
    private IEnumerator UpgradeQueueRuns(IEnumerator sequence)
    {
        while (true)
        {
            _processingUpgrades = true;
            while (_pendingUpgrades.Count > 0)
            {
                var level = _pendingUpgrades.Dequeue();
                FindScreens();
                while (!ReadyForSequence()) yield return null;
                _sequenceLevel = level;
                yield return sequence;
            }
            _processingUpgrades = false;
            yield return Coroutine.EndOfRun;
        }
    }

    // A sequence starts from play only: not over an open shop, feature choice, pause or finished run.
    private bool ReadyForSequence()
    {
        if (_featureSelection is { IsShowing: true }) return false;
        return GameManager.Instance is not { } gm || gm.State == GameState.Playing;
    }

    // One run per upgrade (its level in _sequenceLevel): the version shock, the replay at the formal release, then
    // the feature choice.
    private IEnumerator UpgradeSequenceRuns(IEnumerator replay)
    {
        while (true)
        {
            var newLevel = _sequenceLevel;
            FindScreens();
            var gm = GameManager.Instance;
            gm?.SetState(GameState.Upgrading);

            // Captured at once, before any refresh could evaluate the rivals against the new figures.
            var targets = _shockTargets;
            targets.Clear();
            (_killLine is { IsDestroyed: false } k ? k : KillLineSystem.Instance)?.CaptureVersionShockTargets(targets);
            yield return CaptureDelay;

            var executed = 0;
            for (var i = 0; i < targets.Count; i++)
            {
                if (RunEnded()) break;
                var target = targets[i];
                if (KillLineSystem.IsAlive(target) && target.Execute(ExecutionSource.VersionShock, ExecutionRewardPolicy.VersionShock))
                {
                    executed++;
                    CameraShake.Shake(0.08f, 0.12f);
                }
                yield return TargetInterval;
            }
            targets.Clear();

            var shockExecuted = executed;
            _replayed = 0;
            if (newLevel == FormalReleaseLevel && !RunEnded())
            {
                yield return replay;
                executed += _replayed;
            }

            LastShockExecutions = executed;
            if (executed > 0)
            {
                ShowPopup(PlayerPosition() + VersionShockOffset, VersionShockLine(executed), VersionShockColor, 28);
            }

            while (_upgradeAnimation is { IsPlaying: true }) yield return null;
            OnSequenceFinished?.Invoke(new UpgradeSequenceSummary(newLevel, shockExecuted, executed - shockExecuted));

            // A run that ended during the sequence keeps its game-over state.
            if (!RunEnded())
            {
                _featureSelection?.ShowSelection();
                gm = GameManager.Instance;
                if (gm is { State: GameState.Upgrading }) gm.SetState(GameState.Playing);
            }
            yield return Coroutine.EndOfRun;
        }
    }

    // The scripted replay, one run per formal release: sixteen of eighteen rival projections cross the release line
    // and are executed; _replayed receives the number executed.
    private IEnumerator BenchmarkReplayRuns()
    {
        while (true)
        {
            var centre = PlayerPosition();
            ShowPopup(centre + ReplayTextOffset, ReplayTitleText, ReplayTitleColor, 24);

            PrepareReplay();
            for (var i = 0; i < _projections.Count; i++)
            {
                var angle = i * MathF.Tau / ReplayRoster.Length;
                _projections[i].Show(centre + new Vector3(MathF.Cos(angle) * ReplayRadius, MathF.Sin(angle) * ReplayRadius, 0f));
            }
            yield return ReplayStepDelay;

            ShowPopup(centre + ReplayTextOffset, _replayFigures.Text, ReplayFiguresColor, 27);
            yield return ReplayStepDelay;

            for (var i = 0; i < _projections.Count; i++)
            {
                if (!_projections[i].CrossesReleaseLine) continue;
                _projections[i].MarkKillable();
                yield return MarkInterval;
            }

            var executed = 0;
            for (var i = 0; i < _projections.Count; i++)
            {
                if (!_projections[i].CrossesReleaseLine) continue;
                _projections[i].ExecuteProjection();
                executed++;
                LivePlayer?.AddGold(ReplayGoldPerExecution);
                GameManager.NotifyScoreBonus(ReplayScorePerExecution);
                CameraShake.Shake(0.08f, 0.14f);
                yield return TargetInterval;
            }

            for (var i = 0; i < _projections.Count; i++)
            {
                if (!_projections[i].IsDestroyed) GameObject.Destroy(_projections[i].GameObject);
            }
            _projections.Clear();
            _replayed = executed;
            yield return Coroutine.EndOfRun;
        }
    }

    /// <summary>The replay's figures line, read from the model table so a designer's table cannot make it lie.</summary>
    public static string ReplayFiguresText()
    {
        var preview = FormalReleaseLevel - 1;
        return string.Format(CultureInfo.InvariantCulture, ReplayFiguresFormat,
            GameConfig.GetPerformanceIndex(preview), GameConfig.GetPerformanceIndex(FormalReleaseLevel),
            GameConfig.GetUsageCost(preview), GameConfig.GetUsageCost(FormalReleaseLevel));
    }

    /// <summary>
    /// PERF: the replay's projections, built inactive (with their texts) before it plays, and its figures line; both
    /// are made at the run's start and again only when a replay has used the projections up or the table changed.
    /// </summary>
    private void PrepareReplay()
    {
        _replayFigures.Refresh();
        var ready = _projections.Count == ReplayRoster.Length;
        for (var i = 0; ready && i < _projections.Count; i++) ready = !_projections[i].IsDestroyed;
        if (ready) return;
        for (var i = 0; i < _projections.Count; i++)
        {
            if (!_projections[i].IsDestroyed) GameObject.Destroy(_projections[i].GameObject);
        }
        _projections.Clear();
        for (var i = 0; i < ReplayRoster.Length; i++)
        {
            _projections.Add(BenchmarkProjection.Create(ReplayRoster[i], Vector3.Zero,
                i < BenchmarkReplayRules.GuaranteedExecutions, active: false));
        }
    }

    /// <summary>Version shock lines made at the start: a sequence rarely executes more (the replay alone takes 16).</summary>
    public const int PreparedShockLines = 64;

    /// <summary>The version shock's line for <paramref name="executed"/> rivals; the same few counts recur.</summary>
    public static string VersionShockLine(int executed)
    {
        if (!VersionShockLines.TryGetValue(executed, out var text))
        {
            text = string.Format(CultureInfo.InvariantCulture, VersionShockText, executed);
            VersionShockLines[executed] = text;
        }
        return text;
    }

    // The figures line, formatted again only when the model table's figures change.
    private sealed class ReplayFigures
    {
        private (float, float, float, float) _figures = (float.NaN, 0f, 0f, 0f);

        public string Text { get; private set; } = string.Empty;

        public void Refresh()
        {
            var preview = FormalReleaseLevel - 1;
            var figures = (GameConfig.GetPerformanceIndex(preview), GameConfig.GetPerformanceIndex(FormalReleaseLevel),
                GameConfig.GetUsageCost(preview), GameConfig.GetUsageCost(FormalReleaseLevel));
            if (figures.Equals(_figures) && Text.Length > 0) return;
            _figures = figures;
            Text = ReplayFiguresText();
        }
    }

    // The screens may be built after this system (or replaced); look again whenever one is missing.
    private void FindScreens()
    {
        if (_featureSelection is null or Component { IsDestroyed: true })
        {
            _featureSelection = GameObject.FindFirst<IFeatureSelectionScreen>();
        }
        if (_upgradeAnimation is null or Component { IsDestroyed: true })
        {
            _upgradeAnimation = GameObject.FindFirst<IUpgradeAnimation>();
        }
    }

    private Vector3 PlayerPosition() => LivePlayer?.Position ?? Vector3.Zero;

    private static bool RunEnded() => GameManager.Instance is { State: GameState.GameOver };
}
