/*
 * Feeds RGBA bytes, four to a texel, to TextureCache.PlainTexel and expects the shared colour
 * back, or null.
 */
using Nimbrel.Engine.MonoGame;
using Xunit;

namespace NimbrelGame.Desktop.Tests;

/// <summary>Only a texture whose texels are all alike is drawn without sampling, with that one colour.</summary>
public class PlainTexelTests
{
    /// <summary>
    /// One step of alpha in the second texel is enough to refuse, and so is a difference in red
    /// where both texels have zero alpha. An empty array has no colour to give, so it yields null.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 255, 255, 255, 255 }, true)]
    [InlineData(new byte[] { 10, 20, 30, 184, 10, 20, 30, 184, 10, 20, 30, 184, 10, 20, 30, 184 }, true)]
    [InlineData(new byte[] { 255, 255, 255, 255, 255, 255, 255, 254 }, false)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 0, 0, 0 }, false)]
    [InlineData(new byte[0], false)]
    public void A_texture_is_plain_only_when_every_texel_matches(byte[] rgba, bool plain)
    {
        var texel = TextureCache.PlainTexel(rgba);
        Assert.Equal(plain, texel.HasValue);
        if (plain) Assert.Equal((rgba[0], rgba[1], rgba[2], rgba[3]), (texel!.Value.R, texel.Value.G, texel.Value.B, texel.Value.A));
    }
}
