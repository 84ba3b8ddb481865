namespace Cellblock.Engine.Core;

/// <summary>
/// An engine subsystem plugged into the frame loop (physics, interface, navigation, animation, tweens, audio...).
/// Systems are created on first use with <see cref="GameWorld.GetSystem{T}"/> and run in the order of their
/// <see cref="Phase"/>.
/// </summary>
public interface IWorldSystem
{
    /// <summary>This system's place in the frame; no other system of the world has the same one.</summary>
    SystemPhase Phase { get; }

    /// <summary>One fixed step of scaled time (physics); also delivers trigger and collision callbacks.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before Start and Update: work whose results Update must see this frame (interface input).</summary>
    void EarlyStep(GameTime time) { }

    /// <summary>After LateUpdate: navigation, animation, tweens, audio.</summary>
    void LateStep(GameTime time) { }

    /// <summary>After the active scene's objects were destroyed.</summary>
    void OnSceneUnloaded(Scene scene) { }

    /// <summary>After a new scene was built and woke.</summary>
    void OnSceneLoaded(Scene scene) { }
}
