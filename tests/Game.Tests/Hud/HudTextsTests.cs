/*
 * Checks the HUD's text readouts and a few lookups on HUDController. The first theories compare
 * the strings HudTexts builds with literal expectations, at the edges of each input: negative,
 * NaN, null or past the end of a table. The later ones take those strings as the reference for the
 * span-writing Write methods, which must produce the same characters, return -1 when the buffer is
 * too short and allocate nothing once warmed up. The tests need no scene or host, since the
 * methods are called directly on plain values.
 */
using System.Linq;
using NimbrelGame.Core.Configuration;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Hud;

public sealed class HudTextsTests
{
    /// <summary>
    /// The seconds pass through WholeSeconds and then Timer. Fractions are cut, not rounded, so
    /// 59.99 stays 0:59. 62 * 60 + 5.4 = 3725.4 becomes 3725, shown as 62:05 because minutes do not
    /// roll over into hours. Negative and NaN times show as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00  |  击杀 0  ·  斩杀 0")]
    [InlineData(59.99f, "0:59  |  击杀 0  ·  斩杀 0")]
    [InlineData(62f * 60f + 5.4f, "62:05  |  击杀 0  ·  斩杀 0")]
    [InlineData(-3f, "0:00  |  击杀 0  ·  斩杀 0")]
    [InlineData(float.NaN, "0:00  |  击杀 0  ·  斩杀 0")]
    public void The_timer_shows_whole_minutes_and_seconds_without_capping_minutes(float runSeconds, string expected) =>
        Assert.Equal(expected, HudTexts.Timer(HUDController.WholeSeconds(runSeconds), 0, 0));

    /// <summary>
    /// Chapter and wave are zero-based and shown one higher, so (4, 2) reads as chapter five, wave
    /// 3. Chapter indices 0 to 4 have written names; an index outside them falls back to the digit
    /// form, as 5 gives 6 and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "第一章  ·  第 1 波")]
    [InlineData(4, 2, "第五章  ·  第 3 波")]
    [InlineData(5, 0, "第6章  ·  第 1 波")]
    [InlineData(-1, 0, "第0章  ·  第 1 波")]
    public void The_wave_label_names_the_chapter_from_the_table_or_by_number(int chapter, int wave, string expected) =>
        Assert.Equal(expected, HudTexts.Wave(chapter, wave));

    [Fact]
    public void The_price_label_never_reads_past_the_last_stage()
    {
        // The index is clamped at both ends: five past the last stage reads the last one, and -2
        // reads stage 0.
        var last = GameConfig.PriceStageCount - 1;
        Assert.Equal("行业均价: " + GameConfig.GetPriceStage(last), HudTexts.Price(last + 5));
        Assert.Equal("行业均价: " + GameConfig.GetPriceStage(0), HudTexts.Price(-2));
    }

    /// <summary>
    /// The count in brackets appears from two tracked bosses on, and a null name is shown as a
    /// question mark.
    /// </summary>
    [Theory]
    [InlineData("Goliath", 1, "吞噬进化体 · Goliath")]
    [InlineData("Goliath", 2, "吞噬进化体 · Goliath（剩余 2）")]
    [InlineData(null, 1, "吞噬进化体 · ?")]
    public void The_evolved_boss_line_counts_the_tracked_bosses_from_two_on(string? name, int tracked, string expected) =>
        Assert.Equal(expected, HudTexts.EvolvedName(name, tracked));

    [Theory]
    [InlineData(12.4f, "英伟达 GT730\n推理吞吐 DPS 12")]
    [InlineData(0f, "英伟达 GT730\n推理吞吐 DPS 0")]
    public void The_weapon_line_rounds_its_throughput(float dps, string expected) =>
        Assert.Equal(expected, HudTexts.WeaponInfo("英伟达 GT730", dps));

    [Fact]
    public void Chapters_past_the_last_tint_like_the_last_and_each_ring_has_its_glyph_count()
    {
        // Indices 0 to 4 have tints of their own range; 5 is clamped to 4 and -1 to 0.
        Assert.Equal(HUDController.ChapterTint(4), HUDController.ChapterTint(5));
        Assert.Equal(HUDController.ChapterTint(0), HUDController.ChapterTint(-1));
        Assert.Equal(new[] { 10, 12, 14, 16, 16, 20 },
            new[] { 0, 1, 2, 3, 4, 5 }.Select(HUDController.GlyphCount).ToArray());
    }

    /// <summary>
    /// The meaning of a, b and c depends on the readout named in the row, and unused ones are 0.
    /// The "xp" rows have no arm of their own and land in the default arm of both switches, as
    /// would a misspelt name.
    /// </summary>
    [Theory]
    [InlineData("timer", 3725, 12, 3)]
    [InlineData("timer", int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData("combo", 42, 0, 0)]
    [InlineData("hp", 73, 100, 0)]
    [InlineData("gold", -7, 0, 0)]
    [InlineData("xp", 15, 40, 0)]
    [InlineData("wave", 2, 5, 0)]
    [InlineData("wave", 99, 400, 0)] // a chapter past the table's names
    [InlineData("weapon", 1234, 0, 0)]
    [InlineData("killline", 137, 0, 0)]
    [InlineData("evolved", 1, 0, 0)]
    [InlineData("evolved", 3, 0, 0)]
    public void Readouts_written_into_a_buffer_equal_their_strings_and_refuse_a_short_buffer(string readout, int a, int b, int c)
    {
        // Float readouts are derived from the integer a: "weapon" 1234 becomes 1234.4 and
        // "killline" 137 becomes 1.37.
        var expected = readout switch
        {
            "timer" => HudTexts.Timer(a, b, c),
            "combo" => HudTexts.Combo(a),
            "hp" => HudTexts.Hp(a, b),
            "gold" => HudTexts.Gold(a),
            "wave" => HudTexts.Wave(a, b),
            "weapon" => HudTexts.WeaponInfo("Token Lance", a + 0.4f),
            "killline" => HudTexts.KillLine(a / 100f),
            "evolved" => HudTexts.EvolvedName("Llama", a),
            _ => HudTexts.Xp(a, b),
        };
        // The arms must mirror the switch above, with the same arguments, or the comparison would
        // set two different readouts side by side.
        int Write(System.Span<char> into) => readout switch
        {
            "timer" => HudTexts.WriteTimer(into, a, b, c),
            "combo" => HudTexts.WriteCombo(into, a),
            "hp" => HudTexts.WriteHp(into, a, b),
            "gold" => HudTexts.WriteGold(into, a),
            "wave" => HudTexts.WriteWave(into, a, b),
            "weapon" => HudTexts.WriteWeaponInfo(into, "Token Lance", a + 0.4f),
            "killline" => HudTexts.WriteKillLine(into, a / 100f),
            "evolved" => HudTexts.WriteEvolvedName(into, "Llama", a),
            _ => HudTexts.WriteXp(into, a, b),
        };

        var buffer = new char[96];
        var written = Write(buffer);
        Assert.Equal(expected, new string(buffer, 0, written));
        // One character less than the text needs is the tightest short buffer, so an off-by-one in
        // the length check shows up here.
        Assert.Equal(-1, Write(new char[expected.Length - 1]));
    }

    [Fact]
    public void Readouts_with_figures_written_into_a_buffer_allocate_nothing()
    {
        var buffer = new char[96];
        // The first write is a warm-up, so one-time costs such as JIT compilation and static
        // initialisation fall outside the measured second write. The delegate and its closure are
        // created by the caller before counting begins, so they are not counted either.
        static long Bytes(System.Action write)
        {
            write();
            var before = ThreadAllocations.Begin();
            write();
            return ThreadAllocations.Since(before);
        }

        Assert.Equal(0, Bytes(() => HudTexts.WriteWeaponInfo(buffer, "Token Lance", 1234.4f)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteKillLine(buffer, 1.37f)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteEvolvedName(buffer, "Llama", 3)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteCombo(buffer, 42)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteHp(buffer, 73, 100)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteXp(buffer, 15, 40)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteGold(buffer, 1234)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteWave(buffer, 2, 5)));
        Assert.Equal(0, Bytes(() => HudTexts.WriteTimer(buffer, 754, 1200, 87)));
    }
}
