/*
 * Checks the round brand logos pixel by pixel: a fill lightened by a brand pattern or covered by a
 * picture, inside a border that fades to the rim. The constructor and Dispose empty the static
 * logo and texture caches, and Reset also installs an in-memory resource store, which starts empty
 * so that brands fall back to patterns. Logos can be drawn whole or in slices of rows through
 * BeginCircleLogo and Step, and both ways end in the same cache. Expected colours are compared
 * through SpriteFactoryTests.AssertPixel.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Core.Tests.Presentation;

public sealed class CircleLogoFactoryTests : IDisposable
{
    /// <summary>
    /// The colour channels differ from one another and from Border's, so a swapped channel or
    /// colour shows up in a pixel check.
    /// </summary>
    private static readonly Color Fill = new(0.2f, 0.4f, 0.6f, 1f);
    private static readonly Color Border = new(1f, 0.5f, 0f, 1f);

    public CircleLogoFactoryTests() => Reset(new Dictionary<string, byte[]>());

    public void Dispose()
    {
        CircleLogoFactory.ClearCacheOnReload();
        TextureLoader.ClearCache();
        Resources.Use(null);
    }

    [Theory]
    [InlineData(128, 184, 0.7108f, 0.7831f, 0.8554f, 1f)] // v ≈ 0.72: inside the triangle, so lightened by 0.6
    [InlineData(128, 72, 0.2770f, 0.45775f, 0.6385f, 1f)] // v ≈ 0.28: outside it, only the centre highlight
    [InlineData(128, 128, 0.74379f, 0.80784f, 0.8719f, 1f)] // the centre: pattern and the full 20% highlight
    [InlineData(243, 128, 0.62991f, 0.31495f, 0f, 0.62991f)] // border band, fading towards the rim
    [InlineData(255, 128, 0.00656f, 0.00328f, 0f, 0.00656f)] // rim: two of four samples fall outside
    [InlineData(0, 0, 0f, 0f, 0f, 0f)]
    public void A_logo_is_the_pattern_inside_a_fading_border_with_row_0_at_the_bottom(
        int x, int y, float r, float g, float b, float a)
    {
        var sprite = CircleLogoFactory.CreateCircleLogo("Copilot", Fill, Border, isBoss: false);

        Assert.Equal((256, 256), (sprite.Texture.Width, sprite.Texture.Height));
        // Rows 184 and 72 lie 56 pixels either side of the centre and get the same highlight of
        // about 0.096, so the triangle's 0.6 makes the difference: red goes 0.2 → 0.68 → 0.7108
        // above and 0.2 → 0.277 below. A flipped image would swap them. In the border band all
        // four channels are scaled, alpha included: 0.62991 × (1, 0.5, 0, 1).
        SpriteFactoryTests.AssertPixel(sprite.Texture, x, y, new Color(r, g, b, a));
    }

    [Theory]
    [InlineData(false, 256)]
    [InlineData(true, 512)]
    public void A_logo_is_one_world_unit_across_whatever_its_size(bool isBoss, int size)
    {
        var sprite = CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss);

        Assert.Equal(size, sprite.Texture.Width);
        // Density equals the width, so 256 / 256 and 512 / 512 both give one unit; a boss logo
        // gains detail, not size.
        Assert.Equal(size, sprite.PixelsPerUnit);
        Assert.Equal(new Vector2(1f, 1f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(FilterMode.Bilinear, sprite.Texture.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, sprite.Texture.WrapMode);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(37)]
    [InlineData(512)]
    public void A_logo_drawn_a_slice_at_a_time_is_the_whole_one_and_joins_the_cache(int rowsPerStep)
    {
        // Begin returns a build while the logo is not cached and null once it is, as the assertion
        // further down shows.
        var build = CircleLogoFactory.BeginCircleLogo("MINION", Fill, Border, isBoss: true)!;
        // Starts at 1 because the call that returns true ends the loop uncounted. The total is 512
        // / rowsPerStep rounded up: 37 rows a step take 14 steps, the last covering 31.
        var steps = 1;
        while (!build.Step(rowsPerStep)) steps++;
        var sliced = build.Sprite!.Texture.GetPixels();
        Assert.Equal((512 + rowsPerStep - 1) / rowsPerStep, steps);
        Assert.Same(build.Sprite, CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss: true));
        Assert.Null(CircleLogoFactory.BeginCircleLogo("MINION", Fill, Border, isBoss: true));

        // Without this the call below would return the sliced sprite itself and the comparison
        // would prove nothing.
        CircleLogoFactory.ClearCacheOnReload();
        Assert.Equal(CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss: true).Texture.GetPixels(), sliced);
    }

    [Fact]
    public void A_slice_build_overtaken_by_the_whole_logo_gives_way_to_it()
    {
        var build = CircleLogoFactory.BeginCircleLogo("MINION", Fill, Border, isBoss: true)!;
        // Sixteen of the 512 rows are drawn, so the whole logo gets into the cache first.
        build.Step(16);
        var whole = CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss: true);

        // The second slice reports completion far short of row 512 and adopts the cached sprite,
        // so one key does not end up with two textures in use.
        Assert.True(build.Step(16));
        Assert.Same(whole, build.Sprite);
        Assert.Same(whole, CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss: true));
        Assert.Equal(1, CircleLogoFactory.CachedCount);
    }

    [Fact]
    public void Logos_are_cached_by_brand_colours_and_boss_flag()
    {
        var regular = CircleLogoFactory.CreateCircleLogo("BERT", Fill, Border, isBoss: false);

        Assert.Same(regular, CircleLogoFactory.CreateCircleLogo("BERT", Fill, Border, isBoss: false));
        Assert.NotSame(regular, CircleLogoFactory.CreateCircleLogo("BERT", Fill, Border, isBoss: true));
        Assert.NotSame(regular, CircleLogoFactory.CreateCircleLogo("BERT", Border, Fill, isBoss: false));
        Assert.NotSame(regular, CircleLogoFactory.CreateCircleLogo("LLaMA", Fill, Border, isBoss: false));
        // The four are the regular logo, its boss form, the one with swapped colours and the other
        // brand; the repeated request added none.
        Assert.Equal(4, CircleLogoFactory.CachedCount);
        // The key joins brand, fill, border and boss flag, with the colours in their text form.
        Assert.True(CircleLogoFactory.IsCached("BERT_RGBA(0.2, 0.4, 0.6, 1)_RGBA(1, 0.5, 0, 1)_True"));
    }

    [Fact]
    public void A_brand_whose_picture_is_missing_falls_back_to_its_pattern_or_the_plain_fill()
    {
        var claude = CircleLogoFactory.CreateCircleLogo("Claude", Fill, Border, isBoss: false).Texture;
        var gemini = CircleLogoFactory.CreateCircleLogo("Gemini", Fill, Border, isBoss: false).Texture;

        // Claude has no pattern: the fill with the highlight only, 20% at the centre and none at the band.
        SpriteFactoryTests.AssertPixel(claude, 128, 128, Lighter(Fill, 0.199345f));
        SpriteFactoryTests.AssertPixel(claude, 128, 128 + 107, Lighter(Fill, 0.00176f));
        // Gemini's star reaches 0.45 along the diagonals but only 0.1 along the axes.
        Assert.True(gemini.GetPixel(128 + 60, 128 + 60).R > 0.7f);
        // (60, 60) and (85, 0) are both about 85 pixels from the centre and get the same
        // highlight, so the gap in red, at least 0.76 against about 0.23, is the star's doing.
        Assert.True(gemini.GetPixel(128 + 85, 128).R < 0.3f);
    }

    [Fact]
    public void A_logo_picture_from_the_resources_is_stamped_inside_the_border()
    {
        // 4 × 4, top row first: red over the top half, left transparent-blue / right green at the bottom.
        var rgba = new byte[4 * 4 * 4];
        // These rows run from the top while texture rows run from the bottom, so rows 0 and 1 must
        // come out at high y.
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                // Four bytes a pixel: row 2, column 1 starts at (2 × 4 + 1) × 4 = 36.
                var i = (row * 4 + col) * 4;
                (byte r, byte g, byte b, byte a) c = row < 2 ? ((byte)255, (byte)0, (byte)0, (byte)255)
                    : col < 2 ? ((byte)0, (byte)0, (byte)255, (byte)0) : ((byte)0, (byte)255, (byte)0, (byte)255);
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = c;
            }
        }
        Reset(new Dictionary<string, byte[]> { ["Sprites/Logos/claude_logo.png"] = TestPng.Encode(4, 4, rgba) });

        var texture = CircleLogoFactory.CreateCircleLogo("Claude", Fill, Border, isBoss: false).Texture;

        SpriteFactoryTests.AssertPixel(texture, 128, 179, new Color(1f, 0f, 0f, 1f)); // top: red
        SpriteFactoryTests.AssertPixel(texture, 179, 77, new Color(0f, 1f, 0f, 1f)); // bottom right: green
        // Fill comes back unlightened, so a logo with a picture carries no centre highlight.
        SpriteFactoryTests.AssertPixel(texture, 77, 77, Fill); // transparent picture pixel: the fill shows
        SpriteFactoryTests.AssertPixel(texture, 243, 128, new Color(0.62991f, 0.31495f, 0f, 0.62991f)); // border kept
    }

    [Fact]
    public void A_picture_under_another_brands_path_is_not_used()
    {
        // A picture of one red pixel: were it stamped on MINION, the red at the centre would be 1.
        var solid = new byte[] { 255, 0, 0, 255 };
        Reset(new Dictionary<string, byte[]> { ["Sprites/Logos/claude_logo.png"] = TestPng.Encode(1, 1, solid) });

        var minion = CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss: false).Texture;

        Assert.True(minion.GetPixel(128, 128).R < 0.9f);
    }

    [Theory]
    [InlineData("N-BREL", "Sprites/Logos/nimbrel_logo")]
    [InlineData("GPT-4o", "Sprites/Logos/gpt4_logo")]
    [InlineData("GPT-2", "Sprites/Logos/gpt4_logo")]
    [InlineData("Claude-3", "Sprites/Logos/claude_logo")]
    [InlineData("Gemini-U", "Sprites/Logos/gemini_logo")]
    [InlineData("o1-pro", "Sprites/Logos/o1pro_logo")]
    [InlineData("CodeLlama", "Sprites/Logos/codelama_logo")]
    [InlineData("PaLM", "Sprites/Logos/palm_logo")]
    [InlineData("MINION", null)]
    [InlineData("gpt-4", null)]
    [InlineData("", null)]
    public void Logo_paths_follow_the_brand(string brand, string? path)
    {
        // GPT-4o and GPT-2 share one picture while gpt-4 has none, so the match minds case. The
        // expected path spells codelama with one l fewer than the brand.
        Assert.Equal(path, CircleLogoFactory.GetLogoPath(brand));
    }

    [Theory]
    [InlineData("N-BREL", 0.5f, 0.25f, 0.102784f)]
    [InlineData("N-BREL", 0.1f, 0.9f, 0.468696f)]
    [InlineData("GPT-3.5", 0.5f, 0.55f, 0.6f)] // flower centre
    [InlineData("GPT-2", 0.78977775f, 0.5776457f, 0.49f)] // on a petal (15°), d = 0.3
    [InlineData("GPT-3", 0.8f, 0.5f, 0f)] // between petals
    [InlineData("BLOOM", 0.7942356f, 0.5585271f, 0.49f)] // eight petals: on one at 11.25°
    [InlineData("Gemini", 0.55f, 0.5f, 0.7f)]
    [InlineData("Gemini", 0.7f, 0.5f, 0f)]
    [InlineData("Gemini-U", 0.78f, 0.78f, 0.7f)] // a star point on the diagonal
    [InlineData("GLM-3", 0.6f, 0.55f, 0.7f)]
    [InlineData("GLM-3", 0.65f, 0.6f, 0f)]
    [InlineData("BERT", 0.8f, 0.5f, 0.282424f)]
    [InlineData("o1-pro", 0.8f, 0.5f, 0.5f)] // r0 = 0.35 along +u
    [InlineData("o1-pro", 0.9f, 0.5f, 0.25f)]
    [InlineData("o1-pro", 0.95f, 0.5f, 0f)]
    [InlineData("LLaMA", 0.5f, 0.8f, 0.392034f)]
    [InlineData("LLaMA", 0.5f, 0.2f, 0.007966f)]
    [InlineData("Copilot", 0.5f, 0.72f, 0.6f)]
    [InlineData("Copilot", 0.5f, 0.28f, 0f)]
    [InlineData("MINION", 0.55f, 0.9f, 0.5f)]
    [InlineData("MINION", 0.7f, 0.7f, 0f)]
    [InlineData("CodeLlama", 0.1f, 0.3f, 0.286395f)]
    [InlineData("PaLM", 0.2f, 0.7f, 0.228471f)]
    [InlineData("PaLM", 0.7f, 0.2f, 0.157911f)]
    [InlineData("Claude", 0.5f, 0.5f, 0f)]
    [InlineData("GPT-4", 0.5f, 0.5f, 0f)]
    public void Patterns_lighten_the_base_on_all_four_channels(string brand, float u, float v, float k)
    {
        // Alpha starts at 0.5 so that lightening it shows: with k = 0.7 it becomes 0.85, whereas
        // an opaque base could not change.
        var baseColor = new Color(0.2f, 0.4f, 0.6f, 0.5f);

        var color = CircleLogoFactory.GetPatternColor(brand, u, v, 123f, baseColor);

        // The petal points come from 0.5 + 0.3 cos θ and 0.5 + 0.3 sin θ. A sixfold flower peaks
        // at 15°, giving (0.7898, 0.5776), and an eightfold one at 11.25°, giving (0.7942,
        // 0.5585).
        SpriteFactoryTests.AssertPixel(Single(color), 0, 0, Lighter(baseColor, k));
    }

    [Fact]
    public void Clearing_destroys_the_cached_textures_and_reloading_only_forgets_them()
    {
        var first = CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss: false);
        // Forgets the sprite but leaves its texture to whoever still holds it, whereas ClearCache
        // below destroys the textures cached at that moment.
        CircleLogoFactory.ClearCacheOnReload();
        Assert.False(first.Texture.IsDestroyed);
        var second = CircleLogoFactory.CreateCircleLogo("MINION", Fill, Border, isBoss: false);
        Assert.NotSame(first, second);

        CircleLogoFactory.ClearCache();

        Assert.True(second.Texture.IsDestroyed);
        Assert.Equal(0, CircleLogoFactory.CachedCount);
        Assert.Null(CircleLogoFactory.MakeReadable(null));
        Assert.Same(first.Texture, CircleLogoFactory.MakeReadable(first.Texture));
    }

    /// <summary>
    /// Moves each channel the share k of the way to 1, alpha too: 0.2 with k = 0.6 becomes 0.68,
    /// and k = 0 leaves the colour alone.
    /// </summary>
    private static Color Lighter(Color c, float k) =>
        new(c.R + (1f - c.R) * k, c.G + (1f - c.G) * k, c.B + (1f - c.B) * k, c.A + (1f - c.A) * k);

    /// <summary>
    /// Wraps a bare colour in a 1 × 1 texture so that AssertPixel and its tolerance apply to it.
    /// </summary>
    private static Texture Single(Color c)
    {
        var t = new Texture(1, 1);
        t.SetPixel(0, 0, c);
        return t;
    }

    private static void Reset(IReadOnlyDictionary<string, byte[]> files)
    {
        // Both caches have to go along with the store: a logo or texture kept from the previous
        // one would be returned without a look at the new files.
        CircleLogoFactory.ClearCacheOnReload();
        TextureLoader.ClearCache();
        Resources.Use(ResourceStore.FromBytes(files));
    }
}
