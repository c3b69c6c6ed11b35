using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Combat;

/// <summary>
/// The presentation that follows weapon hits: damage numbers, execution shouts, camera shake, slashes and the fire
/// sound. Kept in one place so the hit logic reads as rules.
/// </summary>
internal static class CombatFeedback
{
    public static readonly Color KillColor = new(1f, 0.2f, 0.2f, 1f);
    public static readonly Color DoubleKillColor = new(1f, 0.84f, 0f, 1f);

    public static void DamageNumber(ICombatTarget target, Vector3 position, float damage, bool isCrit)
    {
    }

    /// <summary>Popup, shake and execution slash for a projectile kill.</summary>
    public static void CelebrateExecution(Vector3 position, bool doubleKill)
    {
    }

    public static void PlayFire()
    {
    }

    /// <summary>The crescent slash and its glow at a strike.</summary>
    public static void Crescent(Vector3 position, float rotationDegrees, float scale, bool isCrit)
    {
    }

    public static Sprite SoftGlowSprite() => SpriteFactory.CreateSoftGlowSprite(128, 32f);
}
