using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.Storage;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// The game scene's music and sound effects. Clips load by resource path (a missing one stays unset and is
/// retried on every play); three effects are synthesised sweeps shared by the process. Effects of any kind are
/// throttled to one per <see cref="SfxCooldown"/>, fire sounds to one per <see cref="TokenFireCooldown"/>.
/// </summary>
public sealed class AudioManager : Component
{
    public const string BgmVolumeKey = "bgm_volume";
    public const string SfxVolumeKey = "sfx_volume";
    public const float SfxCooldown = 0.1f;
    public const float TokenFireCooldown = 0.2f;
    public const int ProceduralSampleRate = 22050;

    public const string BgmPath = "Audio/BGM/BattleTheme";
    public const string KillPath = "Audio/SFX/KillExecution";
    public const string TokenFirePath = "Audio/SFX/TokenFire";
    public const string UpgradePath = "Audio/SFX/ModelUpgrade";
    public const string BossAppearPath = "Audio/SFX/BossAppear";
    public const string PlayerHitPath = "Audio/SFX/PlayerHit";
    public const string PlayerDeathPath = "Audio/SFX/PlayerDeath";
    public const string ShopBuyPath = "Audio/SFX/ShopBuy";
    public const string AchievementPath = "Audio/SFX/Achievement";

    private static AudioManager? _instance;
    private static AudioClip? _shieldBreakClip;
    private static AudioClip? _refillWarningClip;
    private static AudioClip? _trueEndingClip;

    public AudioSource? bgmSource;
    public AudioSource? sfxSource;
    public AudioClip? bgmClip;
    public AudioClip? killClip;
    public AudioClip? tokenFireClip;
    public AudioClip? upgradeClip;
    public AudioClip? bossAppearClip;
    public AudioClip? playerHitClip;
    public AudioClip? playerDeathClip;
    public AudioClip? shopBuyClip;
    public AudioClip? achievementClip;
    public float bgmVolume = 0.2f;
    public float sfxVolume = 0.35f;

    // Real time, not game time: the shop, the game-over screen and hit-stops freeze game time, and a frozen clock
    // would let one sound silence every later one until play resumed. "Never" lets the first sound through.
    private float _lastSfxTime = float.NegativeInfinity;
    private float _lastTokenFireTime = float.NegativeInfinity;
    private bool _isDuplicate;

    private readonly Action<GameObject> _onEnemyExecuted;
    private readonly Action<int> _onModelUpgraded;
    private readonly Action _onPlayerDeath;
    private readonly Action _onShopPurchased;
    private readonly Action<string, int> _onAchievementUnlocked;

    public AudioManager()
    {
        _onEnemyExecuted = _ => PlayKill();
        _onModelUpgraded = _ => PlayUpgrade();
        _onPlayerDeath = PlayPlayerDeath;
        _onShopPurchased = PlayShopBuy;
        _onAchievementUnlocked = (_, _) => PlayAchievement();
    }

    /// <summary>The scene's audio manager, or null; callers check before playing.</summary>
    public static AudioManager? Instance => _instance is { IsDestroyed: false } manager ? manager : null;

    /// <summary>The shield-break sweep (0.28 s, 880 → 220 Hz), made on first use.</summary>
    public static AudioClip ShieldBreakClip => _shieldBreakClip ??= CreateProceduralClip("ShieldBreak", 0.28f, 880f, 220f);

    /// <summary>The context-refill warning (0.45 s, 520 → 760 Hz), made on first use.</summary>
    public static AudioClip RefillWarningClip => _refillWarningClip ??= CreateProceduralClip("RefillWarning", 0.45f, 520f, 760f);

    /// <summary>The true-ending fanfare (0.8 s, 330 → 990 Hz), made on first use.</summary>
    public static AudioClip TrueEndingClip => _trueEndingClip ??= CreateProceduralClip("TrueEnding", 0.8f, 330f, 990f);

    /// <summary>
    /// A linear frequency sweep under a half-sine envelope peaking at 0.32: 22050 Hz mono,
    /// ceil(duration × 22050) samples (at least one), computed in single precision.
    /// </summary>
    public static AudioClip CreateProceduralClip(string name, float duration, float fromFrequency, float toFrequency)
    {
        var n = float.IsFinite(duration) ? Math.Max((int)MathF.Ceiling(duration * ProceduralSampleRate), 1) : 1;
        var samples = new float[n];
        var d = (float)Math.Max(n - 1, 1);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / d;
            var f = fromFrequency + (toFrequency - fromFrequency) * Math.Clamp(t, 0f, 1f);
            phase += f / ProceduralSampleRate;
            samples[i] = 0.32f * MathF.Sin(MathF.PI * t) * MathF.Sin(2f * MathF.PI * phase);
        }
        return AudioClip.Create(name, samples, ProceduralSampleRate);
    }

    public void PlayKill() => PlayClip(ref killClip, KillPath);

    public void PlayTokenFire()
    {
        var now = Time.UnscaledTime;
        if (now - _lastTokenFireTime < TokenFireCooldown) return;
        // Recorded before the shared throttle: a shot silenced by another effect still counts for this one.
        _lastTokenFireTime = now;
        PlayClip(ref tokenFireClip, TokenFirePath);
    }

    public void PlayUpgrade() => PlayClip(ref upgradeClip, UpgradePath);

    public void PlayBossAppear() => PlayClip(ref bossAppearClip, BossAppearPath);

    public void PlayPlayerHit() => PlayClip(ref playerHitClip, PlayerHitPath);

    public void PlayPlayerDeath() => PlayClip(ref playerDeathClip, PlayerDeathPath);

    public void PlayShopBuy() => PlayClip(ref shopBuyClip, ShopBuyPath);

    public void PlayAchievement() => PlayClip(ref achievementClip, AchievementPath);

    public void PlayShieldBreak() => PlaySfx(ShieldBreakClip);

    public void PlayRefillWarning() => PlaySfx(RefillWarningClip);

    /// <summary>The story's closing chord. It skips the effects throttle: the final kill brings its own sounds
    /// (an execution, an achievement) in the same frame, and the ending must not be the one dropped.</summary>
    public void PlayTrueEnding()
    {
        if (sfxSource is null) return;
        _lastSfxTime = Time.UnscaledTime;
        sfxSource.PlayOneShot(TrueEndingClip);
    }

    /// <summary>Plays a clip once on the effects channel, unless another effect played less than 0.1 s ago.</summary>
    public void PlaySfx(AudioClip? clip) => PlaySfx(clip, 1f);

    /// <summary>The same at <paramref name="volumeScale"/> of the effects volume.</summary>
    public void PlaySfx(AudioClip? clip, float volumeScale)
    {
        if (clip is null || sfxSource is null || !TryClaimSfxSlot()) return;
        sfxSource.PlayOneShot(clip, volumeScale);
    }

    protected override void OnCreate()
    {
        if (Instance is { } other && other != this)
        {
            _isDuplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;

        // Through the options' accessors, so a hand-edited NaN or 1e9 plays as the options screen shows it.
        if (Prefs.HasKey(BgmVolumeKey)) bgmVolume = GameOptions.MusicVolume;
        if (Prefs.HasKey(SfxVolumeKey)) sfxVolume = GameOptions.SfxVolume;
        if (bgmSource is null)
        {
            bgmSource = GameObject.AddComponent<AudioSource>();
            bgmSource.Loop = true;
        }
        sfxSource ??= GameObject.AddComponent<AudioSource>();
        bgmSource.Volume = bgmVolume;
        sfxSource.Volume = sfxVolume;
        LoadMissingClips();
    }

    protected override void OnEnable()
    {
        if (_isDuplicate) return;
        GameManager.OnEnemyExecuted += _onEnemyExecuted;
        GameManager.OnModelUpgraded += _onModelUpgraded;
        GameManager.OnPlayerDeath += _onPlayerDeath;
        GameManager.OnShopPurchased += _onShopPurchased;
        GameManager.OnAchievementUnlocked += _onAchievementUnlocked;
    }

    protected override void OnStart()
    {
        if (_isDuplicate) return;
        LoadMissingClips();
        if (bgmClip is null || bgmSource is null) return;
        bgmSource.Clip = bgmClip;
        bgmSource.Loop = true;
        bgmSource.Play();
    }

    protected override void OnDisable()
    {
        if (_isDuplicate) return;
        GameManager.OnEnemyExecuted -= _onEnemyExecuted;
        GameManager.OnModelUpgraded -= _onModelUpgraded;
        GameManager.OnPlayerDeath -= _onPlayerDeath;
        GameManager.OnShopPurchased -= _onShopPurchased;
        GameManager.OnAchievementUnlocked -= _onAchievementUnlocked;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private void PlayClip(ref AudioClip? clip, string path)
    {
        clip ??= AudioClipLoader.Load(path);
        PlaySfx(clip);
    }

    private bool TryClaimSfxSlot()
    {
        var now = Time.UnscaledTime;
        if (now - _lastSfxTime < SfxCooldown) return false;
        _lastSfxTime = now;
        return true;
    }

    private void LoadMissingClips()
    {
        bgmClip ??= AudioClipLoader.Load(BgmPath);
        killClip ??= AudioClipLoader.Load(KillPath);
        tokenFireClip ??= AudioClipLoader.Load(TokenFirePath);
        upgradeClip ??= AudioClipLoader.Load(UpgradePath);
        bossAppearClip ??= AudioClipLoader.Load(BossAppearPath);
        playerHitClip ??= AudioClipLoader.Load(PlayerHitPath);
        playerDeathClip ??= AudioClipLoader.Load(PlayerDeathPath);
        shopBuyClip ??= AudioClipLoader.Load(ShopBuyPath);
        achievementClip ??= AudioClipLoader.Load(AchievementPath);
    }
}
