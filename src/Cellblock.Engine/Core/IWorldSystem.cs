namespace Cellblock.Engine.Core;

/// <summary>
/// An engine subsystem plugged into the frame loop (physics, animation, tweens, audio...).
/// Systems are created on first use with <see cref="GameWorld.GetSystem{T}"/> and run in <see cref="Order"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>One fixed step of scaled time (physics); also delivers trigger and collision callbacks.</summary>
    void FixedStep(float dt) { }

    /// <summary>After LateUpdate: animation, tweens, audio.</summary>
    void LateStep(GameTime time) { }

    /// <summary>After the active scene's objects were destroyed.</summary>
    void OnSceneUnloaded(Scene scene) { }

    /// <summary>After a new scene was built and woke.</summary>
    void OnSceneLoaded(Scene scene) { }
}
