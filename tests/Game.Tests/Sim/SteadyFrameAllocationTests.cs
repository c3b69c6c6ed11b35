using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using Xunit;
using Xunit.Abstractions;

namespace NimbrelGame.Tests.Sim;

/// <summary>
/// The arena held at its cap, as the cap benchmark holds it: the spawner's full crowd, refilled as rivals die,
/// 100 shots in flight and the damage numbers they raise, at a fixed model version. Once warm, a frame of it, refill
/// included, allocates nothing at all: every pool, list and text it needs was made with the arena or while warming.
/// </summary>
public sealed class SteadyFrameAllocationTests(ITestOutputHelper output)
{
    private const int Shots = 100;
    private const int WarmUpFrames = 7200;
    private const int MeasuredFrames = 300;
    private const string BusyWeaponId = "GPU_ASCEND_920_001";

    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void A_frame_of_the_arena_at_its_cap_allocates_nothing_once_warm(int seed)
    {
        using var arena = new HeldArena(seed);
        arena.Frames(WarmUpFrames);

        var allocating = 0;
        long total = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var before = ThreadAllocations.Begin();
            arena.Frame();
            var bytes = ThreadAllocations.Since(before);
            if (bytes > 0) allocating++;
            total += bytes;
        }

        output.WriteLine($"{total} B in {allocating} of {MeasuredFrames} frames; {arena.Spawner.GetActiveEnemyCount()} rivals");
        Assert.Equal(GameConfig.MaxEnemies, arena.RivalsBeforeLastStep);
        Assert.Equal((0L, 0), (total, allocating));
    }

    private sealed class HeldArena : IDisposable
    {
        private readonly SimSession _session;
        private int _volley;

        public HeldArena(int seed)
        {
            _session = new SimSession(
                new SimOptions { Mode = GameModeType.Endless, Seed = seed, Bot = SimBots.Circle, Invulnerable = true, Record = false },
                PreferenceStore.InMemory());
            Spawner = GameObject.FindFirst<EnemySpawner>() ?? throw new InvalidOperationException("no enemy spawner");
            var weapons = GameObject.FindFirst<WeaponController>() ?? throw new InvalidOperationException("no weapon controller");
            weapons.EquipWeapon(WeaponData.Load(BusyWeaponId) ?? throw new InvalidOperationException("no busy weapon"));
            // Shots hit for a hundredth of their damage, so the crowd stays at its cap and executions still kill.
            _session.Player!.DamageMultiplier *= 0.01f;
            // No experience: a model upgrade is a one-off cinematic, not a steady frame.
            _session.Player.XpMultiplier = 0f;
            // The spawner seeds its choices when it starts; a refill before its first frame would seed them from the clock.
            _session.Step();
        }

        public EnemySpawner Spawner { get; }

        /// <summary>Live rivals after the last refill, before the frame's own kills.</summary>
        public int RivalsBeforeLastStep { get; private set; }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Frame();
        }

        /// <summary>Refills the crowd and the shots, then steps one frame.</summary>
        public void Frame()
        {
            for (var guard = 0; Spawner.GetActiveEnemyCount() < GameConfig.MaxEnemies && guard < 2 * GameConfig.MaxEnemies; guard++)
            {
                Spawner.SpawnEnemy();
            }
            TopUpShots();
            RivalsBeforeLastStep = Spawner.GetActiveEnemyCount();
            _session.Step();
        }

        private void TopUpShots()
        {
            var pool = Projectile.Pool;
            var player = _session.Player;
            if (pool is null || player is null) return;
            var from = player.Transform.Position;
            while (pool.ActiveCount < Shots)
            {
                var shot = Projectile.Spawn(from, 0f);
                if (shot is null) return;
                var angle = (_volley++ * 0.61803398875f) % 1f * MathF.Tau;
                shot.Speed = Projectile.DefaultSpeed;
                shot.Initialize(new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 0.05f, false, player.KillLine,
                    player.PerformanceIndex, player.UsageCost);
            }
        }

        public void Dispose() => _session.Dispose();
    }
}
