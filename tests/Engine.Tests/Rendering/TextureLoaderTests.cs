/*
 * Checks loading textures by resource path, written without the extension, from a small in-memory
 * store. The store and the loader's cache are shared statics, and xUnit builds a new instance for
 * each test case, so the constructor and Dispose reset both around each one.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Rendering;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Rendering;

public sealed class TextureLoaderTests : IDisposable
{
    public TextureLoaderTests()
    {
        Resources.Use(ResourceStore.FromBytes(new Dictionary<string, byte[]>
        {
            ["Sprites/Logos/dot.png"] = TestPng.Encode(1, 1, new byte[] { 10, 20, 30, 255 }),
            ["Sprites/Logos/broken.png"] = new byte[] { 1, 2, 3 },
        }));
        // Without this, a texture cached under the same path earlier could answer instead of the
        // new store.
        TextureLoader.ClearCache();
    }

    public void Dispose()
    {
        Resources.Use(null);
        TextureLoader.ClearCache();
    }

    [Fact]
    public void Loads_a_picture_by_path_once()
    {
        var texture = TextureLoader.Load("Sprites/Logos/dot");
        Assert.NotNull(texture);
        Assert.Equal(Color.FromBytes(10, 20, 30), texture!.GetPixel(0, 0));
        // The same instance comes back, so the second call did not decode again.
        Assert.Same(texture, TextureLoader.Load("Sprites/Logos/dot"));
    }

    [Theory]
    [InlineData("Sprites/Logos/missing")]
    [InlineData("Sprites/Logos/broken")]
    [InlineData("")]
    public void Missing_or_broken_pictures_are_none(string path) => Assert.Null(TextureLoader.Load(path));
}
