/*
 * Checks the bounds of a box under scale, rotation and translation, and the squared distance from
 * a box to a point. Vector3Comparer lets the corners differ by float rounding.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.Tests.Rendering;

public class AabbTests
{
    [Fact]
    public void TransformedBoxEnclosesEveryMovedCorner()
    {
        var box = new Aabb(new Vector3(-0.5f), new Vector3(0.5f));
        var m = Matrix4x4.CreateScale(2f, 1f, 4f) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(0, 45, 0)) * Matrix4x4.CreateTranslation(3, 1, 0);

        var t = box.Transformed(m);

        // Scaling makes the half extents 1, 0.5 and 2; at 45 degrees X and Z each reach (1 + 2) *
        // 0.7071 = 2.121.
        float reach = (1f + 2f) * MathF.Sqrt(0.5f);
        Assert.Equal(new Vector3(3 - reach, 0.5f, -reach), t.Min, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(3 + reach, 1.5f, reach), t.Max, new Vector3Comparer(1e-4f));
        Assert.Equal(0f, t.DistanceSquared(new Vector3(3, 1, 0)));
        // The gap is 3 - 1 = 2 along X alone, so 4.
        Assert.Equal(4f, new Aabb(Vector3.Zero, Vector3.One).DistanceSquared(new Vector3(3, 0.5f, 0.5f)), 5);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
