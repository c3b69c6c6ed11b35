using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

/// <summary>
/// Fills the arena: a steady trickle of regular enemies around the player, a surge from one direction every
/// 8 s, and the bosses the wave manager asks for. Every creator of an enemy registers it through
/// <see cref="RegisterEnemy"/>.
/// </summary>
public sealed partial class EnemySpawner : Component, IUpdatable
{
    public const float SurgeInterval = 8f;
    public const float MinSpawnInterval = 0.28f;
    public const float SpawnIntervalPerWave = 0.07f;
    public const float SurgeSpreadRadians = 1.2566371f;
    public const int SeedSalt = 0x51A7E;
    public const float BossSpawnHeight = 6f;

    // About 2 ms of drawing a frame: a boss logo takes 32 frames, ten of them about five seconds.
    private const int BossLogoRowsPerFrame = 16;

    /// <summary>Inclusive roster index bands per chapter; the last row serves every later chapter.</summary>
    public static readonly (int Lo, int Hi)[] ChapterEnemyRanges = { (0, 3), (2, 6), (5, 11), (8, 15), (0, 15) };

    private readonly List<GameObject> _activeEnemyObjects = new(GameConfig.MaxEnemies);
    private float _spawnTimer;
    private float _surgeTimer;
    private WaveManager? _waveManager;
    private RandomGenerator? _spawnRandom;
    private int _surgeRemaining;
    private int _surgeIndex;
    private int _surgeTotal;
    private float _surgeBaseAngle;
    private readonly List<string> _bossLogosToWarm = new();
    private int _bossLogosWarmed = -1;
    private CircleLogoBuild? _bossLogoBuild;

    public List<EnemyData> availableEnemies = new();
    public Transform? playerTransform;
    public float spawnInterval = GameConfig.BaseSpawnInterval;
    public float minSpawnDistance = 9f;
    public float maxSpawnDistance = 14f;

    /// <summary>Objects this spawner created that still exist and are active.</summary>
    public int GetActiveEnemyCount()
    {
        var kept = 0;
        for (var i = 0; i < _activeEnemyObjects.Count; i++)
        {
            var obj = _activeEnemyObjects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy) continue;
            _activeEnemyObjects[kept++] = obj;
        }
        if (kept < _activeEnemyObjects.Count) _activeEnemyObjects.RemoveRange(kept, _activeEnemyObjects.Count - kept);
        return _activeEnemyObjects.Count;
    }

    protected override void OnCreate()
    {
        var loaded = Resources.LoadAllJson<EnemyData>(EnemyData.ResourceFolder);
        var roster = new List<EnemyData>(loaded.Length);
        foreach (var data in loaded)
        {
            if (data is null || data.isBoss || data.enemyId is null) continue;
            if (!data.enemyId.StartsWith("CHR_ENEMY_", StringComparison.Ordinal)) continue;
            if (!EnemyDataCheck.IsUsable(data, data.enemyId)) continue;
            roster.Add(data);
        }
        roster.Sort(static (a, b) => string.CompareOrdinal(a.enemyId, b.enemyId));
        if (roster.Count > 0) availableEnemies = roster;
    }

    protected override void OnStart()
    {
        var seed = GameManager.Instance?.CurrentRunRules?.definition.seed ?? unchecked((int)Clock.TickCountMs);
        _spawnRandom = new RandomGenerator(seed ^ SeedSalt);
        WarmRosterLogos();
    }

    // PERF: a logo is a 1 MB texture; building the roster's logos with the scene keeps that off the frame a
    // new rival type first appears on.
    private void WarmRosterLogos()
    {
        foreach (var data in availableEnemies)
        {
            if (data.combatSprite is null) CircleLogoFactory.CreateCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss);
        }
    }

    // PERF: a boss logo is a 1 MB texture too, and takes tens of milliseconds to draw. The run's bosses are known
    // once its rules are, so their logos are drawn a slice of rows a frame over the first seconds (a boss rush's
    // first boss comes on the first frame and is built then) instead of on the frame each boss arrives.
    private void WarmNextBossLogo()
    {
        if (_bossLogosWarmed < 0)
        {
            if (_waveManager?.Rules is null) return;
            _waveManager.CollectReachableBosses(_bossLogosToWarm);
            _bossLogosWarmed = 0;
        }
        while (_bossLogoBuild is null && (_bossLogosWarmed < _bossLogosToWarm.Count || _bossPartLogos.Count > 0))
        {
            // The minions' logos come after every boss's, which a boss may need sooner.
            if (_bossLogosWarmed >= _bossLogosToWarm.Count && _bossPartLogos.TryDequeue(out var part))
            {
                _bossLogoBuild = part;
                continue;
            }
            var bossId = _bossLogosToWarm[_bossLogosWarmed++];
            var data = PrepareBoss(bossId);
            if (data is { combatSprite: null })
            {
                _bossLogoBuild = CircleLogoFactory.BeginCircleLogo(data.brandText, data.spriteColor, data.borderColor, data.isBoss);
            }
        }
        if (_bossLogoBuild?.Step(BossLogoRowsPerFrame) == true) _bossLogoBuild = null;
    }

    public void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || !GameManager.IsLive(gm.State)) return;

        _waveManager ??= gm.Waves ?? GameObject.FindFirst<WaveManager>();
        if (_bossLogoBuild is not null || _bossLogosWarmed < _bossLogosToWarm.Count || _bossPartLogos.Count > 0) WarmNextBossLogo();
        if (_waveManager is not null && _waveManager.TryConsumeBossRequest(out var bossId))
        {
            SpawnBoss(bossId);
            return;
        }

        if (_surgeRemaining > 0) ContinueSurge();
        if (gm.CurrentMode == GameModeType.BossRush) return;
        if (_waveManager is not null && _waveManager.Phase != WavePhase.Combat) return;

        var dt = Time.DeltaTime;
        _spawnTimer -= dt;
        if (_spawnTimer <= 0f && GetActiveEnemyCount() < GameConfig.MaxEnemies)
        {
            var wave = gm.CurrentWave;
            var runFactor = gm.CurrentRunRules?.SpawnSpeedMultiplierForWave(wave) ?? 1f;
            var interval = (spawnInterval - SpawnIntervalPerWave * wave) / (runFactor * gm.DifficultySpawnMult);
            _spawnTimer = Math.Max(interval, MinSpawnInterval);
            SpawnEnemy();
        }

        _surgeTimer -= dt;
        if (_surgeTimer <= 0f)
        {
            _surgeTimer = SurgeInterval;
            SpawnSurgeBatch(Math.Min(Math.Clamp(gm.CurrentChapter, 0, 4) + 3, 7));
        }
    }

    internal int NextInt(int minInclusive, int maxExclusive)
    {
        if (minInclusive >= maxExclusive) return minInclusive;
        return Random.Range(minInclusive, maxExclusive);
    }

    internal float NextFloat(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Random.Value;

    private RandomGenerator Random => _spawnRandom ??= new RandomGenerator(unchecked((int)Clock.TickCountMs) ^ SeedSalt);

    /// <summary>The roster band of the current chapter, or false when it starts beyond the roster.</summary>
    private bool TryGetBand(out int lo, out int hi)
    {
        var chapter = GameManager.Instance?.CurrentChapter ?? 0;
        (lo, hi) = ChapterEnemyRanges[Math.Clamp(chapter, 0, ChapterEnemyRanges.Length - 1)];
        if (availableEnemies.Count == 0 || playerTransform is null || playerTransform.GameObject.IsDestroyed) return false;
        return lo < availableEnemies.Count;
    }

    internal void SpawnEnemy()
    {
        if (!TryGetBand(out var lo, out var hi)) return;
        var r = NextFloat(0f, 1f);
        hi = Math.Min(hi, availableEnemies.Count - 1);
        if (hi - lo > 1 && r < 0.3f) lo = 0;
        var data = availableEnemies[NextInt(lo, hi + 1)];
        var position = GetRandomSpawnPosition();
        Track(CreateEnemyObject(data, position));
    }

    internal void SpawnSurgeBatch(int count)
    {
        _surgeBaseAngle = NextFloat(0f, MathF.Tau);
        _surgeTotal = count;
        _surgeIndex = 0;
        _surgeRemaining = count;
        ContinueSurge();
    }

    // One surge enemy per frame, so a surge never lands all at once.
    private void ContinueSurge()
    {
        if (GetActiveEnemyCount() >= GameConfig.MaxEnemies)
        {
            _surgeRemaining = 0;
            return;
        }
        SpawnSurgeEnemy(_surgeBaseAngle, SurgeSpreadRadians, _surgeIndex, _surgeTotal);
        _surgeIndex++;
        _surgeRemaining--;
    }

    internal void SpawnSurgeEnemy(float baseAngle, float spread, int index, int total)
    {
        if (!TryGetBand(out var lo, out var hi)) return;
        var data = availableEnemies[NextInt(lo, Math.Min(hi, availableEnemies.Count - 1) + 1)];
        var distance = NextFloat(minSpawnDistance, maxSpawnDistance);
        var angle = total < 2 ? baseAngle : baseAngle + spread * ((float)index / (total - 1) - 0.5f);
        var p = playerTransform!.Position;
        var position = new Vector2(p.X + MathF.Cos(angle) * distance, p.Y + MathF.Sin(angle) * distance);
        Track(CreateEnemyObject(data, position));
    }

    internal Vector2 GetRandomSpawnPosition()
    {
        var angle = NextFloat(0f, MathF.Tau);
        var distance = NextFloat(minSpawnDistance, maxSpawnDistance);
        var p = playerTransform?.Position ?? Vector3.Zero;
        return new Vector2(p.X + MathF.Cos(angle) * distance, p.Y + MathF.Sin(angle) * distance);
    }

    private void Track(Enemy enemy)
    {
        RegisterEnemy(enemy, playerTransform?.GameObject);
        _activeEnemyObjects.Add(enemy.GameObject);
    }
}
