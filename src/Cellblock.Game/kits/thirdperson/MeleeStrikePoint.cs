namespace Cellblock.Game.kits.thirdperson;

/// <summary>The part of the body (or the weapon) a blow lands with.</summary>
public enum MeleeStrikePoint
{
    LeftFist,
    RightFist,
    RightFoot,
    WeaponTip,
}
