/*
 * Puts each model name with its level into the HUD label at two screen sizes and measures the
 * resulting text layout.
 */
using NimbrelGame.Core.Configuration;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Hud;

public sealed class HudModelNameTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void Every_model_name_at_every_level_fits_its_panel_on_one_line(int screenWidth, int screenHeight)
    {
        using var arena = HudArena.Start();
        arena.Host.Runtime.Screen.SetSize(screenWidth, screenHeight);
        arena.Host.Frames(2);
        var label = arena.Hud.modelLabel!;
        // Read after the resize, in canvas units.
        var width = label.RectTransform.CanvasRect.Width;
        for (var level = 1; level <= GameConfig.ModelVersionCount; level++)
        {
            label.Text = HudTexts.Model(GameConfig.GetModelName(level), level);
            var layout = label.GetLayout();
            Assert.True(layout.Lines.Count == 1, $"{label.Text}: {layout.Lines.Count} lines");
            // Half a unit of slack absorbs rounding in the measured width.
            Assert.True(layout.Width <= width + 0.5f, $"{label.Text}: {layout.Width} > {width}");
            // Stops a long name from fitting only because the font shrank below the readable
            // minimum.
            Assert.True(layout.FontSize >= HudBuilder.ModelNameMinFontSize, label.Text);
        }
    }
}
