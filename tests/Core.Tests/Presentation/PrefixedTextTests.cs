/*
 * Checks a text joiner that puts a fixed prefix before a changing text and hands back the same
 * string when a text is repeated, up to a limit.
 */
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Core.Tests.Presentation;

public sealed class PrefixedTextTests
{
    [Theory]
    [InlineData("斩杀! ", "算力过剩", "斩杀! 算力过剩")]
    [InlineData("斩杀 · ", null, "斩杀 · ")]
    [InlineData("", "GPT-2", "GPT-2")]
    public void A_text_is_joined_to_the_prefix_and_the_same_join_is_reused(string prefix, string? text, string expected)
    {
        var texts = new PrefixedText(prefix);
        var first = texts.For(text);
        Assert.Equal(expected, first);
        Assert.Same(first, texts.For(text));
    }

    [Fact]
    public void Past_the_cache_limit_texts_are_still_joined_correctly()
    {
        var texts = new PrefixedText("#");
        // Fills the cache with MaxCached different texts, so extra arrives when there is no room
        // left: it must still be joined correctly, and the early entry 0 must still be reused.
        for (var i = 0; i < PrefixedText.MaxCached; i++) texts.For(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("#extra", texts.For("extra"));
        Assert.Equal("#extra", texts.For("extra"));
        Assert.Same(texts.For("0"), texts.For("0"));
    }
}
