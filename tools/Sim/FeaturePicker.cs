using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.UI;
using NimbrelGame.UI;

namespace Nimbrel.Sim;

/// <summary>
/// The bot's hand on the feature choice: half a second after a choice opens it presses the card's number key
/// (1, 2 or 3), as a player would, while its other hand goes on playing the arena behind the cards. "first" takes
/// the leftmost card, "random" one drawn from a generator seeded from the run seed, "none" never picks.
/// </summary>
public sealed class FeaturePicker
{
    public const string First = "first";
    public const string Random = "random";
    public const string None = "none";

    /// <summary>Frames between a choice opening and the first key: 0.5 s at the simulator's 1/60 s frames.</summary>
    public const int ThinkFrames = 30;

    // Made with the picker: a static array would be made at the first key press, inside a measured frame.
    private readonly Key[] _cardKeys = { Key.D1, Key.D2, Key.D3 };

    private readonly string _mode;
    private FeatureSelectionUI? _screen;
    private uint _state;
    private int _wait = -1;
    private int _target;
    private Key _held = Key.None;

    public FeaturePicker(string mode, int seed)
    {
        _mode = mode;
        // xorshift32 of its own, so the picks never disturb the game's seeded generator; never zero.
        _state = (uint)seed ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
    }

    public static bool IsKnown(string mode) => mode is First or Random or None;

    /// <summary>Presses this frame's key, if any; call before the frame runs.</summary>
    public void BeforeFrame(InputState input)
    {
        if (_held != Key.None)
        {
            input.SetKey(_held, false);
            _held = Key.None;
            return;
        }
        if (_mode == None) return;
        if (_screen is null or { IsDestroyed: true }) _screen = GameObject.FindFirst<FeatureSelectionUI>();
        if (_screen is not { IsShowing: true, IsSelecting: false } screen)
        {
            // The choice closed (or is being picked); the next one is planned afresh.
            _wait = -1;
            return;
        }
        if (_wait < 0) Plan(screen.CurrentChoices.Length);
        if (_wait > 0)
        {
            _wait--;
            return;
        }

        _held = _cardKeys[_target];
        input.SetKey(_held, true);
    }

    // One draw per opened choice, so equal seeds pick equal cards.
    private void Plan(int cards)
    {
        _target = _mode == Random && cards > 0 ? (int)(Next() % (uint)System.Math.Min(cards, _cardKeys.Length)) : 0;
        _wait = ThinkFrames;
    }

    private uint Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }
}
