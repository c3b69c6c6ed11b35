using System;
using System.Globalization;

namespace NimbrelGame.Skills;

/// <summary>A message with one count in it ("{0}个模型出局"), made once per count and then reused.</summary>
internal sealed class CountedText
{
    private readonly string _format;
    private string?[] _texts = new string?[16];

    public CountedText(string format) => _format = format;

    /// <summary>Makes the texts of the counts 0 to <paramref name="upTo"/> now, with the arena, not when first shown.</summary>
    public void Warm(int upTo)
    {
        for (var count = 0; count <= upTo; count++) Get(count);
    }

    public string Get(int count)
    {
        if (count < 0) return string.Format(CultureInfo.InvariantCulture, _format, count);
        // PERF: a verdict or brand count shown again costs no new string.
        if (count >= _texts.Length) Array.Resize(ref _texts, Math.Max(count + 1, _texts.Length * 2));
        return _texts[count] ??= string.Format(CultureInfo.InvariantCulture, _format, count);
    }
}
