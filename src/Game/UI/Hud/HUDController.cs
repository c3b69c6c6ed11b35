/*
 * Reads the player, the run and the weapon, and copies changes into the widgets. OnEnable hooks
 * the events, OnStart finds the other objects and makes a first pass over the readouts, and Update
 * polls each frame; event handlers and polling end in the same Refresh methods. Several of those
 * compare the values just read with the _shown fields before they format, so an extra call costs
 * little. Text goes out through SetText and bars through SetFill, both of which accept a missing
 * widget. The boss panel, combo, skill bar and chapter visuals share this lifecycle.
 */
using System;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.UI.Hud;

/// <summary>
/// Keeps the run's on-screen readouts current: model and level, kill line, HP, training data, gold, price stage,
/// chapter and wave, run time with kills and executions, the weapon's throughput, the kill streak, the wave's
/// progress, the boss panel and the skill bar. It also tints the arena floor and lays the chapter's glyph ring.
/// Every widget is laid out beforehand (<see cref="HudBuilder"/>) and handed over as a field; a field left empty is
/// skipped everywhere. The skill slots are polled like the other readouts and written only when they change. The
/// shop button is the one control the HUD starts something with.
/// </summary>
public sealed partial class HUDController : Component, IUpdatable
{
    public const float BarEpsilon = 0.001f;

    public PlayerStats? playerStats;
    public UIText? modelLabel;
    public UIText? killLineLabel;
    public UIText? hpLabel;
    public UIImage? hpBar;
    public UIText? xpLabel;
    public UIImage? xpBar;
    public UIText? goldLabel;
    public UIText? waveLabel;
    public UIText? timerLabel;
    public UIText? priceLabel;
    public UIImage? waveProgressBar;
    public UIText? weaponInfoLabel;

    private GameManager? _manager;
    private WeaponController? _weapon;
    private int _lastDisplayedSecond = -1;

    // PERF: the values each label shows, so a frame with nothing new formats no string.
    private string? _shownModelName;
    /// <summary>
    /// int.MinValue marks nothing shown yet, so even a first value of zero is written.
    /// </summary>
    private int _shownLevel = int.MinValue;
    /// <summary>
    /// NaN differs from any number, so the first real value is written. The test uses Equals, which
    /// unlike == treats two NaN values as equal, so a NaN reading is not formatted each frame.
    /// </summary>
    private float _shownKillLine = float.NaN;
    private int _shownHp = int.MinValue, _shownMaxHp = int.MinValue;
    private int _shownXp = int.MinValue, _shownXpRequired = int.MinValue;
    private int _shownGold = int.MinValue;
    private int _shownChapter = int.MinValue, _shownWave = int.MinValue;
    private string? _shownWeaponName;
    private float _shownDps = float.NaN;
    /// <summary>
    /// The object that carries the handlers. It is kept apart from playerStats, which the Stats
    /// getter may replace, so OnDisable unhooks the one that was hooked.
    /// </summary>
    private PlayerStats? _hookedStats;

    /// <summary>
    /// The delegates are stored because removal needs the instance that was added; a lambda written
    /// anew at -= would not match it.
    /// </summary>
    private readonly Action<int> _onLevelUp;
    private readonly Action<int, int> _onXpChanged;
    private readonly Action<int, int> _onHpChanged;
    private readonly Action<int> _onGoldChanged;
    private readonly Action<int> _onModelUpgraded;
    private readonly Action<float> _onPriceChanged;
    private readonly Action<int> _onWaveChanged;
    private readonly Action<string, Vector3, Color, int> _onShowPopup;
    private readonly Action<GameObject> _onEnemyKilled;

    public HUDController()
    {
        // The refresh handlers drop the event's arguments and read the current values, so events
        // and polling cannot disagree.
        _onLevelUp = _ => RefreshModel();
        _onXpChanged = (_, _) => RefreshXp();
        _onHpChanged = (_, _) => RefreshHp();
        _onGoldChanged = _ => RefreshGold();
        _onModelUpgraded = _ => RefreshModel();
        _onPriceChanged = _ => RefreshPrice();
        _onWaveChanged = _ => RefreshWave();
        _onShowPopup = ShowPopup;
        _onEnemyKilled = _ => RefreshTimer();
        _onEvolvedAppeared = OnEvolvedBossAppeared;
        _onEvolvedRemoved = OnEvolvedBossRemoved;
    }

    /// <summary>The run time the timer label shows, in whole seconds; -1 before the first display.</summary>
    public int LastDisplayedSecond => _lastDisplayedSecond;

    protected override void OnEnable()
    {
        var stats = Stats;
        // Without stats at this point their events stay unhooked until the next enable; Update
        // still polls level, HP, XP and gold.
        if (stats is not null)
        {
            stats.OnLevelUp += _onLevelUp;
            stats.OnXPChanged += _onXpChanged;
            stats.OnHPChanged += _onHpChanged;
            stats.OnGoldChanged += _onGoldChanged;
            _hookedStats = stats;
        }
        GameManager.OnModelUpgraded += _onModelUpgraded;
        GameManager.OnPriceChanged += _onPriceChanged;
        GameManager.OnWaveChanged += _onWaveChanged;
        GameManager.OnShowPopup += _onShowPopup;
        GameManager.OnEnemyKilled += _onEnemyKilled;
        SubscribeBossEvents();
        ResyncBossTracking();
        // The price is only announced, never polled: catch up on a change made while the HUD was hidden.
        RefreshPrice();
    }

    protected override void OnDisable()
    {
        if (_hookedStats is not null)
        {
            _hookedStats.OnLevelUp -= _onLevelUp;
            _hookedStats.OnXPChanged -= _onXpChanged;
            _hookedStats.OnHPChanged -= _onHpChanged;
            _hookedStats.OnGoldChanged -= _onGoldChanged;
            _hookedStats = null;
        }
        GameManager.OnModelUpgraded -= _onModelUpgraded;
        GameManager.OnPriceChanged -= _onPriceChanged;
        GameManager.OnWaveChanged -= _onWaveChanged;
        GameManager.OnShowPopup -= _onShowPopup;
        GameManager.OnEnemyKilled -= _onEnemyKilled;
        UnsubscribeBossEvents();
    }

    protected override void OnStart()
    {
        _manager = GameManager.Instance;
        // Finds or creates the floor before RefreshWave below, which tints it through
        // ApplyChapterVisuals.
        SetUpWorldBackground();
        HudTexts.PrepareLines();
        bossNameLabel?.ReserveText(TextBufferLength);
        playerStats ??= PlayerStats.Instance;
        _weapon = GameObject.FindFirst<WeaponController>();
        // A missing panel only costs the boss readout: SetBossPanelVisible returns early for null.
        if (bossHudRoot is null) Log.Warning(MissingBossPanelWarning);
        else bossHudRoot.SetActive(false);
        HookShopButton();

        RefreshModel();
        RefreshHp();
        RefreshXp();
        RefreshGold();
        RefreshPrice();
        RefreshWave();
        RefreshTimer();
        RefreshWaveProgress();
        RefreshWeaponInfo();
        RefreshCombo();
        StartSkillBar();
    }

    void IUpdatable.Update()
    {
        // Polled as well as driven by events: this picks up stats that appeared after OnEnable or
        // changed without an event.
        RefreshModel();
        RefreshHp();
        RefreshXp();
        RefreshGold();
        var manager = Manager;
        if (manager is not null)
        {
            // Checked in every game state, while the timer and the wave bar are polled only during
            // play.
            if (manager.CurrentChapter != _shownChapter || manager.CurrentWave != _shownWave) RefreshWave();
            if (manager.State == GameState.Playing)
            {
                // Compared in whole seconds, so 12.1 and 12.9 count as the same reading; kills
                // refresh the line through OnEnemyKilled instead.
                if (WholeSeconds(manager.GameTimer) != _lastDisplayedSecond) RefreshTimer();
                RefreshWaveProgress();
            }
        }
        RefreshWeaponInfo();
        RefreshCombo();
        RefreshSkillBar(Time.DeltaTime);
        UpdateBossPanel();
    }

    /// <summary>
    /// Drops a destroyed object and asks for the current instance, so a replaced player is
    /// followed. The result is still null when there is none, which callers must handle.
    /// </summary>
    private PlayerStats? Stats
    {
        get
        {
            if (playerStats is { IsDestroyed: true }) playerStats = null;
            return playerStats ??= PlayerStats.Instance;
        }
    }

    private GameManager? Manager
    {
        get
        {
            if (_manager is { IsDestroyed: true }) _manager = null;
            return _manager ??= GameManager.Instance;
        }
    }

    private void RefreshModel()
    {
        var stats = Stats;
        if (stats is null) return;
        var name = stats.ModelName;
        var level = stats.ModelLevel;
        // Name and level share one label, so either change rewrites it; the kill line has its own
        // test and label.
        if (level != _shownLevel || !string.Equals(name, _shownModelName, StringComparison.Ordinal))
        {
            _shownLevel = level;
            _shownModelName = name;
            SetText(modelLabel, HudTexts.Model(name, level));
        }
        var killLine = stats.KillLine;
        if (!killLine.Equals(_shownKillLine))
        {
            _shownKillLine = killLine;
            Span<char> buffer = stackalloc char[TextBufferLength];
            // The Write methods return the number of characters placed in the buffer; a negative
            // result sends the same values through the version that builds a string. The readouts
            // below follow the same pattern.
            var n = HudTexts.WriteKillLine(buffer, killLine);
            if (n >= 0) SetText(killLineLabel, buffer[..n]);
            else SetText(killLineLabel, HudTexts.KillLine(killLine));
        }
    }

    private void RefreshHp()
    {
        var stats = Stats;
        var (current, max) = stats is null ? (0, 100) : (stats.CurrentHP, stats.MaxHP);
        if (current == _shownHp && max == _shownMaxHp) return;
        _shownHp = current;
        _shownMaxHp = max;
        Span<char> buffer = stackalloc char[TextBufferLength];
        var n = HudTexts.WriteHp(buffer, current, max);
        if (n >= 0) SetText(hpLabel, buffer[..n]);
        else SetText(hpLabel, HudTexts.Hp(current, max));
        // The cast comes before the division: 37 of 50 gives 0.74, where integer division would
        // give 0. A maximum of zero gives an empty bar.
        SetFill(hpBar, max > 0 ? (float)current / max : 0f);
    }

    private void RefreshXp()
    {
        var stats = Stats;
        // Without stats the readout is 0 of 15. A change of the requirement alone also passes the
        // test below, so the bar is rescaled.
        var (current, required) = stats is null ? (0, 15) : (stats.CurrentXP, stats.XPRequired);
        if (current == _shownXp && required == _shownXpRequired) return;
        _shownXp = current;
        _shownXpRequired = required;
        Span<char> buffer = stackalloc char[TextBufferLength];
        var n = HudTexts.WriteXp(buffer, current, required);
        if (n >= 0) SetText(xpLabel, buffer[..n]);
        else SetText(xpLabel, HudTexts.Xp(current, required));
        SetFill(xpBar, required > 0 ? (float)current / required : 0f);
    }

    private void RefreshGold()
    {
        var gold = Stats?.Gold ?? 0;
        if (gold == _shownGold) return;
        _shownGold = gold;
        Span<char> buffer = stackalloc char[TextBufferLength];
        var n = HudTexts.WriteGold(buffer, gold);
        if (n >= 0) SetText(goldLabel, buffer[..n]);
        else SetText(goldLabel, HudTexts.Gold(gold));
    }

    private void RefreshPrice()
    {
        if (priceLabel is null) return;
        // No shown value is kept here; SetText compares the text, so a repeated call leaves the
        // label alone.
        SetText(priceLabel, HudTexts.Price(Stats?.PriceStageIndex ?? 0));
    }

    private void RefreshWave()
    {
        var manager = Manager;
        // Returning before the fields are set lets Update notice the wave once a manager exists.
        if (manager is null) return;
        _shownChapter = manager.CurrentChapter;
        _shownWave = manager.CurrentWave;
        Span<char> buffer = stackalloc char[TextBufferLength];
        var n = HudTexts.WriteWave(buffer, _shownChapter, _shownWave);
        if (n >= 0) SetText(waveLabel, buffer[..n]);
        else SetText(waveLabel, HudTexts.Wave(_shownChapter, _shownWave));
        // Runs on each wave, though ApplyChapterVisuals keeps the glyph ring while the chapter is
        // the same.
        ApplyChapterVisuals(_shownChapter);
    }

    private void RefreshTimer()
    {
        var manager = Manager;
        if (manager is null) return;
        var seconds = WholeSeconds(manager.GameTimer);
        // There is no early return on equal seconds, because a kill changes the line within the
        // same second.
        _lastDisplayedSecond = seconds;
        Span<char> buffer = stackalloc char[TextBufferLength];
        var n = HudTexts.WriteTimer(buffer, seconds, manager.TotalKills, manager.TotalKillExecutions);
        if (n >= 0) SetText(timerLabel, buffer[..n]);
        else SetText(timerLabel, HudTexts.Timer(seconds, manager.TotalKills, manager.TotalKillExecutions));
    }

    private void RefreshWaveProgress()
    {
        var manager = Manager;
        if (manager is null) return;
        // The clamp holds the bar at full when the timer runs past the wave's duration.
        SetFill(waveProgressBar, Math.Clamp(manager.WaveTimer / GameConfig.WaveDuration, 0f, 1f));
    }

    private void RefreshWeaponInfo()
    {
        if (weaponInfoLabel is null) return;
        if (_weapon is { IsDestroyed: true }) _weapon = null;
        // OnStart makes the only search for the weapon; without one the label keeps its last text.
        if (_weapon is null) return;
        var name = _weapon.GetActiveWeaponName();
        var dps = _weapon.GetEstimatedDPS();
        if (string.Equals(name, _shownWeaponName, StringComparison.Ordinal) && dps.Equals(_shownDps)) return;
        _shownWeaponName = name;
        _shownDps = dps;
        Span<char> buffer = stackalloc char[TextBufferLength];
        var n = HudTexts.WriteWeaponInfo(buffer, name, dps);
        if (n >= 0) SetText(weaponInfoLabel, buffer[..n]);
        else SetText(weaponInfoLabel, HudTexts.WeaponInfo(name, dps));
    }

    private static void ShowPopup(string text, Vector3 position, Color color, int fontSize) =>
        DamagePopup.Create(position, text, color, fontSize, false, 1.5f);

    /// <summary>Whole seconds of run time as the timer shows them (minutes are not capped).</summary>
    public static int WholeSeconds(float runSeconds) =>
        runSeconds <= 0f || !float.IsFinite(runSeconds) ? 0 : (int)MathF.Floor(runSeconds);

    private static void SetText(UIText? label, string text)
    {
        // Compared in place: reading Text would make a string of a readout last set as characters.
        if (label is null || label.Shows(text)) return;
        label.Text = text;
    }

    // PERF: readouts that change every kill are formatted on the stack; the label makes its string only when drawn.
    private const int TextBufferLength = 96;

    /// <summary>
    /// Writes without comparing, so the callers decide whether the values changed.
    /// </summary>
    private static void SetText(UIText? label, ReadOnlySpan<char> text) => label?.SetText(text);

    private static void SetFill(UIImage? bar, float fill)
    {
        // The comparison is with the bar's own fill, so small steps add up: from 0.5, a fill of
        // 0.5006 is skipped and 0.5012 is written.
        if (bar is null || MathF.Abs(bar.FillAmount - fill) <= BarEpsilon) return;
        bar.FillAmount = fill;
    }
}
