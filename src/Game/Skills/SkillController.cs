using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Combat;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Skills;

/// <summary>
/// The player's three manual skill slots (Q, E, R; on a pad X, Y and the right shoulder) and the skills that cast
/// themselves whenever they are ready. Slots and entries unlock as the model reaches their levels: on the upgrade
/// notification, and also when play starts and on every level-up, so a run that starts at a high version (boss
/// rush) has its skills too. Lives on the player's object.
/// </summary>
public sealed class SkillController : Component, IUpdatable
{
    public const int SlotCount = 3;

    /// <summary>The keyboard key of each slot, in slot order.</summary>
    public static readonly Key[] SlotKeys = { Key.Q, Key.E, Key.R };

    /// <summary>The pad button of each slot, in slot order.</summary>
    public static readonly GamepadButton[] SlotButtons = { GamepadButton.X, GamepadButton.Y, GamepadButton.RightShoulder };

    private static readonly Vector3 UnlockPopupOffset = new(0f, 3f, 0f);
    private static readonly Color UnlockPopupColor = new(0f, 1f, 0.5f, 1f);
    private const float NoticeSpacing = 1.6f;

    public SkillBase? slot1, slot2, slot3;
    public int slot1UnlockLevel = 2, slot2UnlockLevel = 3, slot3UnlockLevel = 5;
    public SkillBase?[] autoCastSkills = Array.Empty<SkillBase?>();
    public int[] autoCastUnlockLevels = { 2, 3, 4, 5, 6 };

    private readonly SkillBase?[] _manualSlots = new SkillBase?[SlotCount];
    private readonly int[] _manualUnlockLevels = new int[SlotCount];
    private readonly Action<int> _onModelUpgraded;
    private readonly Action<int> _onLevelUp;
    private PlayerStats? _playerStats;
    private PlayerStats? _hookedStats;
    private bool _subscribed;

    public SkillController()
    {
        _onModelUpgraded = UnlockForLevel;
        _onLevelUp = UnlockForLevel;
    }

    /// <summary>Raised once per skill as it unlocks: the skill and its slot (1 to 3), or 0 for an auto-cast entry.</summary>
    public event Action<SkillBase, int>? SkillUnlocked;

    /// <summary>The skill in 1-based <paramref name="slot"/>, or none.</summary>
    public SkillBase? GetSlot(int slot)
    {
        RefreshSlots();
        return slot is >= 1 and <= SlotCount ? _manualSlots[slot - 1] : null;
    }

    /// <summary>The model level that unlocks 1-based <paramref name="slot"/>; 0 outside 1..3.</summary>
    public int GetSlotUnlockLevel(int slot)
    {
        RefreshSlots();
        return slot is >= 1 and <= SlotCount ? _manualUnlockLevels[slot - 1] : 0;
    }

    /// <summary>The elapsed fraction of the slot's cooldown; 0 for an invalid or empty slot.</summary>
    public float GetSlotCooldownPercent(int slot) => GetSlot(slot)?.CooldownPercent ?? 0f;

    public bool IsSlotReady(int slot) => GetSlot(slot)?.IsReady ?? false;

    /// <summary>Casts the slot from a touch button; only while playing.</summary>
    public void CastSlotFromUI(int slot)
    {
        if (GameManager.Instance is not { State: GameState.Playing }) return;
        GetSlot(slot)?.TryActivate();
    }

    protected override void OnCreate() => _playerStats = GetComponent<PlayerStats>() ?? PlayerStats.Instance;

    protected override void OnEnable()
    {
        GameManager.OnModelUpgraded += _onModelUpgraded;
        _subscribed = true;
        HookStats();
    }

    protected override void OnStart()
    {
        HookStats();
        if (Stats is { } stats) UnlockForLevel(stats.ModelLevel);
    }

    protected override void OnDisable()
    {
        if (_subscribed) GameManager.OnModelUpgraded -= _onModelUpgraded;
        _subscribed = false;
        if (_hookedStats is not null) _hookedStats.OnLevelUp -= _onLevelUp;
        _hookedStats = null;
    }

    public void Update()
    {
        if (GameManager.Instance is not { State: GameState.Playing }) return;
        RefreshSlots();
        for (var i = 0; i < SlotCount; i++)
        {
            if (!Input.GetKeyDown(SlotKeys[i]) && !Input.GetButtonDown(SlotButtons[i])) continue;
            _manualSlots[i]?.TryActivate();
        }

        var auto = autoCastSkills;
        for (var i = 0; i < auto.Length; i++)
        {
            if (auto[i] is { isUnlocked: true, currentCooldown: <= 0f } skill && !skill.IsDestroyed) skill.TryActivate();
            // A cast can end the run (a last boss dies): the rest wait for the next playing frame.
            if (GameManager.Instance is not { State: GameState.Playing }) return;
        }
    }

    /// <summary>Unlocks every slot and entry whose level <paramref name="level"/> has reached, with one notice each.</summary>
    public void UnlockForLevel(int level)
    {
        RefreshSlots();
        var shown = 0;
        for (var i = 0; i < SlotCount; i++)
        {
            if (level >= _manualUnlockLevels[i]) TryUnlock(_manualSlots[i], i + 1, ref shown);
        }
        var auto = autoCastSkills;
        var levels = autoCastUnlockLevels;
        for (var i = 0; i < auto.Length && i < levels.Length; i++)
        {
            if (level >= levels[i]) TryUnlock(auto[i], 0, ref shown);
        }
    }

    private PlayerStats? Stats
    {
        get
        {
            if (_playerStats is { IsDestroyed: true }) _playerStats = null;
            return _playerStats ??= GetComponent<PlayerStats>() ?? PlayerStats.Instance;
        }
    }

    private void HookStats()
    {
        var stats = Stats;
        if (stats is null || stats == _hookedStats) return;
        if (_hookedStats is not null) _hookedStats.OnLevelUp -= _onLevelUp;
        stats.OnLevelUp += _onLevelUp;
        _hookedStats = stats;
    }

    private void TryUnlock(SkillBase? skill, int slot, ref int shown)
    {
        if (skill is null || skill.IsDestroyed || skill.isUnlocked) return;
        skill.Unlock();
        if (Stats is { } stats)
        {
            // Notices of one jump stack upwards instead of covering each other.
            var at = stats.Position + UnlockPopupOffset + new Vector3(0f, NoticeSpacing * shown, 0f);
            if (DamagePopup.Create(at, skill.UnlockText, UnlockPopupColor, 22, false, 1.5f) is not null) shown++;
        }
        SkillUnlocked?.Invoke(skill, slot);
    }

    // The slot fields are public scene data; reading them each frame keeps a reassignment live.
    private void RefreshSlots()
    {
        _manualSlots[0] = slot1;
        _manualSlots[1] = slot2;
        _manualSlots[2] = slot3;
        _manualUnlockLevels[0] = slot1UnlockLevel;
        _manualUnlockLevels[1] = slot2UnlockLevel;
        _manualUnlockLevels[2] = slot3UnlockLevel;
        for (var i = 0; i < SlotCount; i++)
        {
            if (_manualSlots[i] is { IsDestroyed: true }) _manualSlots[i] = null;
        }
    }
}
