using Nimbrel.Engine.InputSystem;
using NimbrelGame.Skills;

namespace Nimbrel.Sim;

/// <summary>
/// A bot's hands on the skill keys: presses Q, E or R whenever the HUD would show that slot ready, as a player
/// reading the bar does. Each press lasts one frame, so every press is a fresh key-down.
/// </summary>
public sealed class SkillHands
{
    private readonly bool[] _held = new bool[SkillController.SlotCount];

    public void BeforeFrame(InputState input, SkillController? skills)
    {
        for (var i = 0; i < SkillController.SlotCount; i++)
        {
            var press = !_held[i] && skills is { IsDestroyed: false } && skills.IsSlotReady(i + 1);
            input.SetKey(SkillController.SlotKeys[i], press);
            _held[i] = press;
        }
    }
}
