using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;

namespace Nimbrel.Sim;

/// <summary>
/// A seeded monkey: holds random movement for a while, and now and then taps one of the keys the game answers to
/// (dash, bomb, pause, confirm, the arrows, weapon swap) or clicks somewhere on the screen. At menus and cards it
/// presses whatever a player could. Equal seeds press the same keys on the same frames.
/// </summary>
public sealed class RandomBot : ISimBot
{
    /// <summary>Keys tapped at random: every key the game reads, so menus and cards get pressed too.</summary>
    public static readonly Key[] TapKeys =
    {
        Key.Space, Key.F, Key.Escape, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab,
    };

    private static readonly Key[] MoveKeys = { Key.W, Key.A, Key.S, Key.D };

    // About four taps a second at 60 frames a second, and a click every few seconds.
    private const float TapChance = 1f / 15f;
    private const float ClickChance = 1f / 240f;
    private const int MinHoldFrames = 10;
    private const int MaxHoldFrames = 120;
    // The pointer moves on the 1920 x 1080 reference screen the UI is laid out on.
    private const float ScreenWidth = 1920f;
    private const float ScreenHeight = 1080f;

    private readonly RandomGenerator _random;
    private readonly List<Key> _tapped = new();
    private int _holdFrames;
    private bool _mouseDown;

    public RandomBot(int seed) => _random = new RandomGenerator(seed ^ 0x6D6F6E6B);

    /// <summary>Keys tapped so far, for the report and the tests.</summary>
    public int Taps { get; private set; }

    /// <summary>Clicks so far.</summary>
    public int Clicks { get; private set; }

    public void BeforeFrame(SimSession session) => Press(session.Host.Input);

    /// <summary>Sets this frame's keys and mouse on <paramref name="input"/>.</summary>
    public void Press(InputState input)
    {
        // Taps last one frame, so every tap is a fresh key-down.
        foreach (var key in _tapped) input.SetKey(key, false);
        _tapped.Clear();
        if (_mouseDown)
        {
            input.SetMouseButton(0, false);
            _mouseDown = false;
        }

        if (--_holdFrames <= 0)
        {
            _holdFrames = _random.Range(MinHoldFrames, MaxHoldFrames + 1);
            foreach (var key in MoveKeys) input.SetKey(key, _random.Value < 0.3f);
        }

        if (_random.Value < TapChance)
        {
            var key = TapKeys[_random.Range(0, TapKeys.Length)];
            input.SetKey(key, true);
            _tapped.Add(key);
            Taps++;
        }

        if (_random.Value < ClickChance)
        {
            input.SetMousePosition(new Vector2(_random.Range(0f, ScreenWidth), _random.Range(0f, ScreenHeight)));
            input.SetMouseButton(0, true);
            _mouseDown = true;
            Clicks++;
        }
    }
}
