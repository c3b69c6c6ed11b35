/*
 * Checks how Texture stores, reads and uploads pixels, and how Sprite derives its world size. The
 * rule running through the tests is row order: y 0 is the bottom row in memory, while PNG data and
 * upload bytes start with the top row, so both directions flip. The exact and the 8-bit storage
 * are put through the same writes and must upload the same bytes.
 */
using System;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Rendering;

public class TextureTests
{
    private static readonly Color Top = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// The alpha is 128 / 255, so it passes through a byte and comes back equal.
    /// </summary>
    private static readonly Color Bottom = new(0f, 0f, 1f, 0.5019608f);

    [Fact]
    public void Png_rows_are_flipped_so_row_zero_is_the_bottom()
    {
        // The file stores the top row (red) first.
        var png = TestPng.Encode(1, 2, new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 });
        var texture = Texture.FromPng(png);

        Assert.NotNull(texture);
        Assert.Equal((1, 2), (texture!.Width, texture.Height));
        Assert.Equal(Bottom, texture.GetPixel(0, 0));
        Assert.Equal(Top, texture.GetPixel(0, 1));
    }

    [Fact]
    public void Upload_bytes_come_out_top_row_first()
    {
        var texture = new Texture(2, 2);
        texture.SetPixel(0, 0, Bottom);
        texture.SetPixel(1, 1, Top);
        var bytes = new byte[16];
        texture.CopyToRgba32TopDown(bytes);

        // The first 8 bytes are row y = 1: the untouched pixel (0, 1), then Top at (1, 1).
        Assert.Equal(new byte[] { 0, 0, 0, 0, 255, 0, 0, 255 }, bytes[..8]);
        Assert.Equal(new byte[] { 0, 0, 255, 128, 0, 0, 0, 0 }, bytes[8..]);
    }

    [Fact]
    public void An_eight_bit_texture_uploads_the_same_bytes_and_reads_back_to_the_nearest_step()
    {
        var exact = new Texture(3, 2);
        var packed = new Texture(3, 2, TextureStorage.Rgba32);
        // Chosen to need both rounding and clamping when it becomes bytes.
        var odd = new Color(0.3f, 1.7f, -0.2f, 0.6f);
        foreach (var texture in new[] { exact, packed })
        {
            texture.Fill(new Color(0.1f, 0.2f, 0.3f, 0.4f));
            texture.SetPixel(0, 0, Bottom);
            texture.SetPixel(2, 1, odd);
            // Lies outside the 3 × 2 texture, so neither storage may change.
            texture.SetPixel(5, 5, Top);
        }
        var exactBytes = new byte[24];
        var packedBytes = new byte[24];
        exact.CopyToRgba32TopDown(exactBytes);
        packed.CopyToRgba32TopDown(packedBytes);

        Assert.Equal(exactBytes, packedBytes);
        Assert.Equal(Bottom, packed.GetPixel(0, 0));
        // 0.3 × 255 = 76.5 rounds to 77, 1.7 clamps to 255, -0.2 clamps to 0, and 0.6 × 255 = 153.
        Assert.Equal(Color.FromBytes(77, 255, 0, 153), packed.GetPixel(2, 1));
        Assert.Equal(6, packed.GetPixels().Length);
        // Packed storage has no Color array to expose, so Pixels is empty and callers need
        // GetPixels, which still returns all 6.
        Assert.True(packed.Pixels.IsEmpty);

        // The exact texture's unrounded colours must be packed here just as Fill and SetPixel
        // packed them.
        packed.SetPixels(exact.GetPixels());
        packed.CopyToRgba32TopDown(packedBytes);
        Assert.Equal(exactBytes, packedBytes);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    public void Undecodable_data_gives_no_texture(byte[] data) => Assert.Null(Texture.FromPng(data));

    [Fact]
    public void Apply_bumps_the_version_and_writes_outside_are_ignored()
    {
        var texture = new Texture(4, 3);
        var before = texture.Version;

        // In a texture 4 wide, x 4 is one past the last column.
        texture.SetPixel(4, 0, Top);
        texture.SetPixel(-1, 2, Top);
        texture.SetPixel(3, 2, Top);
        // Writing pixels does not raise the version, so whoever watches it sees a change only
        // after Apply.
        Assert.Equal(before, texture.Version);
        texture.Apply();

        Assert.Equal(before + 1, texture.Version);
        Assert.Equal(Top, texture.GetPixel(3, 2));
        Assert.Equal(Top, texture.GetPixel(10, 10)); // reads clamp to the edge
        Assert.Equal(Color.Clear, texture.GetPixel(0, 0));
    }

    [Fact]
    public void SetPixels_fills_bottom_row_first_and_checks_the_length()
    {
        var texture = new Texture(2, 2);
        texture.SetPixels(new[] { Color.Red, Color.Green, Color.Blue, Color.White });
        // Index is y × width + x, so element 1 is (1, 0) and element 2 is (0, 1).
        Assert.Equal(Color.Green, texture.GetPixel(1, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(0, 1));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
    }

    [Theory]
    [InlineData(256, 256, 100f, 2.56f, 2.56f)]
    [InlineData(256, 16, 64f, 4f, 0.25f)]
    [InlineData(512, 512, 512f, 1f, 1f)]
    [InlineData(64, 64, 0f, 0.64f, 0.64f)] // a bad pixels-per-unit falls back to 100
    public void Sprite_world_size_is_pixels_over_pixels_per_unit(int w, int h, float ppu, float ew, float eh)
    {
        var sprite = Sprite.Create(new Texture(w, h), ppu);
        // 256 pixels at 100 per unit make 2.56 units, and 16 at 64 make 0.25.
        Assert.Equal(ew, sprite.Size.X, 4);
        Assert.Equal(eh, sprite.Size.Y, 4);
    }
}
