using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Skills;

/// <summary>
/// The open-source brand on one enemy: while it lasts, the enemy's death sets off a chain from its skill. It
/// switches itself off when it expires or fires, and is reused if the enemy is branded again; when the enemy's
/// object goes (or a pooled rival's life ends) it returns to the skill's spares.
/// </summary>
public sealed class OpenSourceBrand : Component, IUpdatable
{
    private readonly Action<EnemyUnit> _onDeath;
    private SkillOpenSource? _skill;
    private SkillOpenSource? _home;
    private EnemyUnit? _enemy;
    private GameObject? _mark;
    private float _expireAt;
    private float _radius;
    private float _interval;
    private bool _branded;

    public OpenSourceBrand() => _onDeath = HandleDeath;

    /// <summary>True from set-up until expiry or the enemy's death.</summary>
    public bool IsBranded => _branded;

    /// <summary>Game time at which the brand runs out.</summary>
    public float ExpireAt => _expireAt;

    public void Setup(SkillOpenSource skill, EnemyUnit enemy, float duration, float radius, float interval)
    {
        Detach();
        _skill = _home = skill;
        _enemy = enemy;
        _expireAt = Time.ScaledTime + duration;
        _radius = radius;
        _interval = interval;
        _branded = true;
        // PERF: the enemy's brand slot, not its death event: adding a handler to an event builds a new delegate list.
        enemy.BrandDeathListener = _onDeath;
        var renderer = enemy.GetComponent<SpriteRenderer>() ?? enemy.GameObject.GetComponentInChildren<SpriteRenderer>();
        var yOffset = renderer?.Sprite is not null ? renderer.DrawSize.Y * 0.5f + 0.4f : 0.8f;
        _mark = OpenSourceMarkFX.Attach(enemy.Transform, yOffset, 0.5f, duration);
        Enabled = true;
        PauseUpdates(false);
    }

    public void Update()
    {
        if (_branded && Time.ScaledTime >= _expireAt) Detach();
    }

    protected override void OnDisable() => Detach();

    protected override void OnDestroy()
    {
        Detach();
        // Only with its object: a brand removed from a live object cannot join another.
        if (_home is { } home && GameObject.IsDestroyed) home.ReturnBrand(this);
        _home = null;
    }

    private void HandleDeath(EnemyUnit enemy)
    {
        if (!_branded || enemy != _enemy) return;
        var position = enemy.Transform.Position;
        var skill = _skill;
        var (radius, interval) = (_radius, _interval);
        Detach();
        if (skill is { IsDestroyed: false, IsActiveAndEnabled: true }) skill.TriggerChain(position, radius, interval);
    }

    private void Detach()
    {
        if (_enemy is not null && _enemy.BrandDeathListener == _onDeath) _enemy.BrandDeathListener = null;
        _enemy = null;
        _skill = null;
        _branded = false;
        if (_mark is { IsDestroyed: false } mark && mark.ActiveSelf && mark.Transform.Parent == Transform) OpenSourceMarkFX.Release(mark);
        _mark = null;
        // PERF: a spent brand stays on its rival until the next one; it has nothing to watch until then.
        PauseUpdates(true);
    }
}
