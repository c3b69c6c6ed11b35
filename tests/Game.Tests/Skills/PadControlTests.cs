/*
 * Checks that a bomb thrown from the gamepad picks its own target, the nearest enemy, and ignores
 * where the mouse aims.
 */
using System.Numerics;
using Nimbrel.Engine.InputSystem;
using NimbrelGame.Tests.ComboBomb;
using Xunit;

namespace NimbrelGame.Tests.Skills;

public sealed class PadControlTests
{
    [Fact]
    public void The_left_shoulder_throws_the_bomb_at_the_nearest_enemy_even_on_the_desktop()
    {
        using var arena = BombArena.Start();
        var own = arena.Player.Position;
        arena.Spawn(new Vector2(own.X + 9f, own.Y));
        // Offsets of 4 and 3 put this enemy 5 units away, against 9 for the one under the mouse.
        var near = arena.Spawn(new Vector2(own.X - 4f, own.Y + 3f));
        arena.AimAt(new Vector2(own.X + 9f, own.Y));   // the mouse points elsewhere
        arena.Host.Frames();

        arena.Host.Input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        arena.Host.Frames();
        arena.Host.Input.SetGamepadButton(GamepadButton.LeftShoulder, false);
        // The blast comes some time after the throw, so the test waits for it.
        Assert.True(arena.Host.Until(() => arena.Explosions.Count > 0, 3f));

        var blast = arena.Explosions[0].Position;
        Assert.Equal(near.Transform.Position.X, blast.X, 2);
        Assert.Equal(near.Transform.Position.Y, blast.Y, 2);
    }
}
