using System.Numerics;

namespace Cellblock.Engine.Rendering;

/// <summary>Chooses the point lights one draw needs: only those whose range reaches its bounds, so most draws need none.</summary>
public static class PointLightPicker
{
    /// <summary>
    /// Writes the indices of the lights in <paramref name="posRange"/> (position and range; the caller lists them
    /// nearest the eye first) whose sphere reaches <paramref name="bounds"/>, keeping the first ones when more reach
    /// than <paramref name="chosen"/> holds; returns how many were written. A light reaching only to the box's surface
    /// adds nothing (it fades to zero at its range) and is left out.
    /// </summary>
    public static int Pick(in Aabb bounds, ReadOnlySpan<Vector4> posRange, Span<int> chosen)
    {
        int n = 0;
        for (int i = 0; i < posRange.Length && n < chosen.Length; i++)
        {
            var l = posRange[i];
            if (bounds.DistanceSquared(new Vector3(l.X, l.Y, l.Z)) < l.W * l.W) chosen[n++] = i;
        }
        return n;
    }
}
