using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame;
using NimbrelGame.Combat;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Progression;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace Nimbrel.Sim;

/// <summary>
/// The bot's shopping and bomb hands, beside whichever bot moves. Greedy shopping presses B at every wave start,
/// buys by a fixed rule and presses B again: first the affordable weapon not yet owned with the best listed DPS,
/// if it beats the weapon in hand, then a repair when HP is below half, then one pass over the other four items in the shop's order, buying each
/// the purse still covers. With bombs on, it puts the mouse on the nearest enemy and presses F whenever the bomb
/// is ready.
/// </summary>
public sealed class ShopBot
{
    public const string None = "none";
    public const string Greedy = "greedy";

    /// <summary>Enemies farther than this are not worth a bomb.</summary>
    public const float BombRange = 12f;

    private readonly bool _greedy;
    private readonly bool _bomb;
    private readonly Collider2D[] _found = new Collider2D[128];
    private WeaponData?[]? _weapons;
    private ShopSystem? _shop;
    private TokenBombSystem? _bombs;
    private int _lastWaveKey = int.MinValue;
    private bool _wantShop;
    private bool _bHeld;
    private bool _fHeld;

    public ShopBot(bool greedy, bool bomb)
    {
        _greedy = greedy;
        _bomb = bomb;
    }

    public void BeforeFrame(SimSession session)
    {
        var input = session.Host.Input;
        // Keys are let go on the frame after a press, so every press is a fresh key-down.
        if (_bHeld)
        {
            input.SetKey(Key.B, false);
            _bHeld = false;
        }
        else if (_greedy)
        {
            Shop(session, input);
        }

        if (_fHeld)
        {
            input.SetKey(Key.F, false);
            _fHeld = false;
        }
        else if (_bomb)
        {
            Bomb(session, input);
        }
    }

    private void Shop(SimSession session, InputState input)
    {
        var gm = session.Manager;
        if (gm is null) return;
        var waveKey = gm.CurrentChapter * 1000 + gm.CurrentWave;
        if (waveKey != _lastWaveKey)
        {
            _lastWaveKey = waveKey;
            _wantShop = true;
        }
        if (!_wantShop) return;
        if (ShopSystem.IsOpen)
        {
            Buy(session);
            _wantShop = false;
            Press(input, Key.B, ref _bHeld);
        }
        else if (gm.State == GameState.Playing)
        {
            Press(input, Key.B, ref _bHeld);
        }
    }

    private void Buy(SimSession session)
    {
        var shop = _shop is { IsDestroyed: false } known ? known : _shop = GameObject.FindFirst<ShopSystem>();
        var stats = session.Player;
        if (shop is null || stats is null) return;
        _weapons ??= LoadWeapons();

        var weapons = shop.Weapons;
        WeaponData? best = null;
        for (var i = 0; i < _weapons.Length; i++)
        {
            var w = _weapons[i];
            if (w is null || w.price > stats.Gold || (weapons?.IsOwned(w) ?? true)) continue;
            if (best is null || ShopTexts.WeaponDps(w) > ShopTexts.WeaponDps(best)) best = w;
        }
        var inHand = weapons?.activeWeapon is { } active ? ShopTexts.WeaponDps(active) : 0f;
        if (best is not null && ShopTexts.WeaponDps(best) > inHand) shop.BuyWeapon(best);

        if (stats.CurrentHP * 2 < stats.MaxHP && shop.CanBuyHeal) shop.BuyHeal();

        for (var item = ShopItem.Overclock; item <= ShopItem.XpPack; item++)
        {
            if (shop.PriceOf(item) <= stats.Gold) shop.Buy(item);
        }
    }

    private static WeaponData?[] LoadWeapons()
    {
        var list = new WeaponData?[ShopTexts.WeaponIds.Length];
        for (var i = 0; i < list.Length; i++) list[i] = WeaponData.Load(ShopTexts.WeaponIds[i]);
        return list;
    }

    private void Bomb(SimSession session, InputState input)
    {
        if (session.Manager is not { State: GameState.Playing } || session.Player is not { } player) return;
        var bombs = _bombs is { IsDestroyed: false } known ? known : _bombs = player.GetComponent<TokenBombSystem>();
        if (bombs is null || bombs.CooldownRemaining > 0f || Camera.Main is not { } cam) return;

        var own = player.Transform.Position;
        var origin = new Vector2(own.X, own.Y);
        var count = Physics2D.OverlapCircle(origin, BombRange, _found, Projectile.EnemyLayerMask);
        var bestDistance = float.MaxValue;
        var target = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            if (_found[i].GetComponent<EnemyUnit>() is not { IsDead: false } enemy) continue;
            var p = enemy.Transform.Position;
            var d = Vector2.DistanceSquared(origin, new Vector2(p.X, p.Y));
            if (d >= bestDistance) continue;
            bestDistance = d;
            target = p;
        }
        Array.Clear(_found, 0, count);
        if (bestDistance == float.MaxValue) return;

        var screen = cam.WorldToScreenPoint(target);
        input.SetMousePosition(new Vector2(screen.X, screen.Y));
        Press(input, Key.F, ref _fHeld);
    }

    private static void Press(InputState input, Key key, ref bool held)
    {
        input.SetKey(key, true);
        held = true;
    }
}
