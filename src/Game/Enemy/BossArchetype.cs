namespace NimbrelGame.Enemy;

/// <summary>How a boss fights: the legacy bosses and the three scripted final bosses.</summary>
public enum BossArchetype
{
    Legacy = 0,
    Gpt55 = 1,
    Gpt56Sol = 2,
    Fable5 = 3,
}
