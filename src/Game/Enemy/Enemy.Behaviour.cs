using System;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Enemy;

// The per-frame step: movement by behaviour, the arena border, wandering and the self-destruct run.
public sealed partial class Enemy
{
    public const float DashTriggerDistance = 3f;
    public const float DashStopDistance = 2.5f;
    public const float DashCooldownSeconds = 5f;
    public const float RangedHoldDistance = 5f;
    public const float SlowdownSkillLockSeconds = 3f;
    public const float SelfDestructWarnDistance = 4f;
    public const float SelfDestructBlastDistance = 2f;
    public const int SelfDestructMaxDamage = 20;
    public const float BorderBand = 47f;

    // PERF: the blast's popup for every damage it can deal, made once.
    private static readonly string[] SelfDestructTexts = BuildSelfDestructTexts();

    private static readonly Color SelfDestructWarnTint = new(1f, 0.1f, 0.1f, 1f);
    private static readonly Color SelfDestructBlastTint = new(1f, 1f, 0.2f, 1f);

    private float _skillCooldown;
    private float _dashCooldown;
    private bool _isDashing;
    private Vector2 _wanderDir;
    private float _wanderTimer;
    private float _wanderHitCooldown;

    /// <summary>True during the fast leg of a dash attack.</summary>
    public bool IsDashing => _isDashing;

    /// <summary>Seconds until the special skill is cast again.</summary>
    public float SkillCooldownRemaining => _skillCooldown;

    /// <summary>Seconds left of the slow effect (0 when not slowed).</summary>
    public float SlowRemaining => _slowTimer;

    /// <summary>The current wander heading (zero before the first choice).</summary>
    public Vector2 WanderDirection => _wanderDir;

    public void Update()
    {
        if (_isDead || data is null || _target is null || _target.IsDestroyed) return;
        var dt = Time.DeltaTime;

        if (data.isBoss)
        {
            var chase = 0f;
            GetBossChaseFactor(ref chase);
            if (chase > 0f)
            {
                CountDownSlow(dt);
                MoveTowards(TargetPosition, _runtimeMoveSpeed * chase);
                return;
            }
        }

        _skillCooldown -= dt;
        _dashCooldown -= dt;

        Move();
        if (_isDead) return; // a self-destruct ends here

        if (_wanderHitCooldown > 0f) _wanderHitCooldown -= dt;
        CountDownSlow(dt);

        if (_skillCooldown <= 0f && data.specialSkill != EnemySpecialSkill.None)
        {
            CastSkill(data.specialSkill);
            _skillCooldown = GetSkillCooldown();
        }

        UpdateSkillRestores(dt);
        UpdateDevourCheck(dt);
        UpdateTier(dt);
    }

    private Vector3 TargetPosition => _target!.Transform.Position;

    private void Move()
    {
        if (HasEvolved)
        {
            MoveTowards(TargetPosition, _runtimeMoveSpeed * 1.1f);
            return;
        }
        if (IsElite) return; // elites hunt in the tier step

        var behaviour = data!.behaviorType;
        // A drained enemy rushes the player whatever it is, except a self-destructor, which keeps its own run.
        if (!data.isBoss && _runtimeCap < _baseCap && behaviour != EnemyBehaviorType.SelfDestruct)
        {
            MoveTowards(TargetPosition, _runtimeMoveSpeed * 1.25f);
            return;
        }

        switch (behaviour)
        {
            case EnemyBehaviorType.DashAttack:
                MoveDashAttack();
                break;
            case EnemyBehaviorType.Swarm:
                MoveTowards(TargetPosition, _runtimeMoveSpeed * 1.2f);
                break;
            case EnemyBehaviorType.RangedAttack:
                if (DistanceToTarget() > RangedHoldDistance) MoveTowards(TargetPosition, _runtimeMoveSpeed);
                break;
            case EnemyBehaviorType.SelfDestruct:
                MoveSelfDestruct();
                break;
            case EnemyBehaviorType.Splitter:
                MoveTowards(TargetPosition, _runtimeMoveSpeed * 1.1f);
                break;
            case EnemyBehaviorType.Slowdown:
                MoveTowards(TargetPosition, _runtimeMoveSpeed * 0.8f);
                if (_skillCooldown <= 0f) _skillCooldown = SlowdownSkillLockSeconds;
                break;
            case EnemyBehaviorType.Wander:
                HandleWander(false);
                break;
            default:
                MoveTowards(TargetPosition, _runtimeMoveSpeed);
                break;
        }
    }

    private void MoveDashAttack()
    {
        var distance = DistanceToTarget();
        if (distance > DashTriggerDistance && _dashCooldown <= 0f && !_isDashing)
        {
            _isDashing = true;
            _dashCooldown = DashCooldownSeconds;
        }

        if (!_isDashing)
        {
            MoveTowards(TargetPosition, _runtimeMoveSpeed * 0.5f);
        }
        else if (distance < DashStopDistance)
        {
            _isDashing = false;
            MoveTowards(TargetPosition, _runtimeMoveSpeed);
        }
        else
        {
            MoveTowards(TargetPosition, _runtimeMoveSpeed * 3f);
        }
    }

    private void MoveSelfDestruct()
    {
        var distance = DistanceToTarget();
        if (distance < SelfDestructWarnDistance) _effects?.SetSpriteColor(SelfDestructWarnTint);
        if (distance >= SelfDestructBlastDistance)
        {
            MoveTowards(TargetPosition, _runtimeMoveSpeed * 1.5f);
            return;
        }

        _effects?.SetSpriteColor(SelfDestructBlastTint);
        var target = _target!;
        // The blast waits while the player is invincible or just hit.
        var controller = target.GetComponent<PlayerController>();
        if (controller is not null && !controller.TryTakeHit()) return;

        var stats = target.GetComponent<IPlayerStats>();
        if (stats is not null)
        {
            var damage = Math.Min(SelfDestructMaxDamage, GameMath.RoundToInt(_runtimeCap * 0.3f));
            stats.TakeDamage(damage);
            Report(this, EnemyActivity.PlayerHit, amount: damage);
            var text = damage >= 0 && damage < SelfDestructTexts.Length ? SelfDestructTexts[damage] : "自爆冲击！-" + damage;
            GameManager.NotifyShowPopup(text, stats.Position + new Vector3(0f, 2f, 0f),
                new Color(1f, 0.3f, 0.1f, 1f), 14);
        }

        EnemyBehaviourEffects.SpawnSelfDestructBlast(Transform.Position);
        _skipSplit = true;
        Die(false);
    }

    private static string[] BuildSelfDestructTexts()
    {
        var texts = new string[SelfDestructMaxDamage + 1];
        for (var damage = 0; damage < texts.Length; damage++) texts[damage] = "自爆冲击！-" + damage;
        return texts;
    }

    /// <summary>Moves straight at <paramref name="target"/> at <paramref name="speed"/> units per second (slowed
    /// while a slow runs), kept inside the arena; the transform is set directly, not pushed by forces.</summary>
    public void MoveTowards(Vector3 target, float speed)
    {
        if (_slowTimer > 0f) speed *= _slowFactor;
        var p = Transform.Position;
        var direction = Direction2D(p, target);
        var step = speed * Time.DeltaTime;
        Transform.Position = ClampToArena(new Vector3(p.X + direction.X * step, p.Y + direction.Y * step, p.Z));
    }

    /// <summary>
    /// Clamps to the arena square. A wanderer inside the border band is also turned back inwards, harder the
    /// deeper it is, with a little randomness so wanderers do not all leave the wall along the same line.
    /// </summary>
    public Vector3 ClampToArena(Vector3 position)
    {
        var push = new Vector2(BorderPush(position.X), BorderPush(position.Y));
        if (data is { behaviorType: EnemyBehaviorType.Wander } && push.LengthSquared() > 0.01f)
        {
            _wanderDir = Normalized(push + GameRandom.InsideUnitCircle * 0.3f);
        }
        return new Vector3(
            Math.Clamp(position.X, GameConfig.ArenaMinX, GameConfig.ArenaMaxX),
            Math.Clamp(position.Y, GameConfig.ArenaMinY, GameConfig.ArenaMaxY),
            position.Z);
    }

    /// <summary>Wanders in straight legs of 1 to 3 s; unless <paramref name="pureRandom"/>, a leg now and then
    /// drifts towards the target.</summary>
    public void HandleWander(bool pureRandom)
    {
        _wanderTimer -= Time.DeltaTime;
        if (_wanderTimer <= 0f || _wanderDir.LengthSquared() < 1e-10f)
        {
            _wanderTimer = GameRandom.Range(1f, 3f);
            if (!pureRandom && GameRandom.Value < 0.3f && _target is { IsDestroyed: false })
            {
                var toTarget = Direction2D(Transform.Position, TargetPosition);
                _wanderDir = Normalized(toTarget + GameRandom.InsideUnitCircle * 0.5f);
            }
            else
            {
                _wanderDir = Normalized(GameRandom.InsideUnitCircle);
            }
        }

        var speed = _runtimeMoveSpeed * 0.7f;
        if (_slowTimer > 0f) speed *= _slowFactor;
        var step = speed * Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = ClampToArena(new Vector3(p.X + _wanderDir.X * step, p.Y + _wanderDir.Y * step, p.Z));
    }

    private void CountDownSlow(float dt)
    {
        if (_slowTimer <= 0f) return;
        _slowTimer -= dt;
        if (_slowTimer > 0f) return;
        _slowTimer = 0f;
        _slowFactor = 1f;
    }

    private float DistanceToTarget()
    {
        var p = Transform.Position;
        var t = TargetPosition;
        return new Vector2(t.X - p.X, t.Y - p.Y).Length();
    }

    private static float BorderPush(float v)
    {
        if (v < -BorderBand) return (-BorderBand - v) / 3f;
        if (v > BorderBand) return (BorderBand - v) / 3f;
        return 0f;
    }

    /// <summary>The normalised 2D direction from one point to another; zero when they (almost) coincide.</summary>
    internal static Vector2 Direction2D(Vector3 from, Vector3 to) => Normalized(new Vector2(to.X - from.X, to.Y - from.Y));

    internal static Vector2 Normalized(Vector2 v)
    {
        var length = v.Length();
        return length < 0.00001f ? Vector2.Zero : v / length;
    }

    // The boss layer reports how fast its boss chases (a multiple of the move speed); 0 while it has none.
    partial void GetBossChaseFactor(ref float factor);
}
