namespace Cellblock.Content.Prefabs;

/// <summary>The first-person levels' characters: hostile guards and inmates, and companions who fight beside the player.</summary>
public enum FpsNpcPrefabKind
{
    Guard,
    Inmate,
    Companion,
}
