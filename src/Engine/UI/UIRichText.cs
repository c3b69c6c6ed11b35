/*
 * Splits marked-up text into plain characters and a parallel list of style numbers, each an index
 * into a palette of colour and boldness pairs. Parse scans left to right, ApplyTag updates the
 * open colours and the bold depth, and StyleIndex turns that state into a palette entry for the
 * characters that follow.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Nimbrel.Engine.UI;

/// <summary>
/// Reads the markup a <see cref="UIText"/> with rich text honours: &lt;b&gt;…&lt;/b&gt;, &lt;i&gt;…&lt;/i&gt; (kept
/// upright) and &lt;color=#rrggbb[aa]&gt; or a colour name …&lt;/color&gt;, nested. Anything else that looks like a
/// tag is shown as written.
/// </summary>
internal static class UIRichText
{
    /// <summary>
    /// Appends to the caller's collections without clearing them. The palette must arrive empty,
    /// because style 0 stands for the base entry added first.
    /// </summary>
    public static void Parse(string text, bool rich, bool bold, StringBuilder chars, List<int> styles, List<(Color? Color, bool Bold)> palette)
    {
        palette.Add((null, bold));
        if (!rich)
        {
            chars.Append(text);
            for (var i = 0; i < text.Length; i++) styles.Add(0);
            return;
        }

        var colors = new Stack<Color>();
        var boldDepth = 0;
        var style = 0;
        var i0 = 0;
        while (i0 < text.Length)
        {
            if (text[i0] == '<')
            {
                var close = text.IndexOf('>', i0 + 1);
                // A rejected tag yields only its '<', and scanning resumes at the next character.
                // In "a<<b>c" the first try reads "<b" and fails, the second reads "b", and the
                // result is "a<c" with a bold c.
                if (close > i0 && ApplyTag(text.AsSpan(i0 + 1, close - i0 - 1), colors, ref boldDepth))
                {
                    style = StyleIndex(palette, colors.Count > 0 ? colors.Peek() : null, bold || boldDepth > 0);
                    i0 = close + 1;
                    continue;
                }
            }
            chars.Append(text[i0]);
            styles.Add(style);
            i0++;
        }
    }

    /// <summary>
    /// Returns true for tags to be swallowed, including closing tags with nothing open. Colours and
    /// bold are tracked apart, so they may close in any order.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, Stack<Color> colors, ref int boldDepth)
    {
        if (tag.SequenceEqual("b")) boldDepth++;
        else if (tag.SequenceEqual("/b")) boldDepth = Math.Max(0, boldDepth - 1);
        else if (tag.SequenceEqual("i") || tag.SequenceEqual("/i")) { }
        else if (tag.SequenceEqual("/color")) { if (colors.Count > 0) colors.Pop(); }
        else if (tag.StartsWith("color=") && TryColor(tag[6..].Trim('"'), out var c)) colors.Push(c);
        else return false;
        return true;
    }

    /// <summary>
    /// Reuses an equal entry, so returning to an earlier style brings back its index.
    /// </summary>
    private static int StyleIndex(List<(Color? Color, bool Bold)> palette, Color? color, bool bold)
    {
        for (var i = 0; i < palette.Count; i++)
        {
            if (palette[i].Color == color && palette[i].Bold == bold) return i;
        }
        palette.Add((color, bold));
        return palette.Count - 1;
    }

    internal static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits get an opaque alpha appended: ff8000 becomes ff8000ff, which unpacks to
            // 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Names match exactly, in lower case only.
        switch (value)
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "cyan": color = Color.Cyan; return true;
            case "magenta": color = Color.Magenta; return true;
            case "grey" or "gray": color = Color.Gray; return true;
        }
        return false;
    }
}
