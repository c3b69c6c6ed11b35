namespace NimbrelGame.Combat;

/// <summary>The firing pattern of a weapon; stored as its number.</summary>
public enum ProjectileType
{
    SingleShot = 0,
    Spread = 1,
    RapidFire = 2,
    Piercing = 3,
    Homing = 4,
    Beam = 5,
    OmniDirectional = 6,
    Blackhole = 7,
    RotatingBeam = 8,
}
