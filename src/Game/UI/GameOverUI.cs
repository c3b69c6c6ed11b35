using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.UI;

/// <summary>
/// The end-of-run panel: the title by outcome, the run's statistics and score, the market report, the one revive
/// of a run, and the ways out (restart, main menu, quit, leaderboard). It shows on the player's death or when the
/// run completes, whichever comes first, and hides again only on a revive. The widgets are handed over by the
/// scene; every missing one skips its part. Escape or gamepad B moves the focus to the main-menu button.
/// </summary>
public sealed partial class GameOverUI : Component, IUpdatable
{
    public const string RevivePlacement = "revive";
    public const string ReviveLabelText = "免费复活";
    public const string AdFailedText = "广告未完成，复活取消";
    public const string RevivedText = "模型重启 · 满血复活";
    public const float ReviveInvincibilitySeconds = 3f;
    public const string HudName = "HUD";

    private static readonly Color AdFailedColor = new(1f, 0.5f, 0.2f, 1f);
    private static readonly Color RevivedColor = new(0.35f, 1f, 0.55f, 1f);
    private static readonly Vector3 AdFailedOffset = new(0f, 2f, 0f);
    private static readonly Vector3 RevivedOffset = new(0f, 2.5f, 0f);

    public PlayerStats? playerStats;
    public GameObject? panel;
    public UIText? titleLabel;
    public UIText? statsLabel;
    public UIText? marketReportLabel;
    public UIButton? restartButton;
    public UIButton? quitButton;
    public UIButton? mainMenuButton;
    public UIButton? reviveButton;
    public UIText? reviveLabel;
    public UIButton? leaderboardButton;

    /// <summary>The in-run HUD, hidden while the panel shows; by default the object "HUD" under this canvas.</summary>
    public GameObject? hud;

    /// <summary>Made non-interactable once a way out was chosen, so nothing else fires during the transition.</summary>
    public CanvasGroup? contentGroup;

    private bool _shown;
    private bool _leaving;
    private bool _subscribed;
    private GameState _stateBeforeEnd = GameState.Playing;

    /// <summary>True while the panel shows for the current end of the run.</summary>
    public bool IsShown => _shown;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        playerStats ??= PlayerStats.Instance;
        if (restartButton is not null) restartButton.OnClick += Restart;
        if (mainMenuButton is not null) mainMenuButton.OnClick += ReturnToMainMenu;
        if (quitButton is not null) quitButton.OnClick += Application.Quit;
        if (reviveButton is not null) reviveButton.OnClick += RequestRevive;
        if (leaderboardButton is not null) leaderboardButton.OnClick += OpenLeaderboard;
        GameManager.OnPlayerDeath += ShowPanel;
        GameManager.OnStateChanged += HandleStateChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        GameManager.OnPlayerDeath -= ShowPanel;
        GameManager.OnStateChanged -= HandleStateChanged;
        _subscribed = false;
    }

    public void Update()
    {
        if (!_shown || _leaving) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.B))
        {
            if (mainMenuButton is { IsActiveAndEnabled: true } back) back.Focus();
        }
    }

    /// <summary>Shows and fills the panel; ignored while it already shows for this end of the run.</summary>
    public void ShowPanel()
    {
        if (_shown) return;
        _shown = true;
        playerStats ??= PlayerStats.Instance;
        if (panel is not null)
        {
            panel.SetActive(true);
            panel.GetComponent<RectTransform>()?.BringToFront();
        }
        SetHudVisible(false);

        // Without a run to read there is nothing to revive; the texts stay as they are.
        if (GameManager.Instance is { } manager) Fill(manager);
        else reviveButton?.GameObject.SetActive(false);
        FocusFirst();
    }

    /// <summary>The revive offer's button: the device's free revive at once, otherwise after a rewarded advert.</summary>
    public void RequestRevive()
    {
        if (GameManager.Instance is not { } manager || !CanRevive(manager)) return;
        if (GameManager.FreeReviveAvailable)
        {
            GameManager.ConsumeFreeRevive();
            Revive();
            return;
        }
        AdService.ShowRewardedAd(RevivePlacement, Revive, ShowAdFailed);
    }

    /// <summary>Brings the player back with full health and a moment of invulnerability, and resumes the run.</summary>
    public void Revive()
    {
        if (GameManager.Instance is not { } manager || PlayerOrNull() is not { } stats) return;
        if (!CanRevive(manager) || !manager.BeginRevive()) return;

        stats.Heal(stats.MaxHP);
        stats.GetComponent<PlayerController>()?.GrantInvincibility(ReviveInvincibilitySeconds);
        AudioManager.Instance?.PlayUpgrade();

        _shown = false;
        panel?.SetActive(false);
        SetHudVisible(true);
        manager.SetState(_stateBeforeEnd == GameState.FeatureSelect ? GameState.FeatureSelect : GameState.Playing);
        GameManager.NotifyShowPopup(RevivedText, stats.Position + RevivedOffset, RevivedColor, 18);
    }

    /// <summary>A new run with the stored mode and difficulty.</summary>
    public void Restart() => Leave(GameConfig.SceneGameScene);

    public void ReturnToMainMenu()
    {
        if (!CanLeave) return;
        // The menu runs on game time too (its button effects); the frozen arena must not come along.
        Time.TimeScale = 1f;
        Leave(GameConfig.SceneMainMenu);
    }

    // A transition already running would drop the request, and the panel would wait for a scene that never comes.
    private bool CanLeave => !_leaving && !SceneTransition.Instance.IsTransitioning;

    private void Leave(string scene)
    {
        if (!CanLeave) return;
        _leaving = true;
        if (contentGroup is not null) contentGroup.Interactable = false;
        SceneTransition.TransitionTo(scene);
    }

    // Only an unfinished or lost run that is over and not yet revived can come back; a won run never does.
    private bool CanRevive(GameManager manager) =>
        _shown && !_leaving && !manager.HasRevivedThisRun && manager.CurrentRunResult is not { victory: true };

    private void HandleStateChanged(GameState state)
    {
        if (state == GameState.GameOver)
        {
            ShowPanel();
            return;
        }
        _stateBeforeEnd = state;
    }

    private void Fill(GameManager manager)
    {
        var result = manager.CurrentRunResult;
        var stats = PlayerOrNull();
        var reviveOffered = result is not { victory: true } && !manager.HasRevivedThisRun && GameManager.FreeReviveAvailable;
        reviveButton?.GameObject.SetActive(reviveOffered);
        if (reviveOffered && reviveLabel is not null) reviveLabel.Text = ReviveLabelText;
        // No platform service offers a leaderboard page yet; the button appears once one does.
        leaderboardButton?.GameObject.SetActive(false);

        if (titleLabel is not null)
        {
            titleLabel.Text = GameOverTexts.Title(result);
            titleLabel.Color = GameOverTexts.TitleColor(result);
        }
        if (statsLabel is not null) statsLabel.Text = GameOverTexts.Stats(manager, stats, result);
        AlignStatsUnderHeading();
        if (marketReportLabel is not null)
        {
            marketReportLabel.Text = GameOverTexts.MarketReport(stats, manager.TotalKillExecutions, manager.TotalKills, result,
                manager.MetFableBossThisRun);
        }
    }

    private void FocusFirst()
    {
        if (reviveButton is { IsActiveAndEnabled: true } revive) revive.Focus();
        else if (restartButton is { IsActiveAndEnabled: true } restart) restart.Focus();
        else mainMenuButton?.Focus();
    }

    private void ShowAdFailed()
    {
        var at = PlayerOrNull() is { } stats ? stats.Position + AdFailedOffset : Vector3.Zero;
        GameManager.NotifyShowPopup(AdFailedText, at, AdFailedColor, 16);
    }

    private static void OpenLeaderboard() => Log.Info("[GameOverUI] 排行榜暂不可用");

    private PlayerStats? PlayerOrNull()
    {
        if (playerStats is { IsDestroyed: true }) playerStats = null;
        return playerStats ??= PlayerStats.Instance;
    }

    private void SetHudVisible(bool visible)
    {
        if (hud is { IsDestroyed: true }) hud = null;
        hud ??= FindHud();
        hud?.SetActive(visible);
    }

    // The HUD lives under this canvas or on a canvas of its own; looked up when needed, so either build order works.
    private GameObject? FindHud()
    {
        if (GameObject.GetComponentInParent<Canvas>() is { } own && FindByName(own.Transform, HudName) is { } mine) return mine;
        var canvases = UIEventSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var t = canvases[i].Transform;
            if (t.GameObject.Name == HudName) return t.GameObject;
            if (FindByName(t, HudName) is { } found) return found;
        }
        return null;
    }

    private static GameObject? FindByName(Transform parent, string name)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (string.Equals(child.GameObject.Name, name, System.StringComparison.Ordinal)) return child.GameObject;
            if (FindByName(child, name) is { } found) return found;
        }
        return null;
    }
}
