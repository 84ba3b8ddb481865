using Cellblock.Engine.Core;

namespace Cellblock.Game.core;

/// <summary>
/// The game's one-per-world components (the level controller, the sound and advert managers...), kept in the running
/// world's services rather than in statics, so two worlds never see each other's. Their static names forward here.
/// </summary>
public static class WorldSingleton
{
    /// <summary>The running world's live <typeparamref name="T"/>, or null (none yet, or it was destroyed).</summary>
    public static T? Get<T>() where T : Component => GameWorld.CurrentOrNull?.Services.Get<T>() is { IsDestroyed: false } live ? live : null;

    /// <summary>Makes <paramref name="component"/> its world's <typeparamref name="T"/>; null clears the running world's.</summary>
    public static void Set<T>(T? component) where T : Component
    {
        if (component != null) component.World.Services.Set(component);
        else GameWorld.CurrentOrNull?.Services.Remove<T>();
    }

    /// <summary>Forgets <paramref name="component"/> if it is its world's <typeparamref name="T"/> (called as it is destroyed).</summary>
    public static void Release<T>(T component) where T : Component
    {
        if (component.World.Services.Get<T>() == component) component.World.Services.Remove<T>();
    }

    /// <summary>
    /// For a manager that lives through scene loads: the first one claims the world's place and survives loads; a later
    /// copy (a reloaded menu builds another) removes its own object and returns false.
    /// </summary>
    public static bool ClaimPersistent<T>(T component) where T : Component
    {
        var live = component.World.Services.Get<T>();
        if (live != null && live != component && !live.IsDestroyed)
        {
            GameObject.Destroy(component.gameObject);
            return false;
        }
        component.World.Services.Set(component);
        GameObject.DontDestroyOnLoad(component.gameObject);
        return true;
    }
}
