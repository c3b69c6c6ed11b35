using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework;
using Nimbrel.Engine.Rendering;
using EngineColor = Nimbrel.Engine.Color;
using EngineTexture = Nimbrel.Engine.Rendering.Texture;
using NVector2 = System.Numerics.Vector2;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// Drawing in reference-screen pixels (1920 × 1080, top-left origin, y down) for the UI: solid rectangles, textures,
/// sprites, free quads, text and clipping. Calls draw in order on top of the world. Valid only inside
/// <see cref="IUiDrawer.Draw"/>.
/// </summary>
public sealed class DrawContext
{
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly EngineTexture _white;
    private readonly Stack<Rectangle> _clips = new();
    private Rectangle _screenClip;

    internal DrawContext(QuadBatch batch, TextureCache textures, TextRenderer text, EngineTexture white)
    {
        _batch = batch;
        _textures = textures;
        Text = text;
        _white = white;
    }

    /// <summary>Text drawing and measuring in reference pixels.</summary>
    public ITextRenderer Text { get; }

    /// <summary>Where the reference screen sits in the window.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>Size of the reference screen in pixels.</summary>
    public NVector2 ReferenceSize => new(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);

    internal void Begin(Letterbox letterbox)
    {
        Letterbox = letterbox;
        _clips.Clear();
        _screenClip = new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height);
        _batch.SetClip(_screenClip);
        _batch.SetBlend(BlendMode.Alpha);
    }

    /// <summary>Blend mode of the following draws (alpha by default).</summary>
    public void SetBlend(BlendMode blend) => _batch.SetBlend(blend);

    /// <summary>Fills a rectangle with a colour.</summary>
    public void FillRect(Rect rect, EngineColor color) => DrawTexture(_white, rect, color);

    /// <summary>Draws a whole texture stretched over <paramref name="rect"/>, multiplied by <paramref name="tint"/>.</summary>
    public void DrawTexture(EngineTexture texture, Rect rect, EngineColor tint) =>
        DrawTexture(texture, rect, new PixelRect(0, 0, texture.Width, texture.Height), tint);

    /// <summary>
    /// Draws the <paramref name="source"/> pixels of a texture (bottom-left origin, as the engine counts) over
    /// <paramref name="rect"/>. Partial fills pass a partial source and a matching rect.
    /// </summary>
    public void DrawTexture(EngineTexture texture, Rect rect, PixelRect source, EngineColor tint)
    {
        if (texture.IsDestroyed || tint.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var tl = Map(rect.X, rect.Y);
        var br = Map(rect.X + rect.Width, rect.Y + rect.Height);
        var u0 = (float)source.X / texture.Width;
        var u1 = (float)(source.X + source.Width) / texture.Width;
        var v0 = (float)(texture.Height - source.Y - source.Height) / texture.Height;
        var v1 = (float)(texture.Height - source.Y) / texture.Height;
        _batch.SetSampler(Samplers.For(texture));
        _batch.DrawQuad(_textures.Get(texture), tl, new Vector2(br.X, tl.Y), new Vector2(tl.X, br.Y), br,
            new Vector2(u0, v0), new Vector2(u1, v1), ColorConvert.Premultiplied(tint));
    }

    /// <summary>Draws a sprite's region stretched over <paramref name="rect"/>.</summary>
    public void DrawSprite(Sprite sprite, Rect rect, EngineColor tint) => DrawTexture(sprite.Texture, rect, sprite.Rect, tint);

    /// <summary>
    /// Draws a texture region onto any four corners (top-left, top-right, bottom-left, bottom-right in reference
    /// pixels): rotated images, skewed cards, or a radial fill built from wedges. Null draws solid colour.
    /// </summary>
    public void DrawQuad(EngineTexture? texture, NVector2 topLeft, NVector2 topRight, NVector2 bottomLeft, NVector2 bottomRight, EngineColor tint)
    {
        if (tint.A <= 0f) return;
        var t = texture is { IsDestroyed: false } ? texture : _white;
        _batch.SetSampler(Samplers.For(t));
        _batch.DrawQuad(_textures.Get(t), Map(topLeft.X, topLeft.Y), Map(topRight.X, topRight.Y), Map(bottomLeft.X, bottomLeft.Y),
            Map(bottomRight.X, bottomRight.Y), Vector2.Zero, Vector2.One, ColorConvert.Premultiplied(tint));
    }

    /// <summary>Draws a rectangle rotated by <paramref name="degrees"/> (counter-clockwise on screen) about <paramref name="pivot"/>.</summary>
    public void DrawRotated(EngineTexture? texture, Rect rect, NVector2 pivot, float degrees, EngineColor tint)
    {
        var (sin, cos) = MathF.SinCos(-degrees * MathF.PI / 180f);
        NVector2 R(float x, float y)
        {
            var dx = x - pivot.X;
            var dy = y - pivot.Y;
            return new NVector2(pivot.X + dx * cos - dy * sin, pivot.Y + dx * sin + dy * cos);
        }

        DrawQuad(texture, R(rect.X, rect.Y), R(rect.XMax, rect.Y), R(rect.X, rect.YMax), R(rect.XMax, rect.YMax), tint);
    }

    /// <summary>Restricts the following draws to <paramref name="rect"/> (intersected with the current clip).</summary>
    public void PushClip(Rect rect)
    {
        var current = _clips.Count > 0 ? _clips.Peek() : _screenClip;
        var tl = Map(rect.X, rect.Y);
        var br = Map(rect.XMax, rect.YMax);
        var wanted = new Rectangle((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y),
            Math.Max(0, (int)MathF.Ceiling(br.X - tl.X)), Math.Max(0, (int)MathF.Ceiling(br.Y - tl.Y)));
        var clip = Rectangle.Intersect(current, wanted);
        _clips.Push(clip);
        _batch.SetClip(clip);
    }

    /// <summary>Undoes the last <see cref="PushClip"/>.</summary>
    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
        _batch.SetClip(_clips.Count > 0 ? _clips.Peek() : _screenClip);
    }

    private Vector2 Map(float x, float y) => new(Letterbox.X + x * Letterbox.Scale, Letterbox.Y + y * Letterbox.Scale);
}
