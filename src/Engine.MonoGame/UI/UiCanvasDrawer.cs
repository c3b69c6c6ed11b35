using System;
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.UI;
using EngineColor = Nimbrel.Engine.Color;
using EngineTexture = Nimbrel.Engine.Rendering.Texture;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Nimbrel.Engine.MonoGame.UI;

/// <summary>
/// Draws the engine's retained UI: every enabled root canvas in sort order, each tree depth-first (children after
/// their parent, later siblings on top). Images become the quads of <see cref="UIImageGeometry"/> (fills, slices,
/// radial sweeps), texts the runs of their <see cref="UITextLayout"/>; shadows and outlines are drawn first as
/// offset copies in their colour; canvas-group alphas multiply down the tree; a <see cref="UIRectMask"/> clips its
/// subtree with a scissor rect (rotated masks clip to their bounds). Canvas points map to the engine's screen and
/// from there onto the reference screen of the <see cref="DrawContext"/>, so a screen of another size than the
/// reference still fills it. Texts are drawn upright even under a rotated parent.
/// </summary>
public sealed class UiCanvasDrawer : IUiDrawer
{
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly EngineTexture _white;
    private readonly UIQuad[] _quads = new UIQuad[UIImageGeometry.MaxQuads];
    private UiTextMeasurer? _measurer;
    private ITextRenderer? _measuredWith;
    private DrawContext _context = null!;
    private Letterbox _letterbox;
    private float _canvasScale;
    private float _screenHeight;
    private Vector2 _toReference;
    private bool _failureLogged;

    /// <summary>Creates a drawer that issues its quads into the host's batch and texture cache.</summary>
    public UiCanvasDrawer(QuadBatch batch, TextureCache textures)
    {
        _batch = batch;
        _textures = textures;
        _white = new EngineTexture(1, 1) { Name = "UiWhite" };
        _white.Fill(EngineColor.White);
        _white.Apply();
    }

    /// <summary>Elements drawn in the last frame (images and texts, effects not counted).</summary>
    public int DrawnCount { get; private set; }

    /// <inheritdoc />
    public void Draw(DrawContext context)
    {
        _context = context;
        _letterbox = context.Letterbox;
        if (!ReferenceEquals(_measuredWith, context.Text))
        {
            _measuredWith = context.Text;
            _measurer = new UiTextMeasurer(context.Text);
        }
        UITextMetrics.Measurer = _measurer;
        UIEventSystem.LayoutNow();

        var screen = Canvas.ScreenSize;
        _screenHeight = screen.Y;
        _toReference = new Vector2(context.ReferenceSize.X / MathF.Max(1f, screen.X), context.ReferenceSize.Y / MathF.Max(1f, screen.Y));
        DrawnCount = 0;
        context.SetBlend(BlendMode.Alpha);
        var canvases = UIEventSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            _canvasScale = canvas.ScaleFactor;
            Visit(canvas.Transform, canvas.Frame, 1f);
        }
    }

    private void Visit(Transform t, in UIFrame frame, float alpha)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<RectTransform>();
        var clipped = false;
        if (rect is not null)
        {
            if (rect.Group is { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                if (alpha <= 0f) return;
            }

            if (rect.Element is { IsShown: true } element)
            {
                try
                {
                    if (element is UIImage image) DrawImage(image, frame, alpha);
                    else if (element is UIText text) DrawText(text, frame, alpha);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    if (!_failureLogged) Log.Error($"UI element '{go.Name}' could not be drawn: {e}");
                    _failureLogged = true;
                }
            }

            if (rect.Mask is { IsActiveAndEnabled: true })
            {
                _context.PushClip(ToReference(frame.CanvasRect));
                clipped = true;
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Visit(child, RectTransform.ResolveChild(frame, child), alpha);
        }
        if (clipped) _context.PopClip();
    }

    private void DrawImage(UIImage image, in UIFrame frame, float alpha)
    {
        var texture = image.Sprite?.Texture ?? _white;
        if (texture.IsDestroyed) return;
        var color = image.Color * image.StateTint;
        color = color.WithAlpha(color.A * alpha);
        var n = UIImageGeometry.Build(image, frame, _quads);
        if (n == 0) return;
        var unit = frame.UniformScale;
        if (image.ShadowColor.A > 0f) EmitAll(texture, n, image.ShadowOffset * unit, Effect(image.ShadowColor, color.A));
        if (image.OutlineColor.A > 0f)
        {
            var d = image.OutlineDistance * unit;
            var outline = Effect(image.OutlineColor, color.A);
            if (texture == _white && n == 1 && TryEmitOutlinedRect(_quads[0], d, outline, color))
            {
                DrawnCount++;
                return;
            }
            EmitAll(texture, n, new Vector2(d, d), outline);
            EmitAll(texture, n, new Vector2(-d, d), outline);
            EmitAll(texture, n, new Vector2(d, -d), outline);
            EmitAll(texture, n, new Vector2(-d, -d), outline);
        }
        EmitAll(texture, n, Vector2.Zero, color);
        DrawnCount++;
    }

    /// <summary>Draws a plain upright rectangle with its four diagonal outline copies as cells that each blend
    /// once: the <see cref="OutlineBands"/> of the copies, with the fill composited over the cells it covers.
    /// False (nothing drawn) when the quad is turned or thinner than the copies' spread.</summary>
    // PERF: full-screen panels are most of a menu's fill; a software rasteriser pays for every covered pixel, so
    // each pixel is blended once instead of under the copies and again under the fill.
    private bool TryEmitOutlinedRect(in UIQuad q, float d, EngineColor outline, EngineColor fill)
    {
        if (q.TopLeft.Y != q.TopRight.Y || q.BottomLeft.Y != q.BottomRight.Y || q.TopLeft.X != q.BottomLeft.X
            || q.TopRight.X != q.BottomRight.X)
        {
            return false;
        }
        var x0 = MathF.Min(q.TopLeft.X, q.TopRight.X);
        var x1 = MathF.Max(q.TopLeft.X, q.TopRight.X);
        var y0 = MathF.Min(q.TopLeft.Y, q.BottomLeft.Y);
        var y1 = MathF.Max(q.TopLeft.Y, q.BottomLeft.Y);
        d = MathF.Abs(d);
        if (x1 - x0 <= 2f * d || y1 - y0 <= 2f * d) return false;
        if (outline.A <= 0f && fill.A <= 0f) return true;
        // Cell edges: the copies' bands (x0 ± d, x1 ± d) and the fill's own edges between them.
        Span<float> xs = [x0 - d, x0, x0 + d, x1 - d, x1, x1 + d];
        Span<float> ys = [y0 - d, y0, y0 + d, y1 - d, y1, y1 + d];
        var gpu = _textures.Get(_white);
        _batch.SetSampler(Samplers.For(_white));
        for (var row = 0; row < 5; row++)
        {
            if (ys[row + 1] <= ys[row]) continue;
            for (var column = 0; column < 5; column++)
            {
                if (xs[column + 1] <= xs[column]) continue;
                var layers = OutlineBands.Layers(Band(row), Band(column));
                var filled = row is >= 1 and <= 3 && column is >= 1 and <= 3;
                var (r, g, bl, al) = OutlineBands.Composite(outline, outline.A > 0f ? layers : 0, fill, filled && fill.A > 0f);
                if (al <= 0f) continue;
                var tint = new Microsoft.Xna.Framework.Color(r, g, bl, al);
                var a = Vertex(new Vector2(xs[column], ys[row + 1]), Vector2.Zero, tint);
                var b = Vertex(new Vector2(xs[column + 1], ys[row + 1]), Vector2.Zero, tint);
                var c = Vertex(new Vector2(xs[column], ys[row]), Vector2.Zero, tint);
                var e = Vertex(new Vector2(xs[column + 1], ys[row]), Vector2.Zero, tint);
                _batch.DrawQuad(gpu, ref a, ref b, ref c, ref e);
            }
        }
        return true;
    }

    // Cells 0 and 4 lie under one copy along their axis, 1 to 3 split the copies' bands at the fill's edges.
    private static int Band(int cell) => cell switch { 0 or 1 => 0, 2 => 1, _ => 2 };

    private static EngineColor Effect(EngineColor effect, float alpha) => effect.WithAlpha(effect.A * alpha);

    private void EmitAll(EngineTexture texture, int count, Vector2 offset, EngineColor color)
    {
        if (color.A <= 0f) return;
        var gpu = _textures.Get(texture);
        _batch.SetSampler(Samplers.For(texture));
        var xna = ColorConvert.Premultiplied(color);
        for (var i = 0; i < count; i++)
        {
            var q = offset == Vector2.Zero ? _quads[i] : _quads[i].Offset(offset);
            var a = Vertex(q.TopLeft, q.UvTopLeft, xna);
            var b = Vertex(q.TopRight, q.UvTopRight, xna);
            var c = Vertex(q.BottomLeft, q.UvBottomLeft, xna);
            var d = Vertex(q.BottomRight, q.UvBottomRight, xna);
            _batch.DrawQuad(gpu, ref a, ref b, ref c, ref d);
        }
    }

    private VertexPositionColorTexture Vertex(Vector2 canvas, Vector2 uv, Microsoft.Xna.Framework.Color color)
    {
        var r = ToReference(canvas);
        var lb = _letterbox;
        // Engine textures count rows from the bottom; the GPU's v runs down.
        return new VertexPositionColorTexture(new XnaVector3(lb.X + r.X * lb.Scale, lb.Y + r.Y * lb.Scale, 0f), color,
            new XnaVector2(uv.X, 1f - uv.Y));
    }

    private void DrawText(UIText text, in UIFrame frame, float alpha)
    {
        if (text.Text.Length == 0) return;
        var r = frame.Local;
        var layout = text.GetLayout(r.Width, r.Height);
        if (layout.Lines.Count == 0) return;
        var baseColor = text.Color * text.StateTint;
        baseColor = baseColor.WithAlpha(baseColor.A * alpha);
        if (baseColor.A <= 0f) return;
        var unit = frame.UniformScale;
        if (text.ShadowColor.A > 0f) DrawLines(text, layout, frame, text.ShadowOffset * unit, Effect(text.ShadowColor, baseColor.A), true);
        if (text.OutlineColor.A > 0f)
        {
            var d = text.OutlineDistance * unit;
            var outline = Effect(text.OutlineColor, baseColor.A);
            DrawLines(text, layout, frame, new Vector2(d, d), outline, true);
            DrawLines(text, layout, frame, new Vector2(-d, d), outline, true);
            DrawLines(text, layout, frame, new Vector2(d, -d), outline, true);
            DrawLines(text, layout, frame, new Vector2(-d, -d), outline, true);
        }
        DrawLines(text, layout, frame, Vector2.Zero, baseColor, false);
        DrawnCount++;
    }

    private void DrawLines(UIText text, UITextLayout layout, in UIFrame frame, Vector2 offset, EngineColor color, bool effect)
    {
        var r = frame.Local;
        var lineHeight = layout.LineHeight;
        var top = r.YMax - (r.Height - layout.Height) * text.VerticalAlign;
        var size = layout.FontSize * frame.UniformScale * _canvasScale * _toReference.Y;
        var lines = layout.Lines;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var left = r.X + (r.Width - line.Width) * text.HorizontalAlign;
            var lineTop = top - li * lineHeight;
            // Glyphs stay upright, so a line is placed at its (possibly turned) start and its runs follow straight on.
            var start = ToReference(frame.ToCanvas(new Vector2(left, lineTop)) + offset);
            var advance = size / MathF.Max(layout.FontSize, 1e-3f);
            var runs = line.Runs;
            for (var ri = 0; ri < runs.Count; ri++)
            {
                var run = runs[ri];
                var runColor = effect || run.Color is null ? color : run.Color.Value.WithAlpha(run.Color.Value.A * color.A);
                var at = start + new Vector2(run.X * advance, 0f);
                _context.Text.DrawText(run.Text, at, size, runColor);
                if (run.Bold) _context.Text.DrawText(run.Text, at + new Vector2(UiTextMeasurer.BoldOffset(size), 0f), size, runColor);
            }
        }
    }

    /// <summary>A canvas point in reference pixels (top-left origin).</summary>
    private Vector2 ToReference(Vector2 canvas) =>
        new(canvas.X * _canvasScale * _toReference.X, (_screenHeight - canvas.Y * _canvasScale) * _toReference.Y);

    private Rect ToReference(Rect canvas)
    {
        var a = ToReference(new Vector2(canvas.X, canvas.YMax));
        var b = ToReference(new Vector2(canvas.XMax, canvas.Y));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}
