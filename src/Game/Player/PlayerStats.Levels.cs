using System;
using System.Numerics;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Player;

// Model versions: the per-level growth, upgrades with their notifications, and the silent paths.
public sealed partial class PlayerStats
{
    private const float DamageGrowth = 1.12f;
    private const float AttackSpeedGrowth = 0.1f;
    private const float AttackSpeedGrowthCap = 2.5f;
    private const float CritGrowth = 0.015f;
    private const float CritGrowthCap = 0.5f;
    private const float ScalePerLevel = 0.15f;

    /// <summary>Raises the model one version: new stats, growth, full heal, the level-up and price notifications.
    /// Nothing at the top version.</summary>
    public void VersionUpgrade()
    {
        if (_modelLevel >= GameConfig.ModelVersionCount) return;
        _modelLevel++;
        ApplyLevelStats();
        ApplyGrowth();

        _currentHP = _maxHP;
        OnHPChanged?.Invoke(_currentHP, _maxHP);
        OnLevelUp?.Invoke(_modelLevel);
        GameManager.NotifyModelUpgraded(_modelLevel);

        // The stage index is the new level itself: the first upgrade skips stage 1.
        _priceStageIndex = PriceStageFor(_modelLevel);
        GameManager.NotifyPriceChanged(GetPriceNumericValue());

        UpdateScale();
        PlayerPresentation.ZoomCameraForLevel(_modelLevel);
    }

    /// <summary>Brings the model up to <paramref name="targetLevel"/> with exactly one upgrade notification for
    /// the whole jump; nothing when it is already there.</summary>
    public void EnsureModelLevel(int targetLevel)
    {
        var target = Math.Clamp(targetLevel, 1, GameConfig.ModelVersionCount);
        if (_modelLevel >= target) return;
        while (_modelLevel < target - 1)
        {
            _modelLevel++;
            ApplyLevelStats();
            ApplyGrowth();
        }
        VersionUpgrade();
    }

    /// <summary>Sets the model level without hub notifications (boss rush starts at the top version).</summary>
    public void InitializeModelLevelSilently(int targetLevel)
    {
        var target = Math.Clamp(targetLevel, 1, GameConfig.ModelVersionCount);
        while (_modelLevel < target)
        {
            _modelLevel++;
            ApplyGrowth();
        }
        ApplyLevelStats();
        _priceStageIndex = PriceStageFor(_modelLevel);
        _currentHP = _maxHP;
        UpdateScale();
        PlayerPresentation.ZoomCameraForLevel(_modelLevel);
        OnHPChanged?.Invoke(_currentHP, _maxHP);
        OnLevelUp?.Invoke(_modelLevel);
    }

    private void ApplyLevelStats()
    {
        _performanceIndex = GameConfig.GetPerformanceIndex(_modelLevel);
        _usageCost = GameConfig.GetUsageCost(_modelLevel);
    }

    private void ApplyGrowth()
    {
        _attackDamage *= DamageGrowth;
        _attackSpeed = MathF.Min(_attackSpeed + AttackSpeedGrowth, AttackSpeedGrowthCap);
        _critRate = MathF.Min(_critRate + CritGrowth, CritGrowthCap);
        ApplyLevelStats();
    }

    private static int PriceStageFor(int level) => Math.Min(level, GameConfig.PriceStageCount - 1);

    private void UpdateScale()
    {
        if (_baseLocalScale == 0f)
        {
            _baseLocalScale = Transform.LocalScale.X;
            if (_baseLocalScale == 0f) _baseLocalScale = 1f;
        }
        var scale = _baseLocalScale * (1f + ScalePerLevel * (_modelLevel - 1));
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
