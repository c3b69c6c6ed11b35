using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;
using NimbrelGame.Progression;
using NimbrelGame.Tests.Support;
using NimbrelGame.UI;
using NimbrelGame.UI.Shop;

namespace NimbrelGame.Tests.Shop;

/// <summary>
/// The real "GameScene" without rivals or shots, with the shop's verbs: a purse of a given size, a press of a key,
/// and the refusals the shop has spoken.
/// </summary>
internal sealed class ShopArena : IDisposable
{
    private readonly QuietArena _arena;
    private readonly Action<string> _onRefused;
    private readonly ShopSystem _shop;

    private ShopArena(GameModeType mode, int seed)
    {
        _arena = QuietArena.Open(seed, prefs => prefs.SetInt(GameManager.SelectedModeKey, (int)mode));
        _onRefused = Refusals.Add;
        _shop = Host.Find<ShopSystem>()!;
        _shop.OnRefused += _onRefused;
    }

    public TestHost Host => _arena.Host;

    public GameManager Manager => GameManager.Instance!;

    public PlayerStats Player => PlayerStats.Instance!;

    public ShopSystem Shop => _shop;

    public WeaponController Weapons => Player.GetComponent<WeaponController>()!;

    public FeatureSelectionUI Choice => Host.Find<FeatureSelectionUI>()!;

    public ShopUI Screen => Host.Find<ShopUI>()!;

    public List<string> Refusals { get; } = new();

    /// <summary>Waits until the screen's buttons take confirms.</summary>
    public void Settle() => Host.Seconds(MenuStyle.AppearGuardSeconds + 0.05f);

    public static System.Numerics.Vector2 Centre(Nimbrel.Engine.UI.UIButton button) => button.RectTransform.ScreenRect.Center;

    /// <summary>Rests the mouse on <paramref name="button"/> for <paramref name="hoverSeconds"/>, then clicks it.</summary>
    public void ClickAfterHover(Nimbrel.Engine.UI.UIButton button, float hoverSeconds = 0.4f)
    {
        Host.Input.SetMousePosition(Centre(button));
        Host.Seconds(hoverSeconds);
        Host.Click(Centre(button));
    }

    public void Touch(Nimbrel.Engine.UI.UIButton button)
    {
        var at = Centre(button);
        Host.Input.SetTouches(new[] { new TouchPoint(0, at, TouchPhase.Began) });
        Host.Frames();
        Host.Input.SetTouches(new[] { new TouchPoint(0, at, TouchPhase.Ended) });
        Host.Frames();
        Host.Input.SetTouches(System.ReadOnlySpan<TouchPoint>.Empty);
        Host.Frames();
    }

    public static ShopArena Start(GameModeType mode = GameModeType.Endless, int seed = 2024) => new(mode, seed);

    /// <summary>Sets the purse to exactly <paramref name="gold"/>.</summary>
    public void SetGold(int gold) => Player.AddGold(gold - Player.Gold);

    /// <summary>Takes the player down to <paramref name="hp"/>, past the controller's hit gate.</summary>
    public void SetHp(int hp) => Player.TakeDamage(Player.CurrentHP - hp);

    public void Tap(Key key)
    {
        Host.Tap(key);
        Host.Frames(2);
    }

    public void Pad(GamepadButton button)
    {
        Host.Input.SetGamepadButton(button, true);
        Host.Frames(1);
        Host.Input.SetGamepadButton(button, false);
        Host.Frames(1);
    }

    public void Open()
    {
        Tap(Key.B);
        if (!ShopSystem.IsOpen) throw new InvalidOperationException("the shop did not open");
    }

    public void Dispose()
    {
        _shop.OnRefused -= _onRefused;
        _arena.Dispose();
    }
}
