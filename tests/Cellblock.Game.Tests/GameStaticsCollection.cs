namespace Cellblock.Game.Tests;

/// <summary>Tests that publish or read the game's static singletons (the level controller) run in this one collection.</summary>
[CollectionDefinition(Name)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}
