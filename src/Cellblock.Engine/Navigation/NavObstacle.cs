using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Navigation;

/// <summary>
/// A box that cuts its footprint (grown by the agent radius) out of the walkable surface while it is enabled,
/// such as a closed door. Switching the component or its object off gives the cells back.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal readonly List<int> _carved = new();
    internal NavSurface? _carvedOn;
    internal int _transformVersion = -1;
    internal Vector3 _carvedCenter, _carvedSize;

    protected internal override void OnEnable() => World.GetSystem<NavSystem>().AddObstacle(this);
    protected internal override void OnDisable() => World.FindSystem<NavSystem>()?.RemoveObstacle(this);

    internal bool NeedsRecarve(NavSurface surface) =>
        _carvedOn != surface || _transformVersion != transform.Version || _carvedCenter != center || _carvedSize != size;
}
