using System;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Collects textured, coloured quads in window pixels (top-left origin, y down) and draws them in as few calls as the
/// texture, blend and sampler changes allow. Everything the host draws goes through here, including FontStashSharp's
/// glyphs, so world sprites, trails, particles, text and UI keep one strict painter's order.
/// Colours are premultiplied by alpha; additive quads use (One, One). A texture whose texels are all one colour
/// (see <see cref="MarkPlain"/>) is not sampled at all: its colour goes into the vertices and the quad joins an
/// untextured batch.
/// </summary>
public sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;
    private static readonly BlendState _additive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private static readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly BasicEffect _plain;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private Texture2D? _texture;
    private bool _plainBatch;
    private BlendState _blend = BlendState.AlphaBlend;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private int _quads;

    /// <summary>Creates a batch on a device.</summary>
    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _plain = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4)
        {
            _indices[i++] = (short)v;
            _indices[i++] = (short)(v + 1);
            _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)(v + 1);
            _indices[i++] = (short)(v + 3);
            _indices[i++] = (short)(v + 2);
        }
    }

    /// <inheritdoc />
    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame: vertices are window pixels of a <paramref name="width"/> × <paramref name="height"/> target.</summary>
    public void Begin(int width, int height, Rectangle clip)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
        _plain.World = Matrix.Identity;
        _plain.View = Matrix.Identity;
        _plain.Projection = _effect.Projection;
        _blend = BlendState.AlphaBlend;
        _sampler = SamplerState.LinearClamp;
        _texture = null;
        _plainBatch = false;
        _quads = 0;
        DrawCalls = 0;
        SetClip(clip);
    }

    /// <summary>Restricts drawing to a window rectangle (flushes first).</summary>
    public void SetClip(Rectangle clip)
    {
        Flush();
        _device.ScissorRectangle = clip;
    }

    /// <summary>The current clip rectangle in window pixels.</summary>
    public Rectangle Clip => _device.ScissorRectangle;

    /// <summary>Selects alpha or additive blending for the following quads.</summary>
    public void SetBlend(Rendering.BlendMode mode)
    {
        var blend = mode == Rendering.BlendMode.Additive ? _additive : BlendState.AlphaBlend;
        if (ReferenceEquals(blend, _blend)) return;
        Flush();
        _blend = blend;
    }

    /// <summary>Selects the sampler for the following quads.</summary>
    public void SetSampler(SamplerState sampler)
    {
        if (ReferenceEquals(sampler, _sampler)) return;
        Flush();
        _sampler = sampler;
    }

    /// <summary>Adds a quad given its corners in drawing order: top-left, top-right, bottom-left, bottom-right.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var texel = texture.Tag as PlainTexel;
        var plain = texel is not null;
        if (plain ? !_plainBatch : _plainBatch || !ReferenceEquals(texture, _texture))
        {
            Flush();
            _texture = texture;
            _plainBatch = plain;
        }
        else if (_quads == MaxQuads)
        {
            Flush();
        }

        var v = _quads * 4;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomLeft;
        _vertices[v + 3] = bottomRight;
        if (texel is { IsWhite: false })
        {
            for (var i = v; i < v + 4; i++) _vertices[i].Color = texel.Tint(_vertices[i].Color);
        }
        _quads++;
    }

    /// <summary>Marks <paramref name="texture"/> as holding <paramref name="texel"/> (premultiplied) in every texel,
    /// or clears the mark; the texture cache sets it on upload.</summary>
    // PERF: a software rasteriser spends most of a panel's fill on bilinear fetches; a plain colour needs none.
    public static void MarkPlain(Texture2D texture, XnaColor? texel) =>
        texture.Tag = texel is { } c ? new PlainTexel(c) : null;

    /// <summary>Adds a quad from four window positions, their texture coordinates and one premultiplied colour.</summary>
    public void DrawQuad(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Vector2 bottomRight,
        Vector2 uvTopLeft, Vector2 uvBottomRight, XnaColor color)
    {
        var a = new VertexPositionColorTexture(new Vector3(topLeft, 0), color, uvTopLeft);
        var b = new VertexPositionColorTexture(new Vector3(topRight, 0), color, new Vector2(uvBottomRight.X, uvTopLeft.Y));
        var c = new VertexPositionColorTexture(new Vector3(bottomLeft, 0), color, new Vector2(uvTopLeft.X, uvBottomRight.Y));
        var d = new VertexPositionColorTexture(new Vector3(bottomRight, 0), color, uvBottomRight);
        DrawQuad(texture, ref a, ref b, ref c, ref d);
    }

    /// <summary>Draws everything collected so far.</summary>
    public void Flush()
    {
        if (_quads == 0 || _texture is null) return;
        _device.BlendState = _blend;
        _device.SamplerStates[0] = _sampler;
        _device.RasterizerState = _scissored;
        _device.DepthStencilState = DepthStencilState.None;
        var effect = _plainBatch ? _plain : _effect;
        if (!_plainBatch) _effect.Texture = _texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }

        DrawCalls++;
        _quads = 0;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _effect.Dispose();
        _plain.Dispose();
    }

    /// <summary>The one colour of a plain texture. Sampling gives texel × vertex colour; the product is rounded the
    /// way the blend stage rounds, so white leaves the vertex colour exactly as it was.</summary>
    private sealed class PlainTexel(XnaColor texel)
    {
        public bool IsWhite { get; } = texel.PackedValue == uint.MaxValue;

        public XnaColor Tint(XnaColor c) => new(
            (byte)((c.R * texel.R + 127) / 255), (byte)((c.G * texel.G + 127) / 255),
            (byte)((c.B * texel.B + 127) / 255), (byte)((c.A * texel.A + 127) / 255));
    }
}
