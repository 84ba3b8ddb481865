/*
 * Keeps a scene's identity and the ordered registry of its parentless objects, which
 * Transform.SetParent updates as objects gain or lose a parent.
 */
namespace Cellblock.Engine.Core;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    readonly OrderedRegistry<GameObject> _roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> RootObjects => _roots;
    /// <summary>
    /// Hands out an array, so SceneManager.LoadNow can destroy roots while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{name} ({buildIndex})";
}
