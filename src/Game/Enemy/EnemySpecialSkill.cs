namespace NimbrelGame.Enemy;

/// <summary>The skill an enemy casts on its cooldown; the numbers are stored in data assets and fixed.</summary>
public enum EnemySpecialSkill
{
    None = 0,
    FakeBenchmark = 1,
    NextGenPreview = 2,
    DemoFraud = 3,
    SummonMinions = 4,
    Throttle = 5,
    Queue = 6,
    PriceAdjust = 7,
    BrandShield = 8,
    ClosedSourceShield = 9,
    Deadlock = 10,
    CodeReuse = 11,
    ToolCall = 12,
    EnergySalvo = 13,
}
