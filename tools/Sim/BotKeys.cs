using System;
using System.Numerics;
using Nimbrel.Engine.InputSystem;

namespace Nimbrel.Sim;

/// <summary>
/// A bot's hands on the keyboard: holds the WASD keys closest to a wanted direction and taps Space to dash,
/// exactly as a player would. Keys give eight directions; the player's steering smooths the turns between them.
/// </summary>
public sealed class BotKeys
{
    // Below this the bot lets go of the keys rather than twitching around a point.
    private const float DeadZone = 0.05f;

    // Sectors of 45°; a component counts when the direction leans into it by more than 22.5°.
    private static readonly float AxisThreshold = MathF.Sin(MathF.PI / 8f);

    private bool _dashHeld;

    /// <summary>Holds the keys for <paramref name="direction"/> (any length; +y up) and releases the rest.</summary>
    public void Steer(InputState input, Vector2 direction)
    {
        var length = direction.Length();
        var d = length > DeadZone ? direction / length : Vector2.Zero;
        input.SetKey(Key.D, d.X > AxisThreshold);
        input.SetKey(Key.A, d.X < -AxisThreshold);
        input.SetKey(Key.W, d.Y > AxisThreshold);
        input.SetKey(Key.S, d.Y < -AxisThreshold);
    }

    /// <summary>Presses Space this frame when <paramref name="wanted"/>. The key is let go on the frame after
    /// a press, so every press is a fresh key-down.</summary>
    public void Dash(InputState input, bool wanted)
    {
        var press = wanted && !_dashHeld;
        input.SetKey(Key.Space, press);
        _dashHeld = press;
    }
}
