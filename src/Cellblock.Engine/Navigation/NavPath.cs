using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Navigation;

/// <summary>A computed path: its corners from start to end and its status. Reuse one to avoid allocation.</summary>
[CopyOnClone]
public sealed class NavPath
{
    internal readonly List<Vector3> _corners = new(16);

    public NavPathStatus status { get; internal set; } = NavPathStatus.PathInvalid;
    public IReadOnlyList<Vector3> corners => _corners;

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void ClearCorners()
    {
        _corners.Clear();
        status = NavPathStatus.PathInvalid;
    }
}
