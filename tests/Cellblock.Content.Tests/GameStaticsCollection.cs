namespace Cellblock.Content.Tests;

/// <summary>
/// Tests that read or set the game's static singletons (such as <c>MyGameConstants.currentmode</c>) run one
/// at a time in this collection, each starting its run with <c>GameWorld.ResetGameStatics</c>; every other
/// test runs in parallel, since worlds keep their own state.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameStaticsCollection
{
    public const string Name = "GameStatics";
}
