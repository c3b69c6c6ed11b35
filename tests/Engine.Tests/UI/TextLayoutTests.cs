/*
 * Checks how text is split into lines and styled runs, using the fixed headless character widths
 * so that results can be worked out by hand. Text makes a label of a given width, GetLayout does
 * the breaking, and Lines joins each line's runs back into a string for comparison.
 */
using System.Numerics;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class TextLayoutTests
{
    // The headless approximation: Latin 0.55 em, CJK 1 em, lines 1.2 em.
    private static UIText Text(UiFixture ui, string text, float width, float size = 20f)
    {
        var t = new GameObject("Text", ui.Canvas.Transform).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.RectTransform.SizeDelta = new Vector2(width, 100f);
        return t;
    }

    private static string[] Lines(UITextLayout layout)
    {
        var lines = new string[layout.Lines.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            foreach (var run in layout.Lines[i].Runs) lines[i] += run.Text;
        }
        return lines;
    }

    /// <summary>
    /// At size 20 a Latin character takes 11 units and a CJK one 20. "alpha beta" needs 110 of 120,
    /// 60 holds three CJK characters, and 80 holds seven digits, so the 14-digit number is split
    /// inside the word. The space at a break is dropped.
    /// </summary>
    [Theory]
    [InlineData("alpha beta gamma", 120f, new[] { "alpha beta", "gamma" })]
    [InlineData("alpha\nbeta", 1000f, new[] { "alpha", "beta" })]
    [InlineData("训练数据包增加经验", 60f, new[] { "训练数", "据包增", "加经验" })]
    [InlineData("DPS 12345678901234", 80f, new[] { "DPS", "1234567", "8901234" })]
    public void Lines_break_at_words_cjk_characters_and_newlines(string text, float width, string[] expected)
    {
        using var ui = UiFixture.Create();
        Assert.Equal(expected, Lines(Text(ui, text, width).GetLayout()));
    }

    [Fact]
    public void Rich_text_tags_become_styled_runs_and_unknown_tags_stay_visible()
    {
        using var ui = UiFixture.Create();
        var t = Text(ui, "<b>移动</b>与<color=#ff0000>战斗</color> <size=3>x", 1000f);
        t.RichText = true;
        var runs = t.GetLayout().Lines[0].Runs;
        Assert.Equal("移动", runs[0].Text);
        Assert.True(runs[0].Bold);
        Assert.Equal("与", runs[1].Text);
        Assert.Null(runs[1].Color);
        Assert.Equal("战斗", runs[2].Text);
        Assert.Equal(Color.Red, runs[2].Color);
        Assert.Equal(" <size=3>x", runs[3].Text);
        // Two CJK characters come before this run, 2 * 20 = 40; bold does not widen them.
        Assert.Equal(40f, runs[1].X, 3);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits_and_the_layout_is_cached()
    {
        using var ui = UiFixture.Create();
        // At size 40 two characters fit per line, giving five lines of 48, far more than the 30
        // available, so the size has to shrink.
        var t = Text(ui, "一二三四五六七八九十", 100f, 40f);
        t.RectTransform.SizeDelta = new Vector2(100f, 30f);
        t.BestFit = true;
        t.MinFontSize = 8f;
        var layout = t.GetLayout();
        Assert.True(layout.Height <= 30f);
        Assert.True(layout.FontSize < 40f);
        // The same object comes back while nothing has changed; the new text below must replace
        // it.
        Assert.Same(layout, t.GetLayout());
        var lines = layout.Lines.Count;
        t.Text = "一";
        Assert.NotEqual(lines, t.GetLayout().Lines.Count);
        // Preferred size uses the full font size, 40 by 40 * 1.2 = 48, even though the box is 30
        // high.
        Assert.Equal(new Vector2(40f, 48f), t.GetPreferredSize());
    }
}
