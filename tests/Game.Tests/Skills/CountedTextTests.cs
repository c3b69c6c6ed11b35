/*
 * Checks that a count text warmed up to 150 is handed out without allocating on the calling
 * thread, at both ends of that range, 0 and 150.
 */
using System;
using NimbrelGame.Skills;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class CountedTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void Warmed_counts_cost_no_new_string_and_read_as_their_format(int count)
    {
        var texts = new CountedText("{0}个模型出局");
        texts.Warm(150);

        var before = ThreadAllocations.Begin();
        var text = texts.Get(count);
        var bytes = ThreadAllocations.Since(before);

        Assert.Equal((count + "个模型出局", 0L), (text, bytes));
    }
}
