using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;
using NimbrelGame.Progression;

namespace NimbrelGame.UI;

/// <summary>
/// The short celebration of a model upgrade around the player: a caption with the new model's name, a swelling
/// glow and two expanding rings, with the upgrade sound. The upgrade sequence waits while it plays. It runs on real
/// time, because the upgrade may arrive while the game clock is frozen (hit-stop, a modal screen closing).
/// </summary>
public sealed class UpgradeAnimation : Component, IUpdatable, IUpgradeAnimation
{
    public const string FxName = "UpgradeFx";
    public const string CaptionPrefix = "模型版本跃迁  ";
    public const int CaptionFontSize = 24;
    public const float CaptionLifeTime = 2.5f;
    public const int GlowOrder = -50;
    public const int Ring1Order = -49;
    public const int Ring2Order = -48;

    public static readonly Color CaptionColor = new(0f, 0.9f, 1f, 1f);
    public static readonly Color GlowColor = new(0f, 0.8f, 1f, 0.55f);
    private static readonly Vector3 CaptionOffset = new(0f, 2.2f, 0f);

    public PlayerStats? playerStats;
    public float duration = 1.4f;
    public Color ringColor = new(0f, 0.85f, 1f, 0.9f);
    public Color ringColor2 = new(1f, 0.85f, 0.2f, 0.8f);

    private readonly Action<int> _onModelUpgraded;
    private bool _subscribed;
    private bool _isPlaying;
    private float _elapsed;
    private GameObject? _glow;
    private GameObject? _ring1;
    private GameObject? _ring2;
    private float _glowBase;
    private float _ring1Base;
    private float _ring2Base;

    // PERF: the effects of every upgrade a run can make, built inactive at the start; each celebration takes the next
    // three and destroys them when it ends, as before, so an upgrade builds nothing while the run plays.
    private readonly Queue<GameObject> _readyFx = new();
    private readonly Dictionary<string, string> _captions = new(StringComparer.Ordinal);

    public UpgradeAnimation()
    {
        _onModelUpgraded = PlayUpgradeAnimation;
    }

    public bool IsPlaying => _isPlaying;

    /// <summary>Real seconds since the current animation started (0 when idle).</summary>
    public float Elapsed => _isPlaying ? _elapsed : 0f;

    /// <summary>The glow and the two rings while playing; none otherwise.</summary>
    public GameObject? Glow => _glow;

    public GameObject? Ring1 => _ring1;

    public GameObject? Ring2 => _ring2;

    protected override void OnStart()
    {
        playerStats ??= PlayerStats.Instance ?? GameObject.FindFirst<PlayerStats>();
        GameManager.OnModelUpgraded += _onModelUpgraded;
        _subscribed = true;
        for (var i = 0; i < 3 * GameConfig.ModelVersionCount; i++) _readyFx.Enqueue(NewFx());
        for (var level = 1; level <= GameConfig.ModelVersionCount; level++) Caption(GameConfig.GetModelName(level));
    }

    // Hidden mid-play, the effects would freeze and the upgrade sequence would wait for ever.
    protected override void OnDisable() => Finish();

    protected override void OnDestroy()
    {
        if (_subscribed) GameManager.OnModelUpgraded -= _onModelUpgraded;
        _subscribed = false;
        Finish();
    }

    /// <summary>Plays the celebration for the player's new model; ignored without player stats or while playing.</summary>
    public void PlayUpgradeAnimation(int newLevel)
    {
        if (playerStats is null or { IsDestroyed: true })
        {
            playerStats = PlayerStats.Instance;
            if (playerStats is null) return;
        }
        if (_isPlaying || !IsActiveAndEnabled) return;

        _isPlaying = true;
        _elapsed = 0f;
        var at = playerStats.Transform.Position;
        DamagePopup.Create(at + CaptionOffset, Caption(playerStats.ModelName), CaptionColor, CaptionFontSize,
            allowDuringModal: true, CaptionLifeTime);

        var glowSprite = SpriteFactory.CreateSoftGlowSprite(128, 32f);
        var ringSprite = SpriteFactory.CreateRingSprite(128, 32f);
        _glow = TakeFx(at, glowSprite, GlowColor, GlowOrder);
        _ring1 = TakeFx(at, ringSprite, ringColor, Ring1Order);
        _ring2 = TakeFx(at, ringSprite, ringColor2, Ring2Order);
        _glowBase = MathF.Max(glowSprite.Size.X, 0.01f);
        _ring1Base = MathF.Max(ringSprite.Size.X, 0.01f);
        _ring2Base = _ring1Base;
        Apply(0f);

        AudioManager.Instance?.PlayUpgrade();
    }

    public void Update()
    {
        if (!_isPlaying) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= duration)
        {
            Finish();
            return;
        }
        Apply(duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f);
    }

    /// <summary>An effect object on the player's drawing layer, drawn unlit.</summary>
    public static GameObject CreateFx(Vector3 position, Sprite sprite, Color color, int sortingOrder)
    {
        var obj = new GameObject(FxName);
        obj.Transform.Position = position;
        obj.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            Color = color,
            SortingLayerName = "Player",
            SortingOrder = sortingOrder,
            Material = MaterialFactory.SpriteUnlit,
        });
        return obj;
    }

    private string Caption(string modelName)
    {
        if (!_captions.TryGetValue(modelName, out var caption))
        {
            caption = CaptionPrefix + modelName;
            _captions[modelName] = caption;
        }
        return caption;
    }

    // A prebuilt effect brought in as CreateFx would build it; a new one once the run's are used up.
    private GameObject TakeFx(Vector3 position, Sprite sprite, Color color, int sortingOrder)
    {
        while (_readyFx.TryDequeue(out var obj))
        {
            if (obj.IsDestroyed || obj.GetComponent<SpriteRenderer>() is not { } sr) continue;
            obj.Transform.Position = position;
            sr.Sprite = sprite;
            sr.Color = color;
            sr.SortingOrder = sortingOrder;
            obj.SetActive(true);
            return obj;
        }
        return CreateFx(position, sprite, color, sortingOrder);
    }

    private static GameObject NewFx()
    {
        var obj = new GameObject(FxName);
        obj.SetActive(false);
        obj.AddComponent(new SpriteRenderer
        {
            SortingLayerName = "Player",
            Material = MaterialFactory.SpriteUnlit,
        });
        return obj;
    }

    /// <summary>Sizes <paramref name="obj"/> to <paramref name="worldSize"/> units across and sets its alpha
    /// (never below 0), keeping its colour.</summary>
    public static void ApplyScale(GameObject? obj, float worldSize, float baseSize, float alpha)
    {
        if (obj is null || obj.IsDestroyed) return;
        var scale = worldSize / baseSize;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Color = sr.Color.WithAlpha(MathF.Max(alpha, 0f));
    }

    private void Apply(float t)
    {
        ApplyScale(_glow, 1.2f + 1.8f * MathF.Sin(MathF.PI * t), _glowBase, 0.9f);
        ApplyScale(_ring1, 1.5f + 3f * t, _ring1Base, 0.9f * (1f - t));
        var t2 = Math.Clamp((t - 0.2f) / 0.8f, 0f, 1f);
        ApplyScale(_ring2, 1.2f + 2.4f * t2, _ring2Base, 0.8f * (1f - t2));
    }

    private void Finish()
    {
        DestroyFx(ref _glow);
        DestroyFx(ref _ring1);
        DestroyFx(ref _ring2);
        _isPlaying = false;
        _elapsed = 0f;
    }

    private static void DestroyFx(ref GameObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed) GameObject.Destroy(obj);
        obj = null;
    }
}
