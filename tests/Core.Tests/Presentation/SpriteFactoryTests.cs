/*
 * Checks generated effect sprites by comparing single pixels with values worked out from their
 * shapes, along with size, pivot and caching. Disc, ring and glow are cached under a key of kind,
 * size and density after both numbers are raised to a minimum; blade, arc and crescent come from
 * getters without parameters, and squares are made anew. The caches are static, so the constructor
 * and Dispose both empty them, which the checks on CachedCount rely on. AssertPixel is the shared
 * comparison.
 */
using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Core.Tests.Presentation;

public sealed class SpriteFactoryTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    public SpriteFactoryTests() => SpriteFactory.ClearCacheOnDomainReload();

    public void Dispose() => SpriteFactory.ClearCacheOnDomainReload();

    [Theory]
    [InlineData(64, 64, 1f)] // centre
    [InlineData(127, 64, 1f)] // d = 63: still inside
    [InlineData(0, 64, 0.5f)] // d = 64: the one-pixel soft edge
    [InlineData(64, 0, 0.5f)]
    [InlineData(0, 0, 0f)]
    public void The_radial_disc_has_a_one_pixel_soft_edge(int x, int y, float alpha)
    {
        var texture = SpriteFactory.CreateRadialSprite(128, 100f).Texture;

        // The values fit 64 − d + 0.5 clamped to 0–1, with d the distance from pixel (64, 64): 63
        // gives 1.5 → 1, 64 gives 0.5 and the corner, at 90.5, gives 0.
        AssertPixel(texture, x, y, new Color(1f, 1f, 1f, alpha));
    }

    [Theory]
    [InlineData(246, 128, 1f)] // d = 118: inside the band
    [InlineData(235, 128, 0f)] // d = 107, just inside 0.42 N = 107.52
    [InlineData(236, 128, 0.98f)]
    [InlineData(0, 128, 0.5f)] // d = 128: outer soft edge
    [InlineData(128, 128, 0f)]
    public void The_ring_is_a_band_from_0_42_to_0_5_of_the_size(int x, int y, float alpha)
    {
        var texture = SpriteFactory.CreateRingSprite(256, 100f).Texture;

        // The inner edge fits d − 107.52 + 0.5, clamped: 107 gives −0.02 → 0 and 108 gives 0.98.
        // The outer edge fits 128 − d + 0.5, so 128 gives 0.5.
        AssertPixel(texture, x, y, new Color(1f, 1f, 1f, alpha));
    }

    [Theory]
    [InlineData(128, 128, 1f)]
    [InlineData(192, 128, 0.75f)] // d / c = 0.5
    [InlineData(128, 32, 0.4375f)] // d / c = 0.75
    [InlineData(128, 0, 0f)]
    [InlineData(0, 0, 0f)]
    public void The_soft_glow_fades_quadratically(int x, int y, float alpha)
    {
        var texture = SpriteFactory.CreateSoftGlowSprite(256, 100f).Texture;

        // Alpha is 1 − (d / 128)², floored at 0: d = 64 gives 0.75, d = 96 gives 0.4375 and the
        // corner, beyond 128, gives nothing.
        AssertPixel(texture, x, y, new Color(1f, 1f, 1f, alpha));
    }

    [Theory]
    [InlineData(32, 8, 1f)]
    [InlineData(48, 8, 0.646447f)] // along: 1 − 0.5^1.5
    [InlineData(32, 12, 0.425651f)] // across: 1 − 0.5^0.8
    [InlineData(48, 12, 0.275158f)]
    [InlineData(0, 8, 0f)]
    public void The_slash_arc_fades_along_and_across(int x, int y, float alpha)
    {
        var sprite = SpriteFactory.GetSlashArcSprite();

        Assert.Equal((64, 16), (sprite.Texture.Width, sprite.Texture.Height));
        // 64 × 16 pixels over 2 × 0.5 units means 32 pixels a unit.
        Assert.Equal(new Vector2(2f, 0.5f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // The two fades multiply: at (48, 12) both distances are half their extent, so alpha is
        // 0.6464 × 0.4257 ≈ 0.2752.
        AssertPixel(sprite.Texture, x, y, new Color(1f, 1f, 1f, alpha));
    }

    [Theory]
    [InlineData(0, 8, 1.2f, 1f)] // root: bright core
    [InlineData(0, 6, 1.2f, 1f)] // 0.25 of the half-height, inside the core (0.35)
    [InlineData(0, 5, 1.2f, 0.5f)] // 0.375: the dimmer edge (outer 0.5)
    [InlineData(0, 11, 1.2f, 0.5f)]
    [InlineData(0, 4, 1.2f, 0f)] // 0.5: outside
    [InlineData(128, 8, 0.95f, 0.646447f)] // t = 0.5: alpha 1 − 0.5^1.5, core 0.2275, edge 0.325
    [InlineData(128, 9, 0.95f, 0.646447f)]
    [InlineData(128, 10, 0.95f, 0.323223f)]
    [InlineData(128, 11, 0.95f, 0f)]
    [InlineData(255, 8, 0.701953f, 0.005848f)] // the tip has all but faded
    public void The_blade_tapers_and_fades_from_its_left_end(int x, int y, float brightness, float alpha)
    {
        var sprite = SpriteFactory.GetBladeSlashSprite();

        Assert.Equal((256, 16), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(4f, 0.25f), sprite.Size);
        // With the pivot at the left end, the blade turns and stretches from its root.
        Assert.Equal(new Vector2(0f, 0.5f), sprite.Pivot);
        // With t = x / 256, brightness is 1.2 − 0.5t, and the core and edge narrow too: at t = 0.5
        // they are 0.65 of their size at the root. Row 10 is 2 / 8 = 0.25 from the axis, between
        // 0.2275 and 0.325, so it gets half of the 0.6464; row 11, at 0.375, is outside.
        // Brightness above 1 needs a texture that is not 8-bit.
        AssertPixel(sprite.Texture, x, y, new Color(brightness, brightness, brightness, alpha));
    }

    [Theory]
    [InlineData(211, 128, 0.987443f, 1f)] // on the middle radius, on the axis
    [InlineData(214, 128, 1.093977f, 0.830475f)] // outer side: brighter, softer
    [InlineData(209, 128, 0.916420f, 0.955591f)]
    [InlineData(216, 128, 1.165f, 0.157518f)]
    [InlineData(206, 128, 0.809886f, 0.023647f)]
    [InlineData(200, 200, 1.044903f, 0.973501f)]
    [InlineData(180, 240, 1.025770f, 0.908484f)]
    public void The_crescent_follows_its_arc_around_the_middle_of_the_left_edge(int x, int y, float brightness, float alpha)
    {
        var texture = SpriteFactory.GetCrescentSlashSprite().Texture;

        // Distances are from (0, 128), with the middle radius at 0.86 × 0.96 × 256 ≈ 211.4 pixels.
        // Along row 128 brightness grows by about 0.0355 a pixel outwards, from 0.8099 at 206 to
        // 1.165 at 216, while alpha is highest near the middle radius. (200, 200) and (180, 240)
        // lie about 212.6 and 212 away, so they test the curve off the axis.
        AssertPixel(texture, x, y, new Color(brightness, brightness, brightness, alpha));
    }

    [Theory]
    [InlineData(0, 128)] // the arc's centre
    [InlineData(150, 250)] // inside the radius but off the band
    [InlineData(255, 128)] // beyond the band
    [InlineData(100, 128)]
    public void The_crescent_is_transparent_off_its_band(int x, int y)
    {
        // (150, 250) is about 193 pixels from the arc's centre, some 18 short of the middle
        // radius.
        Assert.Equal(0f, SpriteFactory.GetCrescentSlashSprite().Texture.GetPixel(x, y).A);
    }

    [Fact]
    public void The_crescent_is_eight_units_square_and_grows_from_its_left_edge()
    {
        var sprite = SpriteFactory.GetCrescentSlashSprite();

        Assert.Equal((256, 256), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(8f, 8f), sprite.Size);
        Assert.Equal(new Vector2(0f, 0.5f), sprite.Pivot);
        // The middle radius in world units: about 211.35 pixels at 32 a unit is 6.6.
        Assert.Equal(0.86f * 0.96f * 256f / 32f, SpriteFactory.CrescentArcMidRadius, 5);
    }

    [Theory]
    [InlineData("radial", 64, 50f, 128, 100f, "radial_128_100")]
    [InlineData("radial", 200, 150f, 200, 150f, "radial_200_150")]
    [InlineData("ring", 128, 32f, 256, 100f, "ring_256_100")]
    [InlineData("ring", 300, 120.5f, 300, 120.5f, "ring_300_120.5")]
    [InlineData("softglow", 128, 32f, 256, 100f, "softglow_256_100")]
    [InlineData("softglow", 512, 100f, 512, 100f, "softglow_512_100")]
    public void Keyed_sprites_raise_size_and_density_to_their_minimums_and_cache_under_them(
        string kind, int size, float ppu, int expectedSize, float expectedPpu, string key)
    {
        var sprite = Keyed(kind, size, ppu);

        Assert.Equal(expectedSize, sprite.Texture.Width);
        Assert.Equal(expectedSize, sprite.Texture.Height);
        Assert.Equal(expectedPpu, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // The key holds the raised values, so radial 64 at 50 is found as radial_128_100. It
        // writes 120.5 with a point; a decimal comma from the machine's culture would break the
        // lookup.
        Assert.True(SpriteFactory.IsCached(key));
        Assert.Same(sprite, Keyed(kind, expectedSize, expectedPpu));
    }

    [Fact]
    public void Every_effects_glow_request_shares_one_sprite_2_56_units_across()
    {
        // 128 at 32 is raised to 256 at 100, so both calls meet in one entry, 256 / 100 = 2.56
        // units wide. The ring below adds the second entry.
        var small = SpriteFactory.CreateSoftGlowSprite(128, 32f);
        var full = SpriteFactory.CreateSoftGlowSprite(256, 100f);

        Assert.Same(small, full);
        Assert.Equal(new Vector2(2.56f, 2.56f), full.Size);
        Assert.NotSame(full, SpriteFactory.CreateRingSprite(256, 100f));
        Assert.Equal(2, SpriteFactory.CachedCount);
    }

    [Fact]
    public void An_off_centre_pivot_gets_its_own_sprite_instead_of_a_centred_one()
    {
        var centred = SpriteFactory.CreateRingSprite(256, 100f);
        // Looked up by size and density alone, this call would return the centred ring, so the
        // pivot has to count too. An explicit (0.5, 0.5) is the same as the default.
        var anchored = SpriteFactory.CreateRingSprite(256, 100f, new Vector2(0f, 0.5f));

        Assert.NotSame(centred, anchored);
        Assert.Equal(new Vector2(0f, 0.5f), anchored.Pivot);
        Assert.Same(centred, SpriteFactory.CreateRingSprite(256, 100f, new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void Squares_are_made_anew_every_time_with_the_given_colour()
    {
        var color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        var first = SpriteFactory.CreateSquareSprite(8, color, 16f);
        var second = SpriteFactory.CreateSquareSprite(8, color, 16f, new Vector2(0f, 0f));

        // The caller gets a texture of its own, and the count of 0 below shows that it was not
        // added to the keyed cache. 8 pixels at 16 a unit measure 0.5.
        Assert.NotSame(first.Texture, second.Texture);
        Assert.Equal(new Vector2(0.5f, 0.5f), first.Size);
        Assert.Equal(new Vector2(0f, 0f), second.Pivot);
        Assert.Equal(color, first.Texture.GetPixel(0, 0));
        Assert.Equal(color, first.Texture.GetPixel(7, 7));
        Assert.Equal(0, SpriteFactory.CachedCount);
    }

    [Fact]
    public void Clearing_forgets_the_keyed_sprites_and_the_blade_and_arc()
    {
        var glow = SpriteFactory.CreateSoftGlowSprite(256, 100f);
        var blade = SpriteFactory.GetBladeSlashSprite();
        var arc = SpriteFactory.GetSlashArcSprite();

        SpriteFactory.ClearCacheOnDomainReload();

        // A count of 0 does not by itself show that the blade and arc were dropped, so new sprites
        // are demanded below.
        Assert.Equal(0, SpriteFactory.CachedCount);
        Assert.NotSame(glow, SpriteFactory.CreateSoftGlowSprite(256, 100f));
        Assert.NotSame(blade, SpriteFactory.GetBladeSlashSprite());
        Assert.NotSame(arc, SpriteFactory.GetSlashArcSprite());
    }

    [Fact]
    public void Effect_textures_are_bilinear_and_clamped()
    {
        foreach (var texture in new[]
                 {
                     SpriteFactory.CreateRadialSprite(128, 100f).Texture, SpriteFactory.GetBladeSlashSprite().Texture,
                     SpriteFactory.GetCrescentSlashSprite().Texture,
                 })
        {
            // Clamping keeps filtering at a border from blending in the opposite edge.
            Assert.Equal(FilterMode.Bilinear, texture.FilterMode);
            Assert.Equal(TextureWrapMode.Clamp, texture.WrapMode);
        }
    }

    [Fact]
    public void The_enemy_mask_holds_exactly_the_enemy_layer()
    {
        // A mask has one bit per layer, so it is 1 shifted by the layer's number; equality rules
        // out further layers.
        Assert.Equal(1 << Nimbrel.Engine.Physics.Layers.NameToLayer("Enemy"), SpriteFactory.EnemyLayerMask);
    }

    [Fact]
    public void The_three_materials_are_shared_and_of_their_kinds()
    {
        Assert.Same(MaterialFactory.SpriteDefault, MaterialFactory.SpriteDefault);
        Assert.Equal(MaterialKind.Default, MaterialFactory.SpriteDefault.Kind);
        Assert.Equal(MaterialKind.Lit, MaterialFactory.SpriteLit.Kind);
        Assert.Equal(MaterialKind.Unlit, MaterialFactory.SpriteUnlit.Kind);
    }

    /// <summary>
    /// Kinds other than radial and ring fall to the glow, so a misspelt name in a data row would
    /// test the glow instead.
    /// </summary>
    private static Sprite Keyed(string kind, int size, float ppu) => kind switch
    {
        "radial" => SpriteFactory.CreateRadialSprite(size, ppu),
        "ring" => SpriteFactory.CreateRingSprite(size, ppu),
        _ => SpriteFactory.CreateSoftGlowSprite(size, ppu),
    };

    /// <summary>
    /// Internal because the logo tests call it too. An 8-bit texture is allowed half a step more,
    /// 0.5 / 255 + 0.0001 ≈ 0.0021; other storage gets 0.0001.
    /// </summary>
    internal static void AssertPixel(Texture texture, int x, int y, Color expected)
    {
        var actual = texture.GetPixel(x, y);
        // An 8-bit texture holds the formula's value to the nearest 1/255.
        var tolerance = texture.Storage == TextureStorage.Rgba32 ? 0.5f / 255f + Tolerance : Tolerance;
        Assert.True(
            Near(actual.R, expected.R, tolerance) && Near(actual.G, expected.G, tolerance)
                && Near(actual.B, expected.B, tolerance) && Near(actual.A, expected.A, tolerance),
            $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }

    /// <summary>
    /// A NaN channel makes the comparison false and so fails the pixel.
    /// </summary>
    private static bool Near(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;
}
