using System;
using StbImageSharp;

namespace Nimbrel.Engine.Rendering;

/// <summary>
/// An RGBA picture held on the CPU. Pixel (x, y) is column x from the left and row y from the bottom.
/// Writes change only the CPU copy; <see cref="Apply"/> bumps <see cref="Version"/> so the backend re-uploads it.
/// </summary>
public sealed class Texture
{
    // PERF: float channels keep procedural factories exact for tests (16 B per pixel); the backend
    // packs them to bytes once per Version, not per frame.
    private readonly Color[] _pixels;
    private static int _nextId;

    /// <summary>Creates a transparent texture of the given size (at least 1 × 1).</summary>
    public Texture(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        Id = System.Threading.Interlocked.Increment(ref _nextId);
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A process-unique number, handy as a cache key.</summary>
    public int Id { get; }

    /// <summary>Optional name for logs and debugging.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Sampling between texels; bilinear by default.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Addressing outside the texture; clamp by default.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Raised by <see cref="Apply"/>; the backend uploads again when it differs from what it holds.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>True once <see cref="Destroy"/> was called; the backend then frees its copy.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> (row 0 at the bottom), clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1))];

    /// <summary>Sets one pixel; out-of-range coordinates are ignored. Call <see cref="Apply"/> afterwards.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[Index(x, y)] = color;
    }

    /// <summary>Replaces all pixels, bottom row first, left to right. The span must hold Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, color);

    /// <summary>A copy of all pixels, bottom row first.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>Read-only view of the pixels, bottom row first (no copy).</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Marks the CPU pixels as final for now: the backend uploads them before the next draw.</summary>
    public void Apply() => Version++;

    /// <summary>Releases the texture; renderers that still use it draw nothing.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>
    /// Decodes a PNG (or any format StbImageSharp reads) into a texture with row 0 at the bottom.
    /// Returns null for empty or undecodable data.
    /// </summary>
    public static Texture? FromPng(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return null;
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }

        var texture = new Texture(image.Width, image.Height);
        var bytes = image.Data;
        for (var row = 0; row < image.Height; row++)
        {
            // Image files store the top row first.
            var src = (image.Height - 1 - row) * image.Width * 4;
            var dst = row * image.Width;
            for (var x = 0; x < image.Width; x++, src += 4)
                texture._pixels[dst + x] = Color.FromBytes(bytes[src], bytes[src + 1], bytes[src + 2], bytes[src + 3]);
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Writes the pixels as 8-bit RGBA with the top row first, the layout graphics APIs and image files expect.
    /// The destination must hold Width × Height × 4 bytes.
    /// </summary>
    public void CopyToRgba32TopDown(Span<byte> destination)
    {
        if (destination.Length < _pixels.Length * 4)
            throw new ArgumentException("Destination too small.", nameof(destination));
        var d = 0;
        for (var row = Height - 1; row >= 0; row--)
        {
            var s = row * Width;
            for (var x = 0; x < Width; x++)
            {
                var c = _pixels[s + x];
                destination[d++] = Color.ToByte(c.R);
                destination[d++] = Color.ToByte(c.G);
                destination[d++] = Color.ToByte(c.B);
                destination[d++] = Color.ToByte(c.A);
            }
        }
    }

    private int Index(int x, int y) => y * Width + x;
}
