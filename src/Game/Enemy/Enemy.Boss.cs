namespace NimbrelGame.Enemy;

// The boss layer's hooks into the enemy: damage on the way in, the death, and the chase speed.
public sealed partial class Enemy
{
    public const float LegacyBossChaseFactor = 0.45f;
    public const float ScriptedBossChaseFactor = 2.2f;

    private BossEncounterController? _bossLayer;

    /// <summary>The boss layer on this object; looked up again until the spawner has attached it.</summary>
    public BossEncounterController? BossLayer
    {
        get
        {
            if (_bossLayer is { IsDestroyed: false }) return _bossLayer;
            return _bossLayer = data is { isBoss: true } ? GetComponent<BossEncounterController>() : null;
        }
    }

    partial void ModifyBossDamage(ref float damage)
    {
        if (BossLayer is { } layer) damage = layer.ModifyIncomingDamage(damage, _damageSource);
    }

    partial void OnBossDeath() => BossLayer?.OnBossDeath();

    partial void GetBossChaseFactor(ref float factor)
    {
        if (BossLayer is { } layer)
        {
            factor = layer.Archetype == BossArchetype.Legacy ? LegacyBossChaseFactor : ScriptedBossChaseFactor;
        }
    }
}
