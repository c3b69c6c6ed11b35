using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Nimbrel.Engine.Rendering.Texture;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// GPU copies of engine textures. A texture is uploaded the first time it is drawn and again whenever its
/// <see cref="EngineTexture.Version"/> changes; destroyed textures are freed at the next <see cref="Sweep"/>.
/// Pixels are premultiplied by alpha on upload so bilinear edges never darken.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _sweep = new();
    private byte[] _scratch = Array.Empty<byte>();

    /// <summary>Creates a cache for one device.</summary>
    public TextureCache(GraphicsDevice device) => _device = device;

    /// <summary>Textures currently held on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>Number of uploads so far (first uploads and re-uploads).</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it if it is new or changed.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            if (entry.Gpu.Width != texture.Width || entry.Gpu.Height != texture.Height)
            {
                entry.Gpu.Dispose();
                entry.Gpu = new Texture2D(_device, texture.Width, texture.Height);
            }
        }
        else
        {
            entry = new Entry { Gpu = new Texture2D(_device, texture.Width, texture.Height) };
            _entries.Add(texture, entry);
        }

        Upload(texture, entry.Gpu);
        entry.Version = texture.Version;
        return entry.Gpu;
    }

    /// <summary>Frees the GPU copies of destroyed textures.</summary>
    public void Sweep()
    {
        _sweep.Clear();
        foreach (var pair in _entries)
            if (pair.Key.IsDestroyed) _sweep.Add(pair.Key);
        foreach (var texture in _sweep)
        {
            _entries[texture].Gpu.Dispose();
            _entries.Remove(texture);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var entry in _entries.Values) entry.Gpu.Dispose();
        _entries.Clear();
    }

    private void Upload(EngineTexture texture, Texture2D gpu)
    {
        var length = texture.Width * texture.Height * 4;
        if (_scratch.Length < length) _scratch = new byte[length];
        var bytes = _scratch.AsSpan(0, length);
        texture.CopyToRgba32TopDown(bytes);
        for (var i = 0; i < length; i += 4)
        {
            var a = bytes[i + 3];
            if (a == 255) continue;
            bytes[i] = (byte)((bytes[i] * a + 127) / 255);
            bytes[i + 1] = (byte)((bytes[i + 1] * a + 127) / 255);
            bytes[i + 2] = (byte)((bytes[i + 2] * a + 127) / 255);
        }

        gpu.SetData(_scratch, 0, length);
        QuadBatch.MarkPlain(gpu, PlainTexel(bytes));
        UploadCount++;
    }

    /// <summary>The one premultiplied colour of every texel, or null when they differ.</summary>
    public static Microsoft.Xna.Framework.Color? PlainTexel(ReadOnlySpan<byte> rgba)
    {
        var first = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        if (first.Length == 0) return null;
        var texel = first[0];
        // Uniform textures are tiny (1 × 1 to 4 × 4); large ones differ early, so the scan stays short.
        foreach (var t in first)
            if (t != texel) return null;
        return new Microsoft.Xna.Framework.Color(rgba[0], rgba[1], rgba[2], rgba[3]);
    }

    private sealed class Entry
    {
        public Texture2D Gpu = null!;
        public int Version;
    }
}
