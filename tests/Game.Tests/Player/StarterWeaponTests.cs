/*
 * Replaces the global content store with an in-memory one where the starter weapon asset is absent
 * or holds one out-of-range number, then starts a seeded endless session on it. The player must
 * end up with a weapon that has the values of a fresh WeaponData, and a warning must name both the
 * asset and the bad value. A rival that stands still is then placed nearby to show that the weapon
 * really hits. The store has to be swapped before the session starts and put back afterwards,
 * because other tests read the same one.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Storage;
using Nimbrel.Sim;
using NimbrelGame.Combat;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Player;

public sealed class StarterWeaponTests
{
    [Theory]
    [InlineData(null, "unavailable")]
    [InlineData("{\"weaponId\":\"GPU_GT730_001\",\"fireRate\":0}", "fireRate = 0")]
    [InlineData("{\"weaponId\":\"GPU_GT730_001\",\"damage\":-1}", "damage = -1")]
    [InlineData("{\"weaponId\":\"GPU_GT730_001\",\"projectileCount\":0}", "projectileCount = 0")]
    public void A_missing_or_broken_starter_gives_the_player_the_built_in_card_which_fires(string? asset, string logged)
    {
        var files = new Dictionary<string, string>();
        // The null case leaves the dictionary empty, so the lookup finds no asset at all.
        if (asset is not null) files["WeaponData/" + WeaponData.StarterWeaponId + ".json"] = asset;
        Resources.Use(ResourceStore.FromDictionary(files));
        var logs = new List<LogEntry>();
        using var sink = Log.AddSink(logs.Add);
        try
        {
            // The callback switches the enemy spawner off, so the only target is the rival spawned
            // by hand below.
            using var session = new SimSession(new SimOptions { Mode = GameModeType.Endless, Seed = 3, Invulnerable = true, Record = false },
                PreferenceStore.InMemory(), static () => GameObject.FindFirst<EnemySpawner>()?.GameObject.SetActive(false));
            var weapon = session.Player!.GetComponent<WeaponController>()!;
            var builtIn = new WeaponData();

            Assert.NotNull(weapon.primaryWeapon);
            Assert.Equal(builtIn.damage, weapon.primaryWeapon!.damage);
            Assert.Equal(builtIn.fireRate, weapon.primaryWeapon.fireRate);
            Assert.Contains(logs, e => e.Level == LogLevel.Warning && e.Message.Contains(WeaponData.StarterWeaponId)
                && e.Message.Contains(logged));

            // An inactive spawner is skipped by a plain search, hence includeInactive.
            var spawner = GameObject.FindFirst<EnemySpawner>(includeInactive: true)!;
            var p = session.Player.Transform.Position;
            // Zero speed keeps the rival three units to the player's right for the whole wait.
            var rival = spawner.SpawnAt(new EnemyData { maxHealth = 10000f, moveSpeed = 0f }, new Vector2(p.X + 3f, p.Y));
            session.Step(180);
            Assert.True(rival.currentHealth < rival.RuntimeMaxHealth, "the built-in card never hit");
        }
        finally
        {
            Resources.Use(null);
        }
    }
}
