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

    public static Enemy Create(string label, Vector3 position, float capability, float maxHealth, float moveSpeed, Color color,
        EnemyBehaviorType behavior, EnemySpecialSkill skill, int xp, int gold, GameObject? target)
    {
        var border = new Color(MathF.Min(color.R + 0.25f, 1f), MathF.Min(color.G + 0.25f, 1f), MathF.Min(color.B + 0.25f, 1f), 1f);
        var data = new EnemyData
        {
            enemyId = MinionId,
            displayName = label,
            brandText = label,
            capability = capability,
            maxHealth = maxHealth,
            moveSpeed = moveSpeed,
            xpReward = xp,
            goldReward = gold,
            behaviorType = behavior,
            specialSkill = skill,
            spriteColor = color,
            borderColor = border,
            price = MathF.Max(capability * 0.35f, 4f),
            worldSize = 1.5f,
        };

        var obj = new GameObject(label) { Layer = Layers.Enemy, Tag = Tags.Enemy };
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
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

        obj.AddComponent<CircleCollider2D>().Radius = 0.95f * width * 0.5f;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        body.LinearDrag = 5f;

        var enemy = obj.AddComponent(new Enemy { data = data });
        EnemySpawner.RegisterEnemy(enemy, target);
        return enemy;
    }
}
