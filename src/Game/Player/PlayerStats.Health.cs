using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Player;

// Hit points and the temporary debuffs enemy skills apply, with their floating texts.
public sealed partial class PlayerStats
{
    private const float AttackSpeedFloor = 0.2f;
    private const float SpeedMultiplierFloor = 0.3f;

    private static readonly Vector3 DamagePopupOffset = new(0f, 1.8f, 0f);
    private static readonly Vector3 StatPopupOffset = new(0f, 2.2f, 0f);
    private static readonly Vector3 ExecuteHealPopupOffset = new(0f, 2.4f, 0f);

    /// <summary>Heals and hits below this show a "+N" or "-N" made once; both are shares of max health, far below it.</summary>
    internal const int CachedGainTexts = 1024;

    // PERF: executions come many a second with the heal feature, hits whenever the guard lets one through; none
    // should build its text.
    private static string[]? _gainTexts;
    private static string[]? _lossTexts;
    private static readonly Color DamagePopupColor = new(1f, 0.3f, 0.25f, 1f);
    private static readonly Color StatRestoredColor = new(0.35f, 1f, 0.55f, 1f);
    private static readonly Color AttackSpeedDebuffColor = new(1f, 0.5f, 0f, 1f);
    private static readonly Color MoveSpeedDebuffColor = new(0.5f, 0.7f, 1f, 1f);
    private static readonly Color ExecuteHealColor = new(0.4f, 1f, 0.5f, 1f);

    /// <summary>The "+N" of a heal: made once with the first player for gains below <see cref="CachedGainTexts"/>.</summary>
    internal static string GainText(int gained) => AmountText(_gainTexts, "+", gained);

    /// <summary>The "-N" of a hit, cached as <see cref="GainText"/> is.</summary>
    internal static string LossText(int lost) => AmountText(_lossTexts, "-", lost);

    private static string AmountText(string[]? texts, string sign, int amount) =>
        texts is not null && (uint)amount < (uint)texts.Length ? texts[amount] : sign + amount.ToString(CultureInfo.InvariantCulture);

    private static void WarmAmountTexts()
    {
        _gainTexts ??= SignedTexts("+");
        _lossTexts ??= SignedTexts("-");
        WarmStatChangeTexts();
    }

    private static string[] SignedTexts(string sign)
    {
        var texts = new string[CachedGainTexts];
        for (var i = 0; i < texts.Length; i++) texts[i] = sign + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The only way the player loses hit points. Callers claim a hit from the player controller first,
    /// which enforces invulnerability; this applies damage reduction and death.</summary>
    public void TakeDamage(int amount)
    {
        if (amount <= 0 || _currentHP <= 0) return;
        var dealt = GameMath.RoundToInt((1f - _damageReduction) * amount);
        if (dealt <= 0) return;

        _currentHP -= dealt;
        if (GameOptions.DamageNumbers)
        {
            GameManager.NotifyShowPopup(LossText(dealt), Position + DamagePopupOffset, DamagePopupColor, 16);
        }
        OnHPChanged?.Invoke(Math.Max(_currentHP, 0), _maxHP);
        PlayerPresentation.PlayHitSound();

        if (_currentHP > 0) return;
        _currentHP = 0;
        GameManager.NotifyPlayerDeath();
    }

    public void Heal(int amount)
    {
        _currentHP = Math.Min(_currentHP + amount, _maxHP);
        OnHPChanged?.Invoke(_currentHP, _maxHP);
    }

    /// <summary>Heals a fraction (clamped to 0..1) of max HP.</summary>
    public void HealPercent(float fraction)
    {
        var p = Math.Clamp(fraction, 0f, 1f);
        _currentHP = Math.Min(_currentHP + GameMath.RoundToInt(p * _maxHP), _maxHP);
        OnHPChanged?.Invoke(_currentHP, _maxHP);
    }

    public void ModifyAttackSpeed(float delta)
    {
        var before = _attackSpeed;
        _attackSpeed = MathF.Max(_attackSpeed + delta, AttackSpeedFloor);
        WarmRestoreText(AttackSpeedName, before, _attackSpeed);
        ShowStatChangePopup(AttackSpeedName, delta, before, _attackSpeed, AttackSpeedDebuffColor);
    }

    public void ModifyMoveSpeed(float delta)
    {
        var before = _speedMultiplier;
        _speedMultiplier = MathF.Max(_speedMultiplier + delta, SpeedMultiplierFloor);
        WarmRestoreText(MoveSpeedName, before, _speedMultiplier);
        ShowStatChangePopup(MoveSpeedName, delta, before, _speedMultiplier, MoveSpeedDebuffColor);
    }

    // PERF: a rival's timed debuff gives back what it took, later and often in an otherwise quiet frame, so the
    // line of that give-back is made now.
    private static void WarmRestoreText(string statName, float before, float after)
    {
        var taken = after - before;
        if (taken < 0f) StatChangeText(statName, false, MathF.Abs(-taken * 100f));
    }

    /// <summary>"移速降低 ▼30%" above the player; nothing when the stat did not actually change (a floor held it).</summary>
    public void ShowStatChangePopup(string statName, float delta, float before, float after, Color debuffColor)
    {
        var scale = MathF.Max(MathF.Abs(before), MathF.Abs(after));
        if (MathF.Abs(after - before) <= scale * 1e-6f) return;
        var lowered = delta < 0f;
        var text = StatChangeText(statName, lowered, MathF.Abs(delta * 100f));
        GameManager.NotifyShowPopup(text, Position + StatPopupOffset, lowered ? debuffColor : StatRestoredColor, 15);
    }

    // PERF: debuffs repeat the same few lines, but a floor makes the amounts they give back vary in their last bits:
    // each line is written into a stack buffer and kept by its words, so a repeat allocates nothing.
    private static readonly HashSet<string> StatChangeTexts = new(StringComparer.Ordinal);
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> StatChangeTextsBySpan =
        StatChangeTexts.GetAlternateLookup<ReadOnlySpan<char>>();
    private const int MaxStatChangeTexts = 512;
    private const string AttackSpeedName = "攻速";
    private const string MoveSpeedName = "移速";

    // Rivals' debuffs take at most 80 % and give back what a floor let them take: every whole percent up to 100 of
    // both stats, both ways, is made with the first player.
    private static void WarmStatChangeTexts()
    {
        if (StatChangeTexts.Count > 0) return;
        for (var percent = 0; percent <= 100; percent++)
        {
            StatChangeText(AttackSpeedName, true, percent);
            StatChangeText(AttackSpeedName, false, percent);
            StatChangeText(MoveSpeedName, true, percent);
            StatChangeText(MoveSpeedName, false, percent);
        }
    }

    private static string StatChangeText(string statName, bool lowered, float percent)
    {
        // Written piece by piece: an interpolated write may box the figure where the JIT does not optimise.
        Span<char> buffer = stackalloc char[64];
        var provider = CultureInfo.InvariantCulture;
        var change = lowered ? "降低 ▼" : "恢复 ▲";
        var length = statName.Length + change.Length;
        if (length + 1 >= buffer.Length || !percent.TryFormat(buffer[length..^1], out var digits, "F0", provider))
        {
            return string.Format(provider, "{0}{1} {2}{3:F0}%", statName, lowered ? "降低" : "恢复", lowered ? "▼" : "▲", percent);
        }
        statName.AsSpan().CopyTo(buffer);
        change.AsSpan().CopyTo(buffer[statName.Length..]);
        length += digits;
        buffer[length++] = '%';
        var written = buffer[..length];
        if (StatChangeTextsBySpan.TryGetValue(written, out var known)) return known;
        var text = written.ToString();
        if (StatChangeTexts.Count < MaxStatChangeTexts) StatChangeTexts.Add(text);
        return text;
    }
}
