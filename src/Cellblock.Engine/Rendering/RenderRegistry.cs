using Cellblock.Engine.Core;
namespace Cellblock.Engine.Rendering;

/// <summary>What there is to draw this frame: enabled renderers, lights and cameras, and the scene's look.</summary>
public sealed class RenderRegistry : IWorldSystem
{
    // Creation order is kept: static batches and light lists are built from it.
    readonly OrderedRegistry<MeshRenderer> _renderers = new();
    readonly OrderedRegistry<Light> _lights = new();
    readonly OrderedRegistry<Camera> _cameras = new();

    public SystemPhase Phase => SystemPhase.Rendering;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public RenderSettings Settings { get; private set; } = new();
    /// <summary>The scene's rooms and doorways for culling by area; null draws by view volume and distance alone.</summary>
    public CullAreas? Areas { get; set; }

    /// <summary>Bumped whenever a renderer on a static object appears or goes, so merged static geometry is rebuilt.</summary>
    public int StaticVersion { get; private set; }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (c.CompareTag("MainCamera")) return c;
                if (best == null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    public Light? Sun
    {
        get
        {
            foreach (var l in _lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    internal void Add(MeshRenderer r) { if (_renderers.Add(r) && r.gameObject.isStatic) StaticVersion++; }
    internal void Remove(MeshRenderer r) { if (_renderers.Remove(r) && r.gameObject.isStatic) StaticVersion++; }
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.Remove(c);

    void IWorldSystem.OnSceneUnloaded(Scene scene)
    {
        Settings = new RenderSettings();
        Areas = null;
        StaticVersion++;
    }
}
