namespace Cellblock.Content.LevelFiles;

/// <summary>The level components a file may place by name; what each reads from its entry is said on <see cref="PlacedComponentData"/>.</summary>
public enum PlacedComponentKind
{
    /// <summary><c>InstantiateSceneObjects</c>: another copy of <c>objects[0]</c> each time its own object is switched on.</summary>
    InstantiateSceneObjects,
    /// <summary><c>Inside_CellBlocks_Remove_NonUsed</c>: a volume at <c>at</c> that removes <c>objects[0]</c> once the guided walk's player enters.</summary>
    InsideCellBlocksRemoveNonUsed,
    /// <summary><c>Detecting_ImageEffects</c>: a 2D zone at <c>at</c> that enlarges the level entries passing through it.</summary>
    DetectingImageEffects,
    /// <summary><c>Remove_LookAt_TriggerEvent</c>: a volume at <c>at</c> that hands the characters in <c>objects</c> back to their animators.</summary>
    RemoveLookAtTriggerEvent,
    /// <summary><c>setObjectActivity</c>: on <c>on</c>, switches <c>show</c>/<c>hide</c> when it comes on and <c>showOnDisable</c>/<c>hideOnDisable</c> when it goes off.</summary>
    SetObjectActivity,
    /// <summary><c>NPCWeapons_Enabler</c>: a weapon holder on each NPC in <c>objects</c>, which shows one weapon or none at random.</summary>
    NpcWeaponsEnabler,
    /// <summary><c>RandomFriend_InDestress_Spawner</c>: <c>objects</c> are the friend groups (Asian, Black, Nazi gang), <c>others</c> the enemy groups.</summary>
    RandomFriendInDestressSpawner,
    /// <summary><c>Level10CutSceneHandler</c>: on <c>on</c>, the animators of <c>objects</c>, switched on by index from cutscene events.</summary>
    Level10CutSceneHandler,
    /// <summary><c>Game_CurrenyCalculator</c>: a time reward that starts at <c>minutes</c> and falls by one a minute, never below 0.</summary>
    GameCurrenyCalculator,
    /// <summary><c>FactionSelector_Handler</c>: at the start, the player's own gang (the companion of the level he last finished) turns friendly.</summary>
    FactionSelectorHandler,
}
