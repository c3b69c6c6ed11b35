using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

/// <summary>Builds minion enemies from plain numbers instead of a definition asset.</summary>
public static class BossMinionFactory
{
    public const string MinionId = "CHR_BOSS_MINION";

    /// <summary>A new minion object; for callers that keep minions past their destruction.</summary>
    public static Enemy Create(string label, Vector3 position, float capability, float maxHealth, float moveSpeed, Color color,
        EnemyBehaviorType behavior, EnemySpecialSkill skill, int xp, int gold, GameObject? target)
        => Build(false, label, position, capability, maxHealth, moveSpeed, color, behavior, skill, xp, gold, target);

    /// <summary>
    /// The same minion, built from a rested shell when one is waiting. PERF: only for a caller that lets go of the
    /// minion once it is destroyed (the boss prunes its list before each summon, a guard's summoner holds each
    /// minion with the life it was summoned in), as its objects come back later.
    /// </summary>
    internal static Enemy CreatePooled(string label, Vector3 position, float capability, float maxHealth, float moveSpeed,
        Color color, EnemyBehaviorType behavior, EnemySpecialSkill skill, int xp, int gold, GameObject? target)
        => Build(true, label, position, capability, maxHealth, moveSpeed, color,
            behavior, skill, xp, gold, target);

    /// <summary>Draws the logo a minion labelled <paramref name="label"/> in <paramref name="color"/> wears, if not yet drawn.</summary>
    public static void WarmLogo(string label, Color color) => CircleLogoFactory.CreateCircleLogo(label, color, BorderOf(color), false);

    /// <summary>The same logo to be drawn a slice at a time; none when it is drawn already.</summary>
    public static CircleLogoBuild? BeginLogo(string label, Color color)
        => CircleLogoFactory.BeginCircleLogo(label, color, BorderOf(color), false);

    private static Color BorderOf(Color color)
        => new(MathF.Min(color.R + 0.25f, 1f), MathF.Min(color.G + 0.25f, 1f), MathF.Min(color.B + 0.25f, 1f), 1f);

    // The steps are the same for a new and a reused shell, so a reused minion is set up exactly like a new one.
    private static Enemy Build(bool pooled, string label, Vector3 position, float capability, float maxHealth,
        float moveSpeed, Color color, EnemyBehaviorType behavior, EnemySpecialSkill skill, int xp, int gold, GameObject? target)
    {
        var shell = pooled ? BossMinionShell.Take(node: false, label) : null;
        var border = BorderOf(color);
        // Only the creator writes a definition, so the fields not set here keep a new one's values in every life.
        var data = shell?.Data ?? new EnemyData();
        data.enemyId = MinionId;
        data.displayName = label;
        data.brandText = label;
        data.capability = capability;
        data.maxHealth = maxHealth;
        data.moveSpeed = moveSpeed;
        data.xpReward = xp;
        data.goldReward = gold;
        data.behaviorType = behavior;
        data.specialSkill = skill;
        data.spriteColor = color;
        data.borderColor = border;
        data.price = MathF.Max(capability * 0.35f, 4f);
        data.worldSize = 1.5f;

        var obj = shell?.GameObject ?? new GameObject(label);
        obj.Layer = Layers.Enemy;
        obj.Tag = Tags.Enemy;
        obj.Transform.Position = position;
        var renderer = shell is null ? obj.AddComponent<SpriteRenderer>() : obj.AddComponent(shell.Renderer);
        renderer.Sprite = CircleLogoFactory.CreateCircleLogo(label, color, border, false);
        renderer.Color = Color.White;
        renderer.SortingLayerName = "Enemies";
        renderer.SortingOrder = 3;
        renderer.Material = MaterialFactory.SpriteUnlit;
        var width = renderer.Sprite.Size.X;
        if (width > 0f)
        {
            var scale = (capability * 0.015f + 0.5f) / width;
            obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        var collider = shell is null ? obj.AddComponent<CircleCollider2D>() : obj.AddComponent(shell.Collider);
        collider.Radius = 0.95f * width * 0.5f;
        var body = shell?.Body is { } kept ? obj.AddComponent(kept) : obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        body.LinearDrag = 5f;

        var enemy = shell?.Enemy ?? new Enemy();
        enemy.data = data;
        obj.AddComponent(enemy);
        if (pooled) obj.AddComponent(shell ?? new BossMinionShell(renderer, collider, body, enemy, data));
        EnemySpawner.RegisterEnemy(enemy, target);
        return enemy;
    }
}
