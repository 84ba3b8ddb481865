namespace Cellblock.Game.kits.thirdperson;

/// <summary>What a melee NPC is doing.</summary>
public enum MeleeNpcState
{
    Idle,
    Patrol,
    Alert,
    Chase,
    Circle,
    Attack,
    Block,
    Stagger,
    Dead,
}
