using System;
using System.Collections;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Coroutines;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;
using NimbrelGame.Progression;

namespace NimbrelGame.UI;

/// <summary>
/// The run's feature choice: it decides when a choice is offered (after every model upgrade, when the story's
/// experience bar fills, on the endless mode's even waves at the top version, at boss-rush intermissions), rolls
/// up to three cards from the <see cref="FeaturePool"/>, and on a pick records the feature, applies it to the
/// player and returns the game to <see cref="GameState.Playing"/>. Requests that arrive while a choice, the shop,
/// the pause menu or the end-of-run screen is up wait in a queue and are served one after another.
/// </summary>
public sealed partial class FeatureSelectionUI : Component, IUpdatable, IFeatureSelectionScreen
{
    public const int CardCount = 3;

    /// <summary>Real seconds between a pick and the next queued choice.</summary>
    public const float QueueGapSeconds = 0.35f;

    public FeaturePool? featurePool;
    public PlayerStats? playerStats;
    public GameObject? panel;
    public UIText? titleLabel;

    public readonly UIButton?[] cardButtons = new UIButton?[CardCount];
    public readonly UIText?[] nameTexts = new UIText?[CardCount];
    public readonly UIText?[] descriptionTexts = new UIText?[CardCount];
    public readonly UIText?[] quipTexts = new UIText?[CardCount];
    public readonly UIText?[] tagTexts = new UIText?[CardCount];
    public readonly UIText?[] iconTexts = new UIText?[CardCount];
    public readonly UIImage?[] iconBackgrounds = new UIImage?[CardCount];

    /// <summary>The card roots that move (each holds its button); found on the buttons' parents when unset.</summary>
    public readonly FeatureCardFX?[] cardRoots = new FeatureCardFX?[CardCount];

    // The waits a pick makes are the same every time; the chosen card's animation sets the first.
    private static readonly WaitForSecondsRealtime ChosenCardWait = new(FeatureCardFX.ChosenSeconds);
    private static readonly WaitForSecondsRealtime QueueGapWait = new(QueueGapSeconds);

    private readonly FeatureCardFX?[] _cardFXs = new FeatureCardFX?[CardCount];
    private readonly Action _onBonusFeature;
    private readonly Action<float> _onIntermission;
    private readonly Action<GameState> _onStateChanged;
    private readonly Action[] _onCardClicks = new Action[CardCount];
    // PERF: the pick is a kept routine, and each offer is rolled into the kept array of its card count.
    private readonly KeptRoutine _pick;
    private readonly ModelFeature[][] _choiceArrays = new ModelFeature[CardCount + 1][];
    private readonly ModelFeature[] _rolled = new ModelFeature[CardCount];
    private int _pickIndex;

    private ModelFeature[] _currentChoices = Array.Empty<ModelFeature>();

    /// <summary>Raised when a choice opens, with the cards offered, left to right.</summary>
    public event Action<IReadOnlyList<ModelFeature>>? OnChoiceOpened;
    private bool _selecting;
    private bool _serving;
    private int _pendingSelections;
    private GameState _lastState;
    private bool _hudHiddenByGuard;
    private bool _emptyRevive;

    public FeatureSelectionUI()
    {
        _onBonusFeature = HandleBonusFeatureRequested;
        _onIntermission = HandleRunIntermission;
        _onStateChanged = HandleStateChanged;
        for (var i = 0; i < CardCount; i++)
        {
            var index = i;
            _onCardClicks[i] = () => OnCardClicked(index);
        }
        _pick = new KeptRoutine(this, PickRuns);
        _choiceArrays[0] = Array.Empty<ModelFeature>();
        for (var n = 1; n <= CardCount; n++) _choiceArrays[n] = new ModelFeature[n];
    }

    public bool IsShowing => panel is { IsDestroyed: false, ActiveSelf: true };

    public bool IsSelecting => _selecting;

    public int PendingSelections => _pendingSelections;

    /// <summary>The features on the open cards (empty while closed).</summary>
    public ReadOnlySpan<ModelFeature> CurrentChoices => _currentChoices;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        for (var i = 0; i < CardCount; i++)
        {
            if (cardButtons[i] is { } button) button.OnClick += _onCardClicks[i];
        }
        _lastState = GameManager.Instance?.State ?? GameState.MainMenu;
        GameManager.OnBonusFeatureRequested += _onBonusFeature;
        GameManager.OnRunIntermission += _onIntermission;
        GameManager.OnStateChanged += _onStateChanged;
        _pick.Warm();
        // Every card's quote line is made before the first offer (the pool is looked up, not kept, as before).
        if ((featurePool ?? GameObject.FindFirst<FeaturePool>())?.allFeatures is { } all)
        {
            foreach (var feature in all) FeatureCardTexts.Quip(feature?.memeQuote);
        }
    }

    protected override void OnDestroy()
    {
        GameManager.OnBonusFeatureRequested -= _onBonusFeature;
        GameManager.OnRunIntermission -= _onIntermission;
        GameManager.OnStateChanged -= _onStateChanged;
    }

    public void HandleBonusFeatureRequested()
    {
        if (GameManager.Instance is not { } manager || Player is not { } player) return;
        if (manager.CurrentMode == GameModeType.Story) ShowSelection();
        else if (manager.CurrentMode == GameModeType.Endless && player.ModelLevel >= GameConfig.ModelVersionCount) ShowSelection();
    }

    public void HandleRunIntermission(float heal)
    {
        if (GameManager.Instance is { CurrentMode: GameModeType.BossRush }) ShowSelection();
    }

    /// <summary>Opens a choice now, or queues it while another screen holds the game.</summary>
    public void ShowSelection()
    {
        if (IsShowing || _serving || IsBlocked()) _pendingSelections++;
        else ShowNow();
    }

    /// <summary>Rolls the cards for the player's model level and opens them; nothing when none is eligible.</summary>
    public void ShowNow()
    {
        if (Pool is not { } pool || Player is not { } player) return;
        var count = pool.RollFeatures(_rolled, player.ModelLevel);
        if (count == 0) return;
        // The cards' own array: listeners read an offer while it is announced, as the screen reads it while open.
        var choices = _choiceArrays[count];
        Array.Copy(_rolled, choices, count);
        Array.Clear(_rolled);
        _currentChoices = choices;
        ShowPanel();
        if (IsShowing) OnChoiceOpened?.Invoke(choices);
    }

    public void Select(int index)
    {
        if (_selecting || index < 0 || index >= _currentChoices.Length || !IsShowing) return;
        _selecting = true;
        _pickIndex = index;
        _pick.Start();
    }

    public void SetHUDVisible(bool visible)
    {
        if (FindHud() is { } hud) hud.SetActive(visible);
    }

    public void Update()
    {
        UpdateNotice();
        if (GameManager.Instance is not { State: GameState.FeatureSelect } manager || _selecting)
        {
            _emptyRevive = false;
            return;
        }
        if (IsShowing) HandleCardKeys();
        if (_currentChoices.Length > 0 && !IsShowing)
        {
            RestorePanel();
        }
        else if (IsShowing && UIEventSystem.Focused is null)
        {
            // A screen that held the focus above the choice (the end of the run before a revive) has closed.
            FocusFirstCard();
        }
        else if (_emptyRevive)
        {
            // A revive returns to the choice the run ended in; if the pick finished meanwhile there is nothing to
            // choose, and the choice state would hold the kill line and the upgrade queue for good.
            _emptyRevive = false;
            manager.SetState(GameState.Playing);
        }
    }

    /// <summary>Shows the panel again (and keeps the HUD out of the way) if something hid it mid-choice.</summary>
    public void RestorePanel()
    {
        if (panel is null || _currentChoices.Length == 0 || IsShowing) return;
        panel.SetActive(true);
        panel.GetComponent<RectTransform>()?.BringToFront();
        SetHUDVisible(false);
        _hudHiddenByGuard = true;
        FocusFirstCard();
    }

    private PlayerStats? Player
    {
        get
        {
            if (playerStats is { IsDestroyed: true }) playerStats = null;
            return playerStats ??= PlayerStats.Instance;
        }
    }

    private FeaturePool? Pool
    {
        get
        {
            if (featurePool is { IsDestroyed: true }) featurePool = null;
            return featurePool ??= GameObject.FindFirst<FeaturePool>();
        }
    }

    // The shop, the pause menu and the end of the run hold the game; a choice waits until play resumes.
    private static bool IsBlocked() =>
        GameManager.Instance is { State: GameState.Shopping or GameState.Paused or GameState.GameOver };

    private void ShowPanel()
    {
        if (_currentChoices.Length == 0 || panel is null) return;
        GameManager.Instance?.SetState(GameState.FeatureSelect);
        panel.SetActive(true);
        panel.GetComponent<RectTransform>()?.BringToFront();
        _selecting = false;
        if (titleLabel is not null) titleLabel.Text = FeatureCardTexts.Title;
        for (var i = 0; i < CardCount; i++) SetUpCard(i);
        LinkCards();
        for (var i = 0; i < CardCount; i++)
        {
            if (CardFX(i) is { IsActiveAndEnabled: true } fx) fx.PlayEnter();
        }
        FocusFirstCard();
    }

    private void OnCardClicked(int index)
    {
        // A mouse press counts only once the pointer has rested on the card; keys and touches always count.
        if (cardButtons[index]?.GetComponent<HoverConfirmButton>() is { } confirm && !confirm.ConsumeClick()) return;
        Select(index);
    }

    // One run per pick of card _pickIndex: the cards' animation, the feature applied, then the next queued choice.
    private IEnumerator PickRuns()
    {
        while (true)
        {
            var index = _pickIndex;
            var chosen = _currentChoices[index];
            var wait = 0f;
            for (var i = 0; i < CardCount; i++)
            {
                if (CardFX(i) is not { } fx) continue;
                var seconds = fx.PlaySelect(i == index);
                if (i == index) wait = seconds;
            }
            if (wait > 0f) yield return wait == FeatureCardFX.ChosenSeconds ? ChosenCardWait : new WaitForSecondsRealtime(wait);

            Pool?.SelectFeature(chosen);
            Player?.ApplyFeature(chosen);

            _currentChoices = Array.Empty<ModelFeature>();
            panel?.SetActive(false);
            if (_hudHiddenByGuard)
            {
                _hudHiddenByGuard = false;
                SetHUDVisible(true);
            }
            _selecting = false;
            // Held before play resumes, so the state change does not open the next choice at once.
            _serving = _pendingSelections > 0;
            if (GameManager.Instance is { State: GameState.FeatureSelect } manager) manager.SetState(GameState.Playing);

            if (_serving)
            {
                yield return QueueGapWait;
                _serving = false;
                TryServeQueued();
            }
            yield return Coroutine.EndOfRun;
        }
    }

    private void TryServeQueued()
    {
        if (_pendingSelections <= 0 || IsShowing || _serving || _selecting || IsBlocked()) return;
        _pendingSelections--;
        ShowNow();
    }

    // A queued choice opens once the shop, the pause menu or a revive hands the game back.
    private void HandleStateChanged(GameState state)
    {
        var previous = _lastState;
        _lastState = state;
        _emptyRevive = state == GameState.FeatureSelect && previous == GameState.GameOver && _currentChoices.Length == 0 && !IsShowing;
        if (state == GameState.Playing && previous != GameState.Playing) TryServeQueued();
    }

    private FeatureCardFX? CardFX(int i)
    {
        if (_cardFXs[i] is { IsDestroyed: false } known) return known;
        var fx = cardRoots[i] ?? cardButtons[i]?.GameObject.GetComponentInParent<FeatureCardFX>();
        if (fx is null && cardButtons[i] is { } button) fx = button.GameObject.AddComponent(new FeatureCardFX { cardIndex = i, button = button });
        _cardFXs[i] = fx;
        return fx;
    }

    private GameObject? FindHud()
    {
        var canvases = UIEventSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Transform.Find(GameOverUI.HudName) is { } hud) return hud.GameObject;
        }
        return null;
    }
}
