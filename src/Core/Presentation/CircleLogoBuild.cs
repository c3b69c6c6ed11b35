using System;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Core.Presentation;

/// <summary>
/// One circle logo being drawn a few rows at a time, so a 1 MB boss logo can be spread over several frames.
/// Made by <see cref="CircleLogoFactory.BeginCircleLogo"/>; the finished logo is the cached one.
/// </summary>
public sealed class CircleLogoBuild
{
    private readonly string _key;
    private readonly (string Brand, Color Fill, Color Border, bool IsBoss) _valueKey;
    private readonly Texture? _picture;
    private int _nextRow;

    internal CircleLogoBuild(string key, (string, Color, Color, bool) valueKey, Texture texture, Texture? picture)
    {
        _key = key;
        _valueKey = valueKey;
        Texture = texture;
        _picture = picture;
    }

    internal Texture Texture { get; }

    /// <summary>The finished logo; null until the last row is drawn.</summary>
    public Sprite? Sprite { get; private set; }

    public bool IsDone => Sprite is not null;

    /// <summary>Draws up to <paramref name="rows"/> more rows; true once the logo is finished and cached.</summary>
    public bool Step(int rows)
    {
        if (IsDone) return true;
        // Someone needed the logo before it was finished and made it whole; that one is the logo.
        if (CircleLogoFactory.Cached(_key, _valueKey) is { } made)
        {
            Texture.Destroy();
            Sprite = made;
            return true;
        }
        var toRow = Math.Min(_nextRow + Math.Max(rows, 1), Texture.Height);
        CircleLogoFactory.DrawRows(Texture, _nextRow, toRow, _valueKey.Brand, _valueKey.Fill, _valueKey.Border, _picture);
        _nextRow = toRow;
        if (_nextRow < Texture.Height) return false;
        Sprite = CircleLogoFactory.Adopt(_key, _valueKey, Texture);
        return true;
    }
}
