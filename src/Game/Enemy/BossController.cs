namespace NimbrelGame.Enemy;

/// <summary>The boss layer the spawner puts on every boss enemy; the encounter itself lives in the base class.</summary>
public sealed class BossController : BossEncounterController
{
}
