using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// The game camera's controller: follows the target inside the arena with critically damped smoothing, adds a
/// decaying random shake, freezes the game briefly on heavy hits (hit-stop, in real time), zooms out with the
/// model level and, on touch devices, frames the view to the player's attack range.
/// </summary>
public sealed class CameraShake : Component, ILateUpdatable
{
    /// <summary>Stored float: screen-shake strength multiplier (0, 0.5 or 1); 1 when absent.</summary>
    public const string ShakeStrengthKey = "screen_shake";

    /// <summary>Name of the object followed when no target is set.</summary>
    public const string DefaultTargetName = "Nimbrel";

    private const float ShakeDecay = 1.5f;
    private const float FallbackHalfHeight = 10f;
    private const float FallbackAspect = 1.78f;

    private static CameraShake? _instance;

    private Transform? _target;
    private float _smoothSpeed = 8f;
    private Vector3 _offset = new(0f, 0f, -10f);
    private float _decreaseFactor = ShakeDecay;
    private float _shakeAmount;
    private float _shakeDuration;
    private Vector3 _velocity;
    private Camera? _cam;
    private float _baseOrthoSize = FallbackHalfHeight;
    private float _targetOrthoSize = FallbackHalfHeight;
    private float _hitStopUntil;
    private bool _hitStopRunning;
    private bool _rangeFraming;
    private IPlayerStats? _framingStats;
    private bool _rangeFramingApplied;
    private Vector3 _followPosition;
    private bool _hasFollowPosition;

    /// <summary>The live controller, or null.</summary>
    public static CameraShake? Instance => _instance is { IsDestroyed: false } cs ? cs : null;

    /// <summary>The followed object; the scene object "Nimbrel" is looked up while none is set.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public float SmoothSpeed
    {
        get => _smoothSpeed;
        set => _smoothSpeed = value > 0f ? value : 8f;
    }

    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Current shake radius and remaining duration (for tests and the HUD).</summary>
    public float ShakeAmount => _shakeAmount;

    public float ShakeDuration => _shakeDuration;

    /// <summary>Real time at which the running hit-stop ends.</summary>
    public float HitStopUntil => _hitStopUntil;

    public bool IsHitStopRunning => _hitStopRunning;

    /// <summary>True on touch devices: the view's half-height follows the attack range instead of the level zoom.</summary>
    public bool IsRangeFraming => _rangeFraming;

    /// <summary>The stored screen-shake multiplier, clamped to 0..1; 1 when the option was never set.</summary>
    public static float ShakeStrength
    {
        get
        {
            var v = Prefs.GetFloat(ShakeStrengthKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
        set => Prefs.SetFloat(ShakeStrengthKey, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    /// <summary>Starts a shake, replacing any running one; scaled by <see cref="ShakeStrength"/>.</summary>
    public static void Shake(float amount, float duration)
    {
        var cs = Instance;
        if (cs is null) return;
        cs._shakeAmount = amount * ShakeStrength;
        cs._shakeDuration = duration;
    }

    /// <summary>
    /// Freezes the game for <paramref name="duration"/> real seconds; overlapping requests extend one freeze.
    /// Only while playing: in other states the time scale belongs to the game manager.
    /// </summary>
    public static void HitStop(float duration)
    {
        var cs = Instance;
        if (cs is null || !(duration > 0f) || !cs.IsActiveAndEnabled) return;
        if (GameManager.Instance is not { State: GameState.Playing }) return;
        cs._hitStopUntil = MathF.Max(cs._hitStopUntil, Time.UnscaledTime + duration);
        if (cs.IsHitStopRunning) return;
        Time.TimeScale = 0f;
        cs._hitStopRunning = true;
    }

    /// <summary>Zooms out by 8 % per model level above the first; ignored while range framing is on.</summary>
    public static void SetZoomByLevel(int level)
    {
        var cs = Instance;
        if (cs is null || cs._rangeFraming) return;
        cs._targetOrthoSize = cs._baseOrthoSize * (1f + 0.08f * (Math.Max(level, 1) - 1));
    }

    protected override void OnCreate()
    {
        if (Instance is { } other && other != this)
        {
            GameObject.Destroy(this);
            return;
        }
        _instance = this;
        _cam = GetComponent<Camera>();
        if (_cam is not null)
        {
            _baseOrthoSize = _cam.OrthographicSize;
            _targetOrthoSize = _baseOrthoSize;
        }
        _rangeFraming = _cam is not null && PlatformInput.IsMobile;
    }

    protected override void OnDisable()
    {
        // A hit-stop cut short by disabling the camera must not leave the game frozen.
        if (_hitStopRunning)
        {
            _hitStopRunning = false;
            if (GameManager.Instance is { State: GameState.Playing }) Time.TimeScale = 1f;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void LateUpdate()
    {
        EndHitStopWhenDue();
        var dt = Time.DeltaTime;
        if (_rangeFraming) ApplyRangeFraming(dt);
        else ApplyZoom(dt);

        _target ??= FindDefaultTarget();
        var t = Transform;
        if (!_hasFollowPosition)
        {
            _followPosition = t.Position;
            _hasFollowPosition = true;
        }

        if (_target is not null && !_target.GameObject.IsDestroyed)
        {
            var desired = ClampToArena(_target.Position + _offset);
            _followPosition = SmoothDamp(_followPosition, desired, ref _velocity, 1f / _smoothSpeed, dt);
        }

        var position = _followPosition;
        if (_shakeDuration > 0f)
        {
            var jitter = GameRandom.Cosmetic.InsideUnitCircle() * _shakeAmount;
            position += new Vector3(jitter.X, jitter.Y, 0f);
            _shakeDuration -= dt * _decreaseFactor;
            _shakeAmount -= _shakeAmount * Math.Clamp(dt * _decreaseFactor, 0f, 1f);
        }

        position.Z = _offset.Z;
        t.Position = position;
    }

    // PERF: a timer checked each frame, not a coroutine: executions stop time often and a coroutine allocates per start.
    private void EndHitStopWhenDue()
    {
        if (!_hitStopRunning || Time.UnscaledTime < _hitStopUntil) return;
        _hitStopRunning = false;
        if (GameManager.Instance is { State: GameState.Playing }) Time.TimeScale = 1f;
    }

    private Vector3 ClampToArena(Vector3 desired)
    {
        var h = _cam?.OrthographicSize ?? FallbackHalfHeight;
        var w = h * (_cam?.Aspect ?? FallbackAspect);
        desired.X = ClampAxis(desired.X, w, GameConfig.ArenaMaxX);
        desired.Y = ClampAxis(desired.Y, h, GameConfig.ArenaMaxY);
        return desired;
    }

    private static float ClampAxis(float value, float halfExtent, float arenaHalf)
        => halfExtent >= arenaHalf ? 0f : Math.Clamp(value, halfExtent - arenaHalf, arenaHalf - halfExtent);

    private void ApplyZoom(float dt)
    {
        if (_cam is null) return;
        var size = _cam.OrthographicSize;
        if (MathF.Abs(size - _targetOrthoSize) <= 0.0001f) return;
        _cam.OrthographicSize = size + (_targetOrthoSize - size) * Math.Clamp(1f - MathF.Exp(-_smoothSpeed * dt), 0f, 1f);
    }

    private void ApplyRangeFraming(float dt)
    {
        if (_cam is null) return;
        if (_framingStats is not Component { IsDestroyed: false })
        {
            _framingStats = _target?.GameObject.GetComponent<IPlayerStats>() ?? GameObject.FindFirst<IPlayerStats>();
            if (_framingStats is null) return;
        }

        var r = MathF.Max(_framingStats.GetFinalAttackRange(), 1f);
        if (!_rangeFramingApplied)
        {
            _rangeFramingApplied = true;
            _cam.OrthographicSize = r;
            _baseOrthoSize = r;
            _targetOrthoSize = r;
            return;
        }

        var size = _cam.OrthographicSize;
        if (MathF.Abs(size - r) > 0.01f)
        {
            _cam.OrthographicSize = size + (r - size) * Math.Clamp(1f - MathF.Exp(-8f * dt), 0f, 1f);
        }
    }

    private Transform? FindDefaultTarget()
    {
        var roots = GameObject.Scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var obj = roots[i];
            if (!obj.IsDestroyed && string.Equals(obj.Name, DefaultTargetName, StringComparison.Ordinal)) return obj.Transform;
        }
        return null;
    }

    /// <summary>Critically damped spring towards <paramref name="target"/> (the game-engine SmoothDamp).</summary>
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // No overshoot past the target.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
