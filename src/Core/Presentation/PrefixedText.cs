using System.Collections.Generic;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// A fixed prefix joined to texts from a small set (quotes, rival names), each join made once. The cache stops
/// growing at <see cref="MaxCached"/> entries; texts past that are joined on every call.
/// </summary>
public sealed class PrefixedText
{
    /// <summary>The most joined texts kept.</summary>
    public const int MaxCached = 256;

    // PERF: popups on every kill would otherwise build the same few strings again and again.
    private readonly Dictionary<string, string> _joined = new(System.StringComparer.Ordinal);

    public PrefixedText(string prefix) => Prefix = prefix ?? string.Empty;

    public string Prefix { get; }

    /// <summary>The prefix followed by <paramref name="text"/> (null reads as empty).</summary>
    public string For(string? text)
    {
        text ??= string.Empty;
        if (_joined.TryGetValue(text, out var known)) return known;
        var joined = Prefix + text;
        if (_joined.Count < MaxCached) _joined[text] = joined;
        return joined;
    }
}
