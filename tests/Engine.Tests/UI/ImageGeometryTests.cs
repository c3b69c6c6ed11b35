/*
 * Checks the quads that UIImageGeometry.Build makes for filled, simple and sliced images, without
 * rendering. Each test sets up an image, runs it through the Build helper with one fixed frame and
 * compares corners and texture coordinates with values worked out by hand. In the results y points
 * up, so a top corner has the larger y.
 */
using System;
using System.Numerics;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class ImageGeometryTests
{
    /// <summary>
    /// The 200 by 100 rect is moved by (10, 20), so expected corners lie within x 10 to 210 and y
    /// 20 to 120, with the centre at (110, 70).
    /// </summary>
    private static readonly UIFrame Frame = new(new Rect(0f, 0f, 200f, 100f), Matrix3x2.CreateTranslation(10f, 20f));

    private static UIImage Image(UiFixture ui) => ui.Image("Image", Vector2.Zero, new Vector2(200f, 100f));

    private static UIQuad[] Build(UIImage image, out int count)
    {
        // Only the first count entries hold output; the rest stay at their default.
        var quads = new UIQuad[UIImageGeometry.MaxQuads];
        count = UIImageGeometry.Build(image, Frame, quads);
        return quads;
    }

    /// <summary>
    /// A fill of 0.3 gives 60 of the 200 width or 30 of the 100 height. From the right it starts at
    /// 210 - 60 = 150, and from the top at 120 - 30 = 90.
    /// </summary>
    [Theory]
    [InlineData(UIFillMethod.Horizontal, UIFillOrigin.Left, 10f, 20f, 60f, 100f)]
    [InlineData(UIFillMethod.Horizontal, UIFillOrigin.Right, 150f, 20f, 60f, 100f)]
    [InlineData(UIFillMethod.Vertical, UIFillOrigin.Bottom, 10f, 20f, 200f, 30f)]
    [InlineData(UIFillMethod.Vertical, UIFillOrigin.Top, 10f, 90f, 200f, 30f)]
    [InlineData(UIFillMethod.Vertical, UIFillOrigin.Left, 10f, 20f, 200f, 30f)] // an origin that does not fit falls back
    public void Bar_fills_cut_the_rect_and_the_texture_together(UIFillMethod method, UIFillOrigin origin, float x, float y, float w, float h)
    {
        using var ui = UiFixture.Create();
        var image = Image(ui).Filled(method, origin, 0.3f);
        var texture = new Texture(40, 20);
        image.Sprite = Sprite.Create(texture, new PixelRect(0, 0, 20, 20), new Vector2(0.5f, 0.5f));

        var quads = Build(image, out var n);

        Assert.Equal(1, n);
        var q = quads[0];
        Assert.Equal(new Vector2(x, y + h), q.TopLeft);
        Assert.Equal(new Vector2(x + w, y), q.BottomRight);
        // The sprite covers the left half of the texture; the uvs shrink with the fill.
        var uvW = method == UIFillMethod.Horizontal ? 0.5f * 0.3f : 0.5f;
        Assert.Equal(uvW, q.UvBottomRight.X - q.UvBottomLeft.X, 4);
    }

    /// <summary>
    /// The sweep starts a new triangle at each corner it passes. A quarter passes one corner and
    /// gives 2, a half passes two and gives 3, and 0.9 passes all four and gives 5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 3)]
    [InlineData(0.9f, 5)]
    public void A_radial_fill_is_a_fan_from_the_centre_covering_its_share_of_the_rect(float amount, int triangles)
    {
        using var ui = UiFixture.Create();
        var image = Image(ui).Filled(UIFillMethod.Radial360, UIFillOrigin.Bottom, amount);
        var quads = Build(image, out var n);

        Assert.Equal(triangles, n);
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var q = quads[i];
            Assert.Equal(new Vector2(110f, 70f), q.TopLeft);
            var u = q.TopRight - q.TopLeft;
            var v = q.BottomRight - q.TopLeft;
            // With y up, a negative cross product means a clockwise turn, and half its size is the
            // triangle's area. At a fill of 0.5 the sum must be half of 200 × 100.
            var cross = u.X * v.Y - u.Y * v.X;
            Assert.True(cross < 0f, "clockwise sweep");
            area += MathF.Abs(cross) * 0.5f;
        }
        // A square would give exactly amount × area; the 2:1 rect is swept by angle, so check the first quarter and a half.
        if (amount == 0.5f) Assert.Equal(10000f, area, 1);
        Assert.Equal(new Vector2(110f, 20f), quads[0].TopRight); // starts at the middle of the bottom edge
    }

    [Fact]
    public void Empty_and_full_fills_and_preserved_aspect()
    {
        using var ui = UiFixture.Create();
        var image = Image(ui).Filled(UIFillMethod.Radial360, UIFillOrigin.Top, 0f);
        Build(image, out var none);
        Assert.Equal(0, none);
        // A full radial fill needs no fan and comes out as one plain quad.
        image.FillAmount = 1f;
        Build(image, out var full);
        Assert.Equal(1, full);

        image.Type = UIImageType.Simple;
        image.Sprite = Sprite.Create(new Texture(50, 50));
        // A square sprite in a 200 by 100 rect shrinks to 100 by 100 and is centred, so x runs
        // from 60 to 160 while y keeps its full range.
        image.PreserveAspect = true;
        var quads = Build(image, out _);
        Assert.Equal(new Vector2(60f, 120f), quads[0].TopLeft);
        Assert.Equal(new Vector2(160f, 20f), quads[0].BottomRight);
    }

    [Fact]
    public void Nine_slicing_keeps_the_borders_and_shrinks_them_in_a_small_rect()
    {
        using var ui = UiFixture.Create();
        var image = Image(ui);
        image.Sprite = Sprite.Create(new Texture(30, 30));
        image.Type = UIImageType.Sliced;
        image.SliceBorder = UIBorder.All(10f);
        var quads = Build(image, out var n);
        Assert.Equal(9, n);
        // Index 6 is the top left corner piece. Its 10-unit border is a third of the 30-pixel
        // texture, so u ends at 1/3 and v at 1 - 1/3 = 2/3.
        Assert.Equal(new Vector2(10f, 120f), quads[6].TopLeft);
        Assert.Equal(new Vector2(20f, 110f), quads[6].BottomRight);
        Assert.Equal(1f / 3f, quads[6].UvBottomRight.X, 5);
        Assert.Equal(2f / 3f, quads[6].UvBottomRight.Y, 5);

        image.SliceScale = 10f; // 100-unit borders: they just meet across, and are halved to meet up and down
        quads = Build(image, out n);
        // Edges and centre have no area left, so only the four corners remain. Borders halved to
        // 50 meet at y 20 + 50 = 70.
        Assert.Equal(4, n);
        Assert.Equal(70f, quads[0].TopLeft.Y, 3);
    }
}
