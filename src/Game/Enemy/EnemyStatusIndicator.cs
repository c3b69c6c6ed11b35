/*
 * Shows an enemy's kill state as a ring parented to the enemy's object. While enabled, the
 * component listens to its enemy's state event, and each report that changes the picture destroys
 * the old ring and builds a new one. The last state and the ring's object together decide whether
 * a report can be skipped.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Enemy;

/// <summary>
/// A coloured ring around enemies with an authored picture, which cannot show their kill state by tinting:
/// red executable, gold too capable, green too cheap, none when safe.
/// </summary>
public sealed class EnemyStatusIndicator : Component
{
    public const string IndicatorObjectName = "StatusIndicator";

    private Enemy? _enemy;
    private GameObject? _indicator;
    private SpriteRenderer? _indicatorSR;
    private EnemyKillState _lastState = EnemyKillState.Safe;

    /// <summary>The ring's renderer, or null while there is none.</summary>
    public SpriteRenderer? IndicatorRenderer => _indicator is { IsDestroyed: false } ? _indicatorSR : null;

    protected override void OnEnable()
    {
        // Looked up once and kept; the enemy must already be on the object, so the spawner adds
        // this component after it.
        _enemy ??= GetComponent<Enemy>();
        if (_enemy is not null) _enemy.OnStateChanged += UpdateIndicator;
    }

    protected override void OnDisable()
    {
        // Pairs with the subscription in OnEnable, so enabling again does not handle each report
        // twice.
        if (_enemy is not null) _enemy.OnStateChanged -= UpdateIndicator;
    }

    public void UpdateIndicator(EnemyKillState state)
    {
        // A repeated state is skipped only while its ring lives; a ring destroyed elsewhere is
        // rebuilt on the next report.
        if (state == _lastState && _indicator is { IsDestroyed: false }) return;
        _lastState = state;
        if (_indicator is not null)
        {
            GameObject.Destroy(_indicator);
            _indicator = null;
            _indicatorSR = null;
        }

        (Color color, float size) look;
        switch (state)
        {
            case EnemyKillState.Killable: look = (new Color(1f, 0.2f, 0.1f, 0.7f), 1.15f); break;
            case EnemyKillState.EliteSurvivor: look = (new Color(1f, 0.84f, 0f, 0.6f), 1.1f); break;
            case EnemyKillState.CheapSurvivor: look = (new Color(0.3f, 1f, 0.5f, 0.5f), 1.1f); break;
            // Safe ends here with no ring, the old one being gone already.
            default: return;
        }

        var sprite = SpriteFactory.CreateRingSprite(128, 32f);
        _indicator = new GameObject(IndicatorObjectName, Transform);
        _indicator.Transform.LocalPosition = Vector3.Zero;
        var width = sprite.Size.X;
        // Sized in the enemy's local space, so the ring grows with the body: at a sprite width of
        // 4, 1.15 gives a scale of 0.2875.
        var s = width > 0f ? look.size / width : look.size;
        _indicator.Transform.LocalScale = new Vector3(s, s, 1f);
        _indicatorSR = _indicator.AddComponent<SpriteRenderer>();
        _indicatorSR.Sprite = sprite;
        _indicatorSR.Color = look.color;
        _indicatorSR.SortingLayerName = "Enemies";
        // Above the body, which the spawner draws at order 2 in this layer.
        _indicatorSR.SortingOrder = 7;
        _indicatorSR.Material = MaterialFactory.SpriteUnlit;
    }
}
