using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.TestKit;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Combat.Tests.Weapons.Support;

/// <summary>
/// A playing arena on the headless host: a game manager in <see cref="GameState.Playing"/>, enemy stand-ins that
/// hold still on the "Enemy" layer, and optionally a player with a weapon controller and a projectile template.
/// </summary>
internal sealed class Arena : IDisposable
{
    private Arena(TestHost host)
    {
        Host = host;
        Manager = new GameObject("GameManager").AddComponent<GameManager>();
        host.Frames(1);
        Manager.SetState(GameState.Playing);
    }

    public TestHost Host { get; }

    public GameManager Manager { get; }

    public FakePlayer? Player { get; private set; }

    public WeaponController? Weapon { get; private set; }

    public Projectile Template { get; private set; } = null!;

    public static Arena Create(int seed = 1)
    {
        var arena = new Arena(TestHost.Empty(seed));
        arena.Template = CreateTemplate();
        return arena;
    }

    /// <summary>A player at the origin holding <paramref name="weapon"/>, its controller not yet started.</summary>
    public WeaponController AddPlayer(WeaponData weapon, Action<FakePlayer>? configure = null)
    {
        var obj = new GameObject("Nimbrel") { Tag = Tags.Player };
        obj.SetActive(false);
        Player = obj.AddComponent<FakePlayer>();
        configure?.Invoke(Player);
        Weapon = obj.AddComponent<WeaponController>();
        Weapon.primaryWeapon = weapon;
        Weapon.projectileTemplate = Template;
        obj.SetActive(true);
        return Weapon;
    }

    public FakeTarget AddEnemy(float x, float y, float health = 1000f, EnemyKillState state = EnemyKillState.Safe)
    {
        var obj = new GameObject($"Enemy({x},{y})") { Layer = Layers.Enemy, Tag = Tags.Enemy };
        obj.Transform.Position = new Vector3(x, y, 0f);
        // Static, so the crescent's push cannot carry a stand-in away and a long test keeps firing at it.
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Static;
        body.GravityScale = 0f;
        obj.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var target = obj.AddComponent<FakeTarget>();
        target.Health = health;
        target.State = state;
        return target;
    }

    /// <summary>A projectile made from the template, flying from <paramref name="from"/> along <paramref name="dir"/>.</summary>
    public Projectile Shoot(Vector2 from, Vector2 dir, float damage, int pierce = 0, bool splash = false, bool homing = false)
    {
        var projectile = Template.CreateCopy(null, active: true);
        projectile.Transform.Position = new Vector3(from.X, from.Y, 0f);
        projectile.PierceCount = pierce;
        projectile.HasSplash = splash;
        projectile.IsHoming = homing;
        projectile.Speed = Projectile.DefaultSpeed;
        projectile.Initialize(dir, damage, false, 100f, 100f, 1f);
        return projectile;
    }

    /// <summary>Projectiles currently flying.</summary>
    public List<Projectile> ActiveProjectiles()
    {
        var all = new List<Projectile>();
        GameObject.FindAll(all);
        all.RemoveAll(p => p.GameObject == Template.GameObject || !p.GameObject.ActiveInHierarchy);
        return all;
    }

    public void Dispose() => Host.Dispose();

    private static Projectile CreateTemplate()
    {
        var obj = new GameObject("Projectile");
        obj.SetActive(false);
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Kinematic;
        obj.AddComponent<CircleCollider2D>().Radius = 0.15f;
        return obj.AddComponent<Projectile>();
    }
}
