namespace NimbrelGame.Combat;

/// <summary>Rarity tier of a weapon; stored as its number.</summary>
public enum WeaponRarity
{
    N = 0,
    R = 1,
    SR = 2,
    SSR = 3,
    UR = 4,
}
