using System;
using System.Numerics;

namespace Nimbrel.Sim;

/// <summary>Runs counter-clockwise around the arena centre at a steady radius, steering back onto the circle
/// when it drifts off. Never dashes.</summary>
public sealed class CircleBot : ISimBot
{
    public const float Radius = 20f;

    // How hard the bot leans back towards the circle per unit of radial error.
    private const float RadialGain = 0.25f;

    private readonly BotKeys _keys = new();

    public void BeforeFrame(SimSession session)
    {
        if (session.Player is not { } player) return;
        var p = player.Transform.Position;
        _keys.Steer(session.Host.Input, Direction(new Vector2(p.X, p.Y)));
    }

    /// <summary>The wanted direction at <paramref name="position"/>: the tangent of the circle of
    /// <paramref name="radius"/> plus a pull onto it. From the centre itself it heads out along +x.</summary>
    public static Vector2 Direction(Vector2 position, float radius = Radius)
    {
        var r = position.Length();
        if (r < 1e-3f) return Vector2.UnitX;
        var outward = position / r;
        var tangent = new Vector2(-outward.Y, outward.X);
        var pull = Math.Clamp((radius - r) * RadialGain, -2f, 2f);
        return tangent + outward * pull;
    }
}
