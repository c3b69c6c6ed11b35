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

    // PERF: 8-bit textures (4 B per pixel) hold exactly what the backend uploads; for pictures nobody reads back
    // precisely, such as the rivals' logos (1 MB, a boss's 4 MB, as floats).
    private readonly uint[] _packed;
    private static int _nextId;

    /// <summary>Creates a transparent texture of the given size (at least 1 × 1) with float channels.</summary>
    public Texture(int width, int height)
        : this(width, height, TextureStorage.FloatChannels)
    {
    }

    /// <summary>Creates a transparent texture of the given size (at least 1 × 1) stored as <paramref name="storage"/>.</summary>
    public Texture(int width, int height, TextureStorage storage)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A texture is at least 1 × 1.");
        Width = width;
        Height = height;
        Storage = storage;
        if (storage == TextureStorage.Rgba32)
        {
            _pixels = Array.Empty<Color>();
            _packed = new uint[width * height];
        }
        else
        {
            _pixels = new Color[width * height];
            _packed = Array.Empty<uint>();
        }
        Id = System.Threading.Interlocked.Increment(ref _nextId);
    }

    /// <summary>How the pixels are held; 8-bit textures read back their colours rounded to 1/255.</summary>
    public TextureStorage Storage { get; }

    private bool IsPacked => Storage == TextureStorage.Rgba32;

    private int PixelCount => Width * Height;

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
    public Color GetPixel(int x, int y)
    {
        var i = Index(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
        return IsPacked ? Unpack(_packed[i]) : _pixels[i];
    }

    /// <summary>Sets one pixel; out-of-range coordinates are ignored. Call <see cref="Apply"/> afterwards.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (IsPacked) _packed[Index(x, y)] = color.ToRgba32();
        else _pixels[Index(x, y)] = color;
    }

    /// <summary>Replaces all pixels, bottom row first, left to right. The span must hold Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != PixelCount)
            throw new ArgumentException($"Expected {PixelCount} pixels, got {pixels.Length}.", nameof(pixels));
        if (!IsPacked)
        {
            pixels.CopyTo(_pixels);
            return;
        }
        for (var i = 0; i < pixels.Length; i++) _packed[i] = pixels[i].ToRgba32();
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        if (IsPacked) Array.Fill(_packed, color.ToRgba32());
        else Array.Fill(_pixels, color);
    }

    /// <summary>A copy of all pixels, bottom row first.</summary>
    public Color[] GetPixels()
    {
        if (!IsPacked) return (Color[])_pixels.Clone();
        var copy = new Color[PixelCount];
        for (var i = 0; i < copy.Length; i++) copy[i] = Unpack(_packed[i]);
        return copy;
    }

    /// <summary>Read-only view of the pixels, bottom row first (no copy); empty for an 8-bit texture.</summary>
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
        if (destination.Length < PixelCount * 4)
            throw new ArgumentException("Destination too small.", nameof(destination));
        var d = 0;
        if (IsPacked)
        {
            for (var row = Height - 1; row >= 0; row--)
            {
                var s = row * Width;
                for (var x = 0; x < Width; x++)
                {
                    var p = _packed[s + x];
                    destination[d++] = (byte)p;
                    destination[d++] = (byte)(p >> 8);
                    destination[d++] = (byte)(p >> 16);
                    destination[d++] = (byte)(p >> 24);
                }
            }
            return;
        }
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

    private static Color Unpack(uint p) => Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
}
