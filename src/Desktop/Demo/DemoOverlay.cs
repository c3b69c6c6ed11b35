/*
 * Paints the demo's title, help line and control panel from the state that DemoPanel keeps. Draw
 * writes the text first, then looks up the panel and hands it to one helper per control. The
 * helpers only read the panel and take their rectangles from its static fields, so what is drawn
 * lines up with the areas it tests for the pointer.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.MonoGame;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Desktop.Demo;

/// <summary>
/// Draws the demo's screen layer in reference pixels: the title in mixed scripts, a help line, and the button,
/// slider and filled bar of <see cref="DemoPanel"/>, made of plain quads and text.
/// </summary>
internal sealed class DemoOverlay : IUiDrawer
{
    /// <summary>Colour of the title text; the smoke test looks for it.</summary>
    public static readonly Color TitleColor = Color.White;

    /// <summary>Where the title is drawn (top-left, reference pixels) and its size.</summary>
    public static readonly Rect TitleRect = new(60, 40, 1000, 64);

    private static readonly Color Accent = new(0f, 0.78f, 1f);
    /// <summary>
    /// Found on demand and kept between draws, so the scene is searched only while no live panel is
    /// held.
    /// </summary>
    private DemoPanel? _panel;

    public void Draw(DrawContext context)
    {
        var text = context.Text;
        text.DrawText(DemoScene.MixedText, new Vector2(TitleRect.X, TitleRect.Y), 56f, TitleColor);
        text.DrawText("演示场景 Demo · F11 / Alt+Enter 全屏 · F12 截图", new Vector2(TitleRect.X, TitleRect.YMax + 16f), 28f, new Color(0.6f, 0.66f, 0.78f));

        // A destroyed panel can still be referenced here, so it is looked up again, for instance
        // after the scene is rebuilt.
        if (_panel is null || _panel.IsDestroyed) _panel = GameObject.FindFirst<DemoPanel>();
        // Without a panel the title and help line still show.
        if (_panel is null) return;
        // Drawn before the controls so that it lies behind them.
        context.FillRect(new Rect(80, 870, 1760, 160), new Color(0.05f, 0.08f, 0.14f, 0.85f));
        DrawButton(context, _panel);
        DrawSlider(context, _panel);
        DrawBar(context, _panel);
    }

    private static void DrawButton(DrawContext context, DemoPanel panel)
    {
        var r = DemoPanel.ButtonRect;
        // Pressed is tested first because a pressed button is also hovered.
        var fill = panel.IsButtonPressed ? new Color(0f, 0.45f, 0.62f) : panel.IsButtonHovered ? new Color(0f, 0.62f, 0.85f) : new Color(0f, 0.52f, 0.74f);
        // The larger accent rectangle goes underneath, leaving a 3-pixel border around the fill.
        context.FillRect(r.Inflate(3f), Accent);
        context.FillRect(r, fill);
        var label = panel.ClickCount == 0 ? "开始游戏 Start" : $"再来一次 ×{panel.ClickCount}";
        var size = context.Text.MeasureText(label, 34f);
        // X is the centre line for the centred text, while Y is the top edge, hence the shift up
        // by half the measured height.
        context.Text.DrawText(label, new Vector2(r.Center.X, r.Center.Y - size.Y * 0.5f), 34f, Color.White, TextAlignment.Center);
    }

    private static void DrawSlider(DrawContext context, DemoPanel panel)
    {
        var r = DemoPanel.SliderRect;
        var track = new Rect(r.X, r.Center.Y - 5f, r.Width, 10f);
        context.FillRect(track, new Color(0.2f, 0.25f, 0.35f));
        context.FillRect(new Rect(track.X, track.Y, track.Width * panel.SliderValue, track.Height), Accent);
        // The knob is centred on the value: 0.65 gives 600 + 520 × 0.65 = 938, so it spans 924 to
        // 952. At 0 and 1 it overhangs the track by 14.
        var x = r.X + r.Width * panel.SliderValue;
        context.FillRect(new Rect(x - 14f, r.Center.Y - 22f, 28f, 44f), Color.White);
        context.Text.DrawText($"音量 Volume {panel.SliderValue * 100f:0}%", new Vector2(r.X, r.Y - 48f), 28f, new Color(0.85f, 0.9f, 1f));
    }

    private static void DrawBar(DrawContext context, DemoPanel panel)
    {
        var r = DemoPanel.BarRect;
        context.FillRect(r.Inflate(2f), new Color(0.35f, 0.4f, 0.5f));
        context.FillRect(r, new Color(0.1f, 0.12f, 0.18f));
        // The width follows the fill: 0.4 of 560 is 224 pixels.
        context.FillRect(new Rect(r.X, r.Y, r.Width * panel.BarFill, r.Height), new Color(0.3f, 0.9f, 0.4f));
        context.Text.DrawText($"经验 XP {panel.BarFill * 100f:0}%", new Vector2(r.X, r.Y - 44f), 28f, new Color(0.85f, 0.9f, 1f));
    }
}
