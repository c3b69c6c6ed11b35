using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using Xunit;

namespace NimbrelGame.Tests.Enemy;

public sealed class PlayerControllerTests
{
    /// <summary>Keeps pushing its body towards a point, as a chasing enemy does.</summary>
    private sealed class Pusher : Component, IUpdatable
    {
        public Transform? Towards;

        public void Update()
        {
            var body = GetComponent<Rigidbody2D>();
            if (body is null || Towards is null) return;
            var d = Towards.Position - Transform.Position;
            body.Velocity = Vector2.Normalize(new Vector2(d.X, d.Y)) * 3f;
        }
    }

    private sealed class Arena : System.IDisposable
    {
        public TestHost Host = null!;
        public GameManager Manager = null!;
        public PlayerStats Stats = null!;
        public PlayerController Controller = null!;

        public static Arena Start()
        {
            var a = new Arena { Host = TestHost.Empty() };
            EffectPool.ResetStatics();
            a.Manager = new GameObject("GameManager").AddComponent<GameManager>();
            a.Manager.SetState(GameState.Playing);
            new GameObject("KillLineSystem").AddComponent<KillLineSystem>();
            var player = new GameObject("Nimbrel") { Tag = Tags.Player };
            player.AddComponent<Rigidbody2D>();
            a.Stats = player.AddComponent<PlayerStats>();
            a.Controller = player.AddComponent<PlayerController>();
            player.AddComponent<PlayerCircleVisual>();
            return a;
        }

        public global::NimbrelGame.Enemy.Enemy SpawnEnemy(float capability, Vector3 position)
        {
            var obj = new GameObject("Rival") { Tag = Tags.Enemy, Layer = Layers.Enemy };
            obj.Transform.Position = position;
            obj.AddComponent<SpriteRenderer>().Sprite = CircleLogoFactory.CreateCircleLogo("R", Color.White, Color.White, false);
            obj.AddComponent<CircleCollider2D>();
            obj.AddComponent<Rigidbody2D>();
            var enemy = obj.AddComponent<global::NimbrelGame.Enemy.Enemy>();
            enemy.data = new EnemyData { capability = capability, price = 10f, maxHealth = 50f };
            enemy.InitializeFromData();
            enemy.ApplyDynamicScale();
            obj.AddComponent<Pusher>().Towards = Controller.Transform;
            return enemy;
        }

        public void Dispose()
        {
            Time.TimeScale = 1f;
            Host.Dispose();
        }
    }

    [Fact]
    public void An_enemy_pressed_against_the_player_hurts_at_most_once_per_contact_cooldown()
    {
        using var arena = Arena.Start();
        var hitTimes = new List<double>();
        arena.Stats.OnHPChanged += (_, _) => hitTimes.Add(arena.Host.ScaledTime);
        var startHp = arena.Stats.CurrentHP;
        arena.SpawnEnemy(40f, new Vector3(1.2f, 0f, 0f));

        arena.Host.Seconds(4f);

        Assert.InRange(hitTimes.Count, 4, 6);
        for (var i = 1; i < hitTimes.Count; i++) Assert.True(hitTimes[i] - hitTimes[i - 1] >= 0.8 - 1e-3, $"hit {i} after {hitTimes[i] - hitTimes[i - 1]:0.000} s");
        Assert.Equal(6 * hitTimes.Count, startHp - arena.Stats.CurrentHP);
    }

    [Theory]
    [InlineData(40f, 6)]
    [InlineData(200f, 15)]
    [InlineData(2f, 1)]
    [InlineData(30f, 4)] // 4.5 rounds to the even 4
    public void Contact_damage_is_fifteen_percent_of_capability_floored_at_five_and_capped(float capability, int damage)
        => Assert.Equal(damage, PlayerController.ContactDamageFor(capability));

    [Fact]
    public void The_hit_gate_refuses_while_invulnerable_and_during_the_contact_cooldown()
    {
        using var arena = Arena.Start();
        var c = arena.Controller;
        Assert.True(c.TryTakeHit());
        Assert.False(c.TryTakeHit());
        arena.Host.Seconds(0.55f);
        Assert.False(c.IsInvincible);
        Assert.False(c.TryTakeHit());
        arena.Host.Seconds(0.3f);
        Assert.True(c.TryTakeHit());

        c.GrantInvincibility(3f);
        c.GrantInvincibility(1f);
        arena.Host.Seconds(2.5f);
        Assert.True(c.IsInvincible);
        arena.Host.Seconds(0.6f);
        Assert.False(c.IsInvincible);
    }

    [Fact]
    public void Keys_move_the_player_a_dash_without_input_goes_up_and_the_arena_clamps()
    {
        using var arena = Arena.Start();
        var body = arena.Controller.GetComponent<Rigidbody2D>()!;
        arena.Host.Tap(Key.Space);
        arena.Host.Frames(2);
        Assert.True(arena.Controller.IsDashing);
        Assert.True(arena.Controller.IsInvincible);
        Assert.Equal(new Vector2(0f, 18f), body.Velocity);
        Assert.True(arena.Host.Until(() => !arena.Controller.IsDashing, 0.3f));
        Assert.Equal(GameConfig.BaseMoveSpeed * 0.6f, arena.Controller.CurrentVelocity.Y, 3);
        Assert.InRange(arena.Controller.DashCooldownRemaining, 1.7f, 2f);
        arena.Host.Seconds(1f);
        Assert.True(arena.Controller.CurrentVelocity.Length() < 0.01f);

        arena.Host.Press(Key.D);
        arena.Host.Seconds(1f);
        Assert.Equal(GameConfig.BaseMoveSpeed, arena.Controller.CurrentVelocity.X, 2);
        arena.Host.Release(Key.D);

        body.Position = new Vector2(55f, -60f);
        arena.Host.Frames(2);
        Assert.Equal(new Vector2(50f, -50f), body.Position);
    }

    [Fact]
    public void The_left_stick_steers_and_the_A_button_dashes_along_it()
    {
        using var arena = Arena.Start();
        var input = EngineRuntime.Current.Input;
        var body = arena.Controller.GetComponent<Rigidbody2D>()!;
        input.SetLeftStick(new Vector2(-0.5f, 0f));
        arena.Host.Seconds(1f);
        Assert.Equal(new Vector2(-0.5f, 0f), arena.Controller.GetMoveInput());
        // A half-tilted stick still asks for full speed: the direction is normalised.
        Assert.Equal(-GameConfig.BaseMoveSpeed, arena.Controller.CurrentVelocity.X, 2);

        input.SetGamepadButton(GamepadButton.A, true);
        arena.Host.Frames(2);
        input.SetGamepadButton(GamepadButton.A, false);
        Assert.True(arena.Controller.IsDashing);
        Assert.Equal(new Vector2(-18f, 0f), body.Velocity);
        input.SetLeftStick(Vector2.Zero);
    }

    [Fact]
    public void Movement_stops_outside_live_states_and_a_hit_flashes_red_then_restores()
    {
        using var arena = Arena.Start();
        var sr = arena.Controller.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Color.White, sr.Color);
        Assert.NotNull(arena.Controller.Transform.Find(PlayerCircleVisual.HaloName));
        var collider = arena.Controller.GetComponent<CircleCollider2D>()!;
        Assert.Equal(0.95f * 0.5f * sr.Sprite!.Size.X, collider.Radius, 4);
        Assert.Equal(1.2f, sr.DrawSize.X, 4);

        arena.Controller.PlayHitFeedback(Vector3.Zero);
        arena.Host.Frames(4); // t ≈ 0.56: on the way back
        Assert.True(sr.Color.G < 0.9f);
        arena.Host.Seconds(0.2f);
        Assert.Equal(Color.White, sr.Color);

        arena.Manager.SetState(GameState.Paused);
        arena.Host.Press(Key.Right);
        var before = arena.Controller.Transform.Position;
        arena.Host.Seconds(0.5f);
        Assert.Equal(before, arena.Controller.Transform.Position);
    }
}
