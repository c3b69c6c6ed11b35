/*
 * Listens to shop, combo and bomb events from construction until Dispose, adds up the figures and
 * passes the events on to the timeline when there is one. Write later turns the totals into JSON,
 * taking the highest combo from ComboSystem because no total of it is kept here. Apart from the
 * purchase event, the subscriptions are to static events, so a tally that is not disposed stays
 * reachable and goes on counting.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using NimbrelGame;
using NimbrelGame.Combat;
using NimbrelGame.Progression;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace Nimbrel.Sim;

/// <summary>
/// The run's shop visits and purchases, its best kill streak and its token bombs: counted for the report and
/// written into the timeline as they happen. A free switch to an owned weapon is no purchase.
/// </summary>
public sealed class ShopTally : IDisposable
{
    private readonly TimelineRecorder? _timeline;
    private readonly ShopSystem? _shop;
    /// <summary>
    /// Sorted by ordinal key, so the report lists purchases in the same order whatever order they
    /// were bought in.
    /// </summary>
    private readonly SortedDictionary<string, int> _purchases = new(StringComparer.Ordinal);
    private readonly Collider2D[] _found = new Collider2D[256];
    /// <summary>
    /// The delegates are kept in fields so that Dispose removes the very instances the constructor
    /// added; a lambda written out again there would be a different delegate and leave the first
    /// one subscribed.
    /// </summary>
    private readonly Action _onOpened;
    private readonly Action _onClosed;
    private readonly Action<string, int> _onPurchased;
    private readonly Action<int> _onMilestone;
    private readonly Action<Vector3, float> _onBomb;

    public ShopTally(TimelineRecorder? timeline)
    {
        _timeline = timeline;
        _onOpened = () => Opened();
        _onClosed = () => _timeline?.Add(TimelineEvent.Shop, "close");
        _onPurchased = Purchased;
        _onMilestone = combo => _timeline?.Add(TimelineEvent.ComboMilestone, null, combo);
        _onBomb = Exploded;
        ShopSystem.OnShopOpened += _onOpened;
        ShopSystem.OnShopClosed += _onClosed;
        ComboSystem.OnComboMilestone += _onMilestone;
        TokenBombSystem.OnBombExploded += _onBomb;
        // The shop is looked up once, so it must exist before the tally is built. If none is
        // found, purchases go uncounted while the static events above still arrive.
        _shop = GameObject.FindFirst<ShopSystem>();
        if (_shop is not null) _shop.OnPurchased += _onPurchased;
    }

    public int Opens { get; private set; }

    public int GoldSpent { get; private set; }

    public int BombsThrown { get; private set; }

    public int BombEnemiesHit { get; private set; }

    public int BombBossesHit { get; private set; }

    /// <summary>Purchases by weapon id or item index ("0" to "4").</summary>
    public IReadOnlyDictionary<string, int> Purchases => _purchases;

    private void Opened()
    {
        Opens++;
        _timeline?.Add(TimelineEvent.Shop, "open");
    }

    private void Purchased(string what, int price)
    {
        if (price <= 0) return;
        GoldSpent += price;
        // An item label is counted under its index, so the label of item 2 adds to "2", and any
        // other text is its own key. The timeline entry below keeps the text as raised.
        var key = ItemKey(what) ?? what;
        _purchases[key] = _purchases.TryGetValue(key, out var n) ? n + 1 : 1;
        _timeline?.Add(TimelineEvent.Purchase, what, price);
    }

    private static string? ItemKey(string label)
    {
        for (var i = 0; i < ShopTexts.ItemCount; i++)
        {
            // Adding the index to '0' gives one digit character, which holds for indices 0 to 9.
            if (string.Equals(ShopTexts.ItemLabel((ShopItem)i), label, StringComparison.Ordinal)) return ((char)('0' + i)).ToString();
        }
        return null;
    }

    // Raised before the blast deals damage, so everything in reach is still alive.
    private void Exploded(Vector3 position, float radius)
    {
        BombsThrown++;
        var count = Physics2D.OverlapCircle(new Vector2(position.X, position.Y), radius, _found, Projectile.EnemyLayerMask);
        var hit = 0;
        for (var i = 0; i < count; i++)
        {
            if (_found[i].GetComponent<EnemyUnit>() is not { IsDead: false } enemy) continue;
            hit++;
            // A boss counts in both figures: four living enemies of which one is a boss add 4 to
            // the enemies hit and 1 to the bosses hit.
            if (enemy.IsBoss) BombBossesHit++;
        }
        // Drops the references, so the reused buffer does not keep colliders reachable until the
        // next blast.
        Array.Clear(_found, 0, count);
        BombEnemiesHit += hit;
        _timeline?.Add(TimelineEvent.Bomb, null, hit);
    }

    /// <summary>Writes the "shop", "maxCombo" and "bombs" blocks (zeros when the run kept no figures).</summary>
    public static void Write(Utf8JsonWriter json, ShopTally? tally)
    {
        json.WriteStartObject("shop");
        json.WriteNumber("opens", tally?.Opens ?? 0);
        json.WriteNumber("goldSpent", tally?.GoldSpent ?? 0);
        json.WriteStartObject("purchases");
        if (tally is not null)
        {
            foreach (var pair in tally._purchases) json.WriteNumber(pair.Key, pair.Value);
        }
        json.WriteEndObject();
        json.WriteEndObject();
        // Read from the ComboSystem instance and not from the tally, so a null tally does not
        // force it to zero.
        json.WriteNumber("maxCombo", ComboSystem.Instance?.MaxCombo ?? 0);
        json.WriteStartObject("bombs");
        json.WriteNumber("thrown", tally?.BombsThrown ?? 0);
        json.WriteNumber("enemiesHit", tally?.BombEnemiesHit ?? 0);
        json.WriteNumber("bossesHit", tally?.BombBossesHit ?? 0);
        json.WriteEndObject();
    }

    public void Dispose()
    {
        ShopSystem.OnShopOpened -= _onOpened;
        ShopSystem.OnShopClosed -= _onClosed;
        ComboSystem.OnComboMilestone -= _onMilestone;
        TokenBombSystem.OnBombExploded -= _onBomb;
        if (_shop is not null) _shop.OnPurchased -= _onPurchased;
    }
}
