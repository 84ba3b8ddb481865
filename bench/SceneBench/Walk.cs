/*
 * Finds objects and components by visiting the active scene and then the persistent scene, each
 * parent before its children. All joins the Subtree sequences of the roots lazily, and Find and
 * FindWithTag stop it at the first match. FindObjectsOfType runs it to the end.
 */
using Cellblock.Engine.Core;

/// <summary>The reference: find by visiting every object of the loaded scenes, as the engine once did.</summary>
static class Walk
{
    static IEnumerable<GameObject> All(GameWorld world, bool includeInactive)
    {
        foreach (var scene in new[] { world.Scenes.ActiveScene, world.Scenes.PersistentScene })
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var go in Subtree(root, includeInactive)) yield return go;
    }

    public static IEnumerable<GameObject> Subtree(GameObject go, bool includeInactive = true)
    {
        // Ending here drops the whole subtree, so an active child under an inactive parent is not
        // visited.
        if (go.IsDestroyed || !includeInactive && !go.activeSelf) yield break;
        yield return go;
        foreach (var child in go.transform.Children.ToArray())
            foreach (var g in Subtree(child.gameObject, includeInactive)) yield return g;
    }

    public static GameObject? Find(GameWorld world, string name) => All(world, false).FirstOrDefault(g => g.name == name);
    public static GameObject? FindWithTag(GameWorld world, string tag) => All(world, false).FirstOrDefault(g => g.tag == tag);

    public static T[] FindObjectsOfType<T>(GameWorld world) where T : class
    {
        var list = new List<T>();
        // Only a Behaviour is tested for enabled; other components just have to be not destroyed.
        foreach (var go in All(world, false))
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.enabled)) list.Add(t);
        return list.ToArray();
    }
}
