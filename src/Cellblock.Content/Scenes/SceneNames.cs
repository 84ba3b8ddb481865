namespace Cellblock.Content.Scenes;

/// <summary>The scenes in build order: 0 boot, 1 menu, 2 the gameplay scene, then developer scenes.</summary>
public static class SceneNames
{
    public const string Boot = "Boot";
    public const string Menu = "Menu";
    public const string Level1 = "Level1";
    public const string EngineDemo = "engine-demo";
    public const string SandboxMelee = "sandbox-melee";
    public const string SandboxFps = "sandbox-fps";
    public const string PrisonTour = "prison-tour";
}
