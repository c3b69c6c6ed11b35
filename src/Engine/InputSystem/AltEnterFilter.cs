namespace Nimbrel.Engine.InputSystem;

/// <summary>
/// Keeps the Enter of Alt+Enter for the host (it toggles fullscreen): an Enter pressed while Alt is held never reaches
/// the game, and stays hidden until it is released, even if Alt goes up first. Without this, toggling fullscreen on
/// the main menu would also press the focused button (start a run, or quit).
/// </summary>
public sealed class AltEnterFilter
{
    private bool _swallowed;

    /// <summary>Whether the game sees Enter held this frame, given the keyboard's Enter and Alt.</summary>
    public bool PassEnter(bool enterDown, bool altDown)
    {
        if (!enterDown)
        {
            _swallowed = false;
            return false;
        }

        if (altDown) _swallowed = true;
        return !_swallowed;
    }

    /// <summary>Applies the filter to <paramref name="state"/>, whose keys hold the raw keyboard of this frame.</summary>
    public void Apply(InputState state, bool enterDown, bool altDown) => state.SetKey(Key.Enter, PassEnter(enterDown, altDown));
}
