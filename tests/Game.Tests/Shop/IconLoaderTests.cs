/*
 * Tests how icon sheets are cut into named sprites and cached. A sheet is a PNG plus a JSON list
 * of rectangles, served here from an in-memory resource store that replaces the shipped one. The
 * store and both caches are static, so they are switched together and restored in a finally block.
 * The last test reads the shipped icons instead.
 */
using System.Collections.Generic;
using System.Text;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using NimbrelGame.UI;
using NimbrelGame.UI.Shop;
using Xunit;

namespace NimbrelGame.Tests.Shop;

public sealed class IconLoaderTests
{
    private const string Sheet = "Sprites/Icons/Test";

    private static void UseSheet(string json)
    {
        // A 4 × 2 picture: its top row red, its bottom row blue.
        var rgba = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++)
        {
            // Pixels 0 to 3 form the top row and 4 to 7 the bottom one; each takes four bytes,
            // with blue at offset 2 and opaque alpha at offset 3.
            rgba[i * 4] = (byte)(i < 4 ? 255 : 0);
            rgba[i * 4 + 2] = (byte)(i < 4 ? 0 : 255);
            rgba[i * 4 + 3] = 255;
        }
        Resources.Use(ResourceStore.FromBytes(new Dictionary<string, byte[]>
        {
            [Sheet + ".png"] = TestPng.Encode(4, 2, rgba),
            [Sheet + ".json"] = Encoding.UTF8.GetBytes(json),
        }));
        // Both caches are emptied after the store is swapped, otherwise a sheet loaded earlier
        // under the same path could be returned.
        TextureLoader.ClearCache();
        IconLoader.ClearCache();
    }

    private static void Restore()
    {
        Resources.Use(null);
        TextureLoader.ClearCache();
        IconLoader.ClearCache();
    }

    [Fact]
    public void A_sheet_hands_out_its_pictures_by_name_counting_rows_from_the_top()
    {
        UseSheet("{ \"sprites\": [ { \"name\": \"Top\", \"x\": 0, \"y\": 0, \"width\": 2, \"height\": 1 }, " +
                 "{ \"name\": \"Low\", \"x\": 2, \"y\": 1, \"width\": 2, \"height\": 1 }, " +
                 "{ \"name\": \"Low\", \"x\": 0, \"y\": 1, \"width\": 1, \"height\": 1 }, " +
                 "{ \"name\": \"Outside\", \"x\": 3, \"y\": 0, \"width\": 4, \"height\": 1 } ] }");
        try
        {
            var atlas = IconLoader.LoadAtlas(Sheet);

            Assert.Equal(2, atlas.Count);
            var top = IconLoader.GetSprite(Sheet, "Top")!;
            // JSON rows count from the top but PixelRect counts from the bottom: y = 2 - 0 - 1 = 1
            // for this one-pixel-high sprite.
            Assert.Equal(new PixelRect(0, 1, 2, 1), top.Rect);
            Assert.True(top.Texture.GetPixel(top.Rect.X, top.Rect.Y).R > 0.9f, "the top row is red");
            // A later entry of the same name replaces the earlier one.
            Assert.Equal(new PixelRect(0, 0, 1, 1), IconLoader.GetSprite(Sheet, "Low")!.Rect);
            // Its right edge would be 3 + 4 = 7 on a sheet 4 pixels wide, so the entry is dropped,
            // which also explains the count of 2.
            Assert.Null(IconLoader.GetSprite(Sheet, "Outside"));
            Assert.Same(atlas, IconLoader.LoadAtlas(Sheet));
        }
        finally
        {
            Restore();
        }
    }

    [Fact]
    public void A_missing_sheet_is_cached_empty_until_the_cache_is_cleared()
    {
        Resources.Use(ResourceStore.FromBytes(new Dictionary<string, byte[]>()));
        TextureLoader.ClearCache();
        IconLoader.ClearCache();
        try
        {
            Assert.Empty(IconLoader.LoadAtlas(Sheet));
            UseSheet("{ \"sprites\": [ { \"name\": \"Top\", \"x\": 0, \"y\": 0, \"width\": 2, \"height\": 1 } ] }");
            // Found now because UseSheet cleared the cached empty atlas as well as supplying the
            // files.
            Assert.NotNull(IconLoader.GetSprite(Sheet, "Top"));
            Assert.Null(IconLoader.GetSprite("Sprites/Icons/Absent", "Top"));
        }
        finally
        {
            Restore();
        }
    }

    [Fact]
    public void Every_shipped_weapon_and_item_has_its_icon()
    {
        IconLoader.ClearCache();
        for (var i = 0; i < ShopUI.WeaponCount; i++) Assert.NotNull(ShopIcons.Weapon(i));
        for (var i = 0; i < NimbrelGame.Progression.ShopTexts.ItemCount; i++) Assert.NotNull(ShopIcons.Item(i));
    }
}
