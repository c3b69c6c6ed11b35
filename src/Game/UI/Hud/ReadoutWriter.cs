using System;
using System.Globalization;

namespace NimbrelGame.UI.Hud;

/// <summary>
/// Writes a readout piece by piece into a caller's buffer, each number through its own culture-invariant
/// <c>TryFormat</c>.
/// </summary>
/// <remarks>
/// PERF: an interpolated <c>TryWrite</c> formats its numbers through a generic handler whose value-type path boxes
/// the number unless the compiled code removes the box; code the runtime compiles with profile guidance kept it,
/// so a HUD that wrote its readouts that way allocated on every change of them for as long as that code ran.
/// </remarks>
internal ref struct ReadoutWriter
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private readonly Span<char> _destination;
    private int _length;
    private bool _overflowed;

    public ReadoutWriter(Span<char> destination)
    {
        _destination = destination;
        _length = 0;
        _overflowed = false;
    }

    /// <summary>The characters written, or -1 when the readout did not fit.</summary>
    public readonly int Written => _overflowed ? -1 : _length;

    public void Add(ReadOnlySpan<char> text)
    {
        if (_overflowed) return;
        Advance(text.TryCopyTo(_destination[_length..]), text.Length);
    }

    public void Add(int value, ReadOnlySpan<char> format = default)
    {
        if (_overflowed) return;
        Advance(value.TryFormat(_destination[_length..], out var written, format, Invariant), written);
    }

    public void Add(float value, ReadOnlySpan<char> format)
    {
        if (_overflowed) return;
        Advance(value.TryFormat(_destination[_length..], out var written, format, Invariant), written);
    }

    private void Advance(bool fitted, int written)
    {
        if (fitted) _length += written;
        else _overflowed = true;
    }
}
