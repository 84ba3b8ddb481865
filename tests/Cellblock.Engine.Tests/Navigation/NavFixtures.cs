using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Navigation;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Tests.Navigation;

/// <summary>Small maps shared by the navigation tests.</summary>
internal static class NavFixtures
{
    public static NavBakeSettings Settings(float cell = 0.25f) => new() { CellSize = cell, AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f };

    public static NavBox Floor(float half = 10f) => NavBox.FromMinMax(new Vector3(-half, -1f, -half), new Vector3(half, 0f, half));

    /// <summary>A 20 x 20 m floor cut by a wall along z = 0 from x = -10 to x = 5 (0.4 m thick), open from 5 to 10.</summary>
    public static List<NavBox> WallWithGap() =>
    [
        Floor(),
        NavBox.FromMinMax(new Vector3(-10f, 0f, -0.2f), new Vector3(5f, 3f, 0.2f)),
    ];

    /// <summary>The floor with a wall right across it at z = 0 except a doorway between x = -1 and x = 1.</summary>
    public static List<NavBox> WallWithDoorway() =>
    [
        Floor(),
        NavBox.FromMinMax(new Vector3(-10f, 0f, -0.2f), new Vector3(-1f, 3f, 0.2f)),
        NavBox.FromMinMax(new Vector3(1f, 0f, -0.2f), new Vector3(10f, 3f, 0.2f)),
    ];

    /// <summary>Every point along the path's segments, every few centimetres, lies on a walkable cell.</summary>
    public static void AssertPathOnSurface(NavSurface s, IReadOnlyList<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int n = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.02f) + 1;
            for (int k = 0; k <= n; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)n);
                Assert.True(s.IsWalkable(p), $"segment {i} crosses a blocked cell at {p}");
            }
        }
    }

    public static GameObject Box(GameWorld world, string name, Vector3 position, Vector3 size, bool isStatic = true, Vector3 euler = default)
    {
        var go = new GameObject(world, name) { isStatic = isStatic };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        go.AddComponent<BoxCollider>(c => c.size = size);
        return go;
    }
}
