/*
 * Covers the two ways to fill a UIText, a string assignment and SetText from characters, where the
 * latest call decides what Text returns. SetText can run each frame without allocating, because
 * the string is built when Text is read.
 */
using System;
using Nimbrel.Engine.UI;
using Xunit;

namespace Nimbrel.Engine.Tests.UI;

public class TextFromCharactersTests
{
    [Fact]
    public void Characters_read_back_as_the_text_and_a_later_assignment_wins()
    {
        var text = new GameObject("Label").AddComponent<UIText>();
        text.Text = "旧";
        text.SetText("金币: 12".AsSpan());
        Assert.Equal("金币: 12", text.Text);

        text.SetText("金币: 3".AsSpan());
        text.Text = "直接";
        Assert.Equal("直接", text.Text);

        text.SetText(ReadOnlySpan<char>.Empty);
        Assert.Equal(string.Empty, text.Text);
    }

    [Fact]
    public void Equal_characters_keep_the_current_string()
    {
        var text = new GameObject("Label").AddComponent<UIText>();
        text.SetText("击杀 7".AsSpan());
        var shown = text.Text;
        text.SetText("击杀 7".AsSpan());
        // Same instance, not just equal text: setting matching characters must not cause a new
        // string.
        Assert.Same(shown, text.Text);
    }

    [Fact]
    public void Changing_characters_allocate_nothing_until_the_text_is_read()
    {
        var text = new GameObject("Label").AddComponent<UIText>();
        Span<char> buffer = stackalloc char[32];
        // A first call before measuring keeps one-time setup costs out of the count.
        text.SetText("warm".AsSpan());
        var before = ThreadAllocations.Begin();
        for (var i = 0; i < 500; i++)
        {
            i.TryFormat(buffer, out var written);
            text.SetText(buffer[..written]);
        }
        var allocated = ThreadAllocations.Since(before);

        Assert.Equal(0, allocated);
        // Read after the measurement has closed, since this read is what allocates.
        Assert.Equal("499", text.Text);
    }
}
