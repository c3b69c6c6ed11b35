using System;
using System.Globalization;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;
using NimbrelGame.UI;

namespace NimbrelGame.Desktop;

/// <summary>Plays a boss rush on its own (<c>--boss-rush</c>): the player takes no damage and the card after each
/// boss is taken by itself, and the managed heap after a full collection is logged whenever a boss dies, so growth
/// from one boss to the next can be read off the log.</summary>
internal sealed class BossRushAtStart : Component, IUpdatable
{
    // Long enough to see the cards, short enough that the rush keeps moving.
    private const float CardSeconds = 1.5f;

    private bool _restored;
    private int? _storedMode;
    private int _bossKills;
    private float _cardShownFor;

    /// <summary>Stores the boss rush as the chosen mode before the arena reads it; the player's own choice comes
    /// back once the run has started.</summary>
    public static void Register(EngineRuntime runtime)
    {
        int? stored = null;
        runtime.Hooks.Add(RuntimeHookStage.BeforeFirstSceneLoad, () =>
        {
            if (Prefs.HasKey(GameManager.SelectedModeKey)) stored = Prefs.GetInt(GameManager.SelectedModeKey);
            Prefs.SetInt(GameManager.SelectedModeKey, (int)GameModeType.BossRush);
        });
        runtime.Hooks.Add(RuntimeHookStage.AfterFirstSceneLoad, () =>
        {
            var obj = new GameObject(nameof(BossRushAtStart));
            obj.AddComponent(new BossRushAtStart { _storedMode = stored });
        });
    }

    public void Update()
    {
        if (GameManager.Instance is not { State: not GameState.MainMenu } manager) return;
        RestoreStoredMode();
        if (PlayerStats.Instance is { } stats) stats.DamageReduction = 1f;
        if (manager.TotalBossKills != _bossKills)
        {
            _bossKills = manager.TotalBossKills;
            var heap = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[BossRush] boss {_bossKills} down heapMB={heap:F1} frame={Time.FrameCount}"));
        }
        PickCard();
    }

    private void RestoreStoredMode()
    {
        if (_restored) return;
        _restored = true;
        if (_storedMode is { } mode) Prefs.SetInt(GameManager.SelectedModeKey, mode);
        else Prefs.DeleteKey(GameManager.SelectedModeKey);
    }

    private void PickCard()
    {
        if (GameObject.FindFirst<FeatureSelectionUI>() is not { IsShowing: true } choice)
        {
            _cardShownFor = 0f;
            return;
        }
        _cardShownFor += Time.UnscaledDeltaTime;
        if (_cardShownFor >= CardSeconds) choice.Select(0);
    }
}
