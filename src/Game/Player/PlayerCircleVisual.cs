using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Player;

/// <summary>
/// The player's look: the circular "N-BREL" logo (or an assigned picture) with a pulsing, turning halo and a
/// soft core glow; also sizes the player's solid circle collider to the logo.
/// </summary>
public sealed class PlayerCircleVisual : Component, IUpdatable
{
    public const string HaloName = "NimbrelInferenceHalo";
    public const string CoreGlowName = "NimbrelCoreGlow";
    public const string BrandText = "N-BREL";

    /// <summary>An authored picture used instead of the procedural logo.</summary>
    public Sprite? combatSprite;

    public Color fillColor = new(0f, 0.5f, 0.85f, 1f);
    public Color borderColor = new(0f, 0.95f, 1f, 1f);

    /// <summary>Diameter in world units.</summary>
    public float worldSize = 1.2f;

    private SpriteRenderer? _halo;
    private Vector3 _haloBaseScale;

    /// <summary>The halo's renderer (none before creation).</summary>
    public SpriteRenderer? Halo => _halo;

    protected override void OnCreate()
    {
        var sprite = combatSprite ?? CircleLogoFactory.CreateCircleLogo(BrandText, fillColor, borderColor, isBoss: false);
        var sr = GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = Color.White;
        sr.SortingLayerName = "Player";
        sr.SortingOrder = 5;
        sr.Material = MaterialFactory.SpriteUnlit;
        var width = sprite.Size.X;
        if (width > 0f)
        {
            var s = worldSize / width;
            Transform.LocalScale = new Vector3(s, s, 1f);
        }

        var collider = GetComponent<CircleCollider2D>() ?? GameObject.AddComponent<CircleCollider2D>();
        collider.Radius = 0.95f * width * 0.5f;
        collider.IsTrigger = false;

        _halo = AddRing(HaloName, SpriteFactory.CreateRingSprite(256, 100f), new Color(0f, 0.82f, 1f, 0.5f), sr.SortingOrder - 1, 1.35f, width);
        _haloBaseScale = _halo.Transform.LocalScale;
        AddRing(CoreGlowName, SpriteFactory.CreateSoftGlowSprite(256, 100f), new Color(0f, 0.55f, 1f, 0.2f), sr.SortingOrder - 2, 1.65f, width);
    }

    public void Update()
    {
        if (_halo is null || _halo.IsDestroyed) return;
        var wave = MathF.Sin(2.4f * Time.ScaledTime);
        var t = _halo.Transform;
        t.LocalScale = _haloBaseScale * (1f + 0.045f * wave);
        t.LocalRotation += 16f * Time.DeltaTime;
        _halo.Color = _halo.Color.WithAlpha(0.5f + 0.12f * wave);
    }

    private SpriteRenderer AddRing(string name, Sprite sprite, Color color, int order, float sizeFactor, float playerSpriteWidth)
    {
        var child = new GameObject(name, Transform);
        // The child sits in the player's scaled space, so a factor of the player's own sprite width is enough.
        var s = sprite.Size.X > 0f ? sizeFactor * playerSpriteWidth / sprite.Size.X : sizeFactor;
        child.Transform.LocalScale = new Vector3(s, s, 1f);
        var sr = child.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = color;
        sr.SortingLayerName = "Player";
        sr.SortingOrder = order;
        sr.Material = MaterialFactory.SpriteUnlit;
        return sr;
    }
}
