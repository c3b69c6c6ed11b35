/*
 * Turns the sorted renderers into textured quads and text in window pixels. Draw builds one
 * world-to-window map and one letterbox rectangle, then passes each enabled renderer to the method
 * for its kind, whose result decides whether it counts in DrawnCount. Sprites, trails and
 * particles set blend and sampler through Use before issuing quads, while text goes to the text
 * renderer. The corner and trail arrays are shared scratch, so their contents hold only while one
 * renderer is drawn.
 */
using System;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Nimbrel.Engine.Rendering;
using EngineColor = Nimbrel.Engine.Color;
using EngineTexture = Nimbrel.Engine.Rendering.Texture;
using NVector2 = System.Numerics.Vector2;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Draws <see cref="RenderRegistry"/> through the main camera, in its sorted order: sprites, trails, particle
/// bursts and world text. Off-screen sprites and particles are skipped; nothing here allocates per frame.
/// </summary>
public sealed class WorldRenderer
{
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly EngineTexture _white;
    private readonly EngineTexture _dot;
    private readonly EngineTexture _ribbon;
    private readonly NVector2[] _corners = new NVector2[4];
    private NVector2[] _trailPoints = new NVector2[64];
    private float[] _trailAges = new float[64];

    /// <summary>Creates a renderer over the host's batch, texture cache and text.</summary>
    public WorldRenderer(QuadBatch batch, TextureCache textures, TextRenderer text)
    {
        _batch = batch;
        _textures = textures;
        _text = text;
        _white = new EngineTexture(1, 1) { Name = "white" };
        _white.Fill(EngineColor.White);
        _dot = BuiltInTextures.SoftDot(32);
        _ribbon = BuiltInTextures.RibbonProfile(32);
    }

    /// <summary>Renderers drawn in the last frame (after culling).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>The 1 × 1 white texture, for solid fills.</summary>
    public EngineTexture White => _white;

    /// <summary>Draws every registered renderer as seen by <paramref name="camera"/>.</summary>
    public void Draw(Camera camera, Letterbox letterbox)
    {
        var map = new WorldToWindow(camera.View, letterbox);
        var clip = new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height);
        var renderers = RenderRegistry.GetSorted();
        DrawnCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            // The casts rely on Kind matching the class, and a mismatch throws out of the loop. An
            // unknown kind is not counted.
            var drawn = r.Kind switch
            {
                RendererKind.Sprite => DrawSprite((SpriteRenderer)r, map, clip),
                RendererKind.Trail => DrawTrail((TrailRenderer)r, map),
                RendererKind.Particles => DrawParticles((ParticleBurst)r, map, clip),
                RendererKind.Text => DrawText((WorldText)r, map),
                _ => false,
            };
            if (drawn) DrawnCount++;
        }
    }

    private bool DrawSprite(SpriteRenderer r, WorldToWindow map, Rectangle clip)
    {
        var sprite = r.Sprite;
        if (sprite is null || sprite.Texture.IsDestroyed || r.Color.A <= 0f || !r.GetWorldCorners(_corners)) return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = map.Map(_corners[i]);
            _corners[i] = p;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        // The test uses the bounding box of the mapped corners, so a turned sprite can pass
        // although its own shape misses the letterbox.
        if (maxX < clip.Left || minX > clip.Right || maxY < clip.Top || minY > clip.Bottom) return false;
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        var u0 = (float)rect.X / texture.Width;
        var u1 = (float)(rect.X + rect.Width) / texture.Width;
        // Sprite rects count rows from the bottom while v runs down, so v0 is the rect's upper
        // edge. In a texture 64 high, a rect at Y 16 with height 16 gives v0 = (64 - 16 - 16) / 64
        // = 0.5 and v1 = 48 / 64 = 0.75.
        var v0 = (float)(texture.Height - rect.Y - rect.Height) / texture.Height;
        var v1 = (float)(texture.Height - rect.Y) / texture.Height;
        Use(r.Material, texture);
        var color = ColorConvert.Premultiplied(Tint(r.Material, r.Color));
        // DrawQuad takes top left, top right, bottom left, bottom right, while the corners run
        // round the sprite from its bottom left.
        _batch.DrawQuad(_textures.Get(texture), ToXna(_corners[3]), ToXna(_corners[2]), ToXna(_corners[0]), ToXna(_corners[1]),
            new Vector2(u0, v0), new Vector2(u1, v1), color);
        return true;
    }

    private bool DrawTrail(TrailRenderer r, WorldToWindow map)
    {
        var count = r.PointCount;
        if (count == 0) return false;
        // One slot beyond the stored points is reserved for the live head: 64 points need 65
        // slots, so the arrays grow to 130. They share indices and must grow together; nothing is
        // copied because the loop below refills both.
        if (_trailPoints.Length < count + 1)
        {
            _trailPoints = new NVector2[(count + 1) * 2];
            _trailAges = new float[(count + 1) * 2];
        }

        for (var i = 0; i < count; i++)
        {
            _trailPoints[i] = map.Map(r.GetPoint(i, out var age));
            _trailAges[i] = age;
        }

        // The live head at the object joins the ribbon so it never lags a frame behind.
        var head = r.Transform.Position;
        var headWindow = map.Map(new NVector2(head.X, head.Y));
        // The threshold is a squared distance, so the head must be more than half a pixel from the
        // last stored point to add a segment.
        if (r.Emitting && NVector2.DistanceSquared(headWindow, _trailPoints[count - 1]) > 0.25f)
        {
            _trailPoints[count] = headWindow;
            _trailAges[count] = 0f;
            count++;
        }

        if (count < 2) return false;
        var gpu = _textures.Get(_ribbon);
        Use(r.Material, _ribbon);
        var prevNormal = Normal(_trailPoints[0], _trailPoints[1]);
        var (aTop, aBottom) = Edge(r, map, 0, prevNormal);
        for (var i = 1; i < count; i++)
        {
            var segment = Normal(_trailPoints[i - 1], _trailPoints[i]);
            var next = i + 1 < count ? Normal(_trailPoints[i], _trailPoints[i + 1]) : segment;
            // The joint is the normalised sum of the normals on both sides: (0, 1) and (-1, 0)
            // give about (-0.71, 0.71). Where the trail doubles back they cancel, and a near-zero
            // sum has no usable direction, so the segment's own normal is taken.
            var joint = segment + next;
            joint = joint.LengthSquared() > 1e-6f ? NVector2.Normalize(joint) : segment;
            var (bTop, bBottom) = Edge(r, map, i, joint);
            _batch.DrawQuad(gpu, ref aTop, ref bTop, ref aBottom, ref bBottom);
            aTop = bTop;
            aBottom = bBottom;
        }

        return true;
    }

    /// <summary>
    /// Top means the v = 0 side at +normal, not up on the screen. A width of 0.2 units at 100
    /// pixels per unit puts each side 10 pixels from the point; a negative width collapses to zero.
    /// </summary>
    private (VertexPositionColorTexture Top, VertexPositionColorTexture Bottom) Edge(TrailRenderer r, WorldToWindow map, int i, NVector2 normal)
    {
        var age = _trailAges[i];
        var half = 0.5f * MathF.Max(0f, r.WidthAt(age)) * map.PixelsPerUnit;
        var color = ColorConvert.Premultiplied(Tint(r.Material, r.ColorAt(age)));
        var p = _trailPoints[i];
        var top = new VertexPositionColorTexture(new Vector3(p.X + normal.X * half, p.Y + normal.Y * half, 0), color, new Vector2(0.5f, 0f));
        var bottom = new VertexPositionColorTexture(new Vector3(p.X - normal.X * half, p.Y - normal.Y * half, 0), color, new Vector2(0.5f, 1f));
        return (top, bottom);
    }

    private bool DrawParticles(ParticleBurst r, WorldToWindow map, Rectangle clip)
    {
        var alive = r.AliveCount;
        if (alive == 0) return false;
        var texture = r.Sprite is { Texture.IsDestroyed: false } s ? s.Texture : _dot;
        var gpu = _textures.Get(texture);
        Use(r.Material, texture);
        for (var i = 0; i < alive; i++)
        {
            var c = r.GetColor(i);
            if (c.A <= 0f) continue;
            var p = map.Map(r.GetPosition(i));
            var half = 0.5f * r.GetSize(i) * map.PixelsPerUnit;
            if (half <= 0.05f || p.X + half < clip.Left || p.X - half > clip.Right || p.Y + half < clip.Top || p.Y - half > clip.Bottom) continue;
            _batch.DrawQuad(gpu, new Vector2(p.X - half, p.Y - half), new Vector2(p.X + half, p.Y - half),
                new Vector2(p.X - half, p.Y + half), new Vector2(p.X + half, p.Y + half),
                Vector2.Zero, Vector2.One, ColorConvert.Premultiplied(Tint(r.Material, c)));
        }

        // A burst with live particles counts as drawn even if the loop skipped them all.
        return true;
    }

    private bool DrawText(WorldText r, WorldToWindow map)
    {
        if (string.IsNullOrEmpty(r.Text) || r.Color.A <= 0f) return false;
        var size = TextRenderer.PixelSize(r.WorldFontSize * map.PixelsPerUnit);
        var p = r.Transform.Position;
        var anchor = map.Map(new NVector2(p.X, p.Y));
        var block = _text.MeasureWindow(r.Text, size);
        // Half the height measured at the drawing size centres the block vertically on the anchor;
        // horizontal placement is left to the alignment.
        var top = new NVector2(anchor.X, anchor.Y - block.Y * 0.5f);
        if (r.OutlineColor.A > 0f)
        {
            var o = r.OutlineOffset * map.PixelsPerUnit;
            // World y runs up and window y down, hence the sign: an offset of (0.02, 0.02) at 100
            // pixels per unit moves the copy 2 pixels right and 2 up. It is drawn first so that it
            // lies under the text.
            _text.DrawWindow(r.Text, top + new NVector2(o.X, -o.Y), size, r.OutlineColor, r.Alignment);
        }

        _text.DrawWindow(r.Text, top, size, Tint(r.Material, r.Color), r.Alignment);
        return true;
    }

    private void Use(Material material, EngineTexture texture)
    {
        _batch.SetBlend(material.Blend);
        _batch.SetSampler(Samplers.For(texture));
    }

    /// <summary>
    /// The ambient colour is applied here per draw, so callers pass the untinted colour and
    /// premultiply only the result.
    /// </summary>
    private static EngineColor Tint(Material material, EngineColor color) =>
        material.Kind == MaterialKind.Lit ? color * Lighting.AmbientColor : color;

    /// <summary>
    /// Turns the direction by a quarter: travel along (10, 0) gives (0, 1), which is down in the
    /// window. Points that almost coincide get that same fixed normal, which avoids dividing by a
    /// length near zero.
    /// </summary>
    private static NVector2 Normal(NVector2 from, NVector2 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 1e-4f ? new NVector2(-d.Y / length, d.X / length) : new NVector2(0f, 1f);
    }

    private static Vector2 ToXna(NVector2 v) => new(v.X, v.Y);
}
