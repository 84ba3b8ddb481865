/*
 * Checks the triangles and rectangle an image produces for partial fills and for preserved aspect
 * ratio. Area sums the triangle list from BuildTriangles, so fills of different shape can be
 * compared with one expected number; the other tests look at edges, texture coordinates and
 * DrawRect.
 */
using System.Numerics;
using Cellblock.Engine.Rendering;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Tests.UI;

public class ImageGeometryTests
{
    static float Area(List<UiVertex> v)
    {
        float sum = 0f;
        // Three consecutive vertices form one triangle. The absolute cross product makes winding
        // irrelevant, but overlapping triangles would count twice.
        for (int i = 0; i < v.Count; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    [Theory]
    [InlineData(ImageFillMethod.Horizontal, 0.6f)]
    [InlineData(ImageFillMethod.Vertical, 0.25f)]
    [InlineData(ImageFillMethod.Radial360, 0.125f)]
    [InlineData(ImageFillMethod.Radial360, 0.625f)]
    [InlineData(ImageFillMethod.Radial360, 1f)]
    [InlineData(ImageFillMethod.Horizontal, 1.7f)] // clamped to full
    public void FilledAreaFollowsTheFillAmount(ImageFillMethod method, float fill)
    {
        using var f = new UiFixture();
        var img = UiBuilder.Image(f.Root, UiPlace.Center(0, 0, 200, 100));
        img.fillMethod = method;
        img.fillAmount = fill;
        var v = new List<UiVertex>();
        img.BuildTriangles(v);
        Assert.Equal(Math.Min(fill, 1f) * 200f * 100f, Area(v), 1);
    }

    [Fact]
    public void HorizontalFillCutsThePictureFromTheLeft()
    {
        using var f = new UiFixture();
        var img = UiBuilder.Image(f.Root, UiPlace.Center(0, 0, 200, 100));
        img.fillAmount = 0.6f;
        var v = new List<UiVertex>();
        img.BuildTriangles(v);
        Assert.Equal(-100f, v.Min(x => x.Position.X), 3);
        // The right edge is -100 + 0.6 * 200 = 20, and the texture is cut at the same share, not
        // squeezed.
        Assert.Equal(20f, v.Max(x => x.Position.X), 3);
        Assert.Equal(0.6f, v.Max(x => x.Uv.X), 3);

        img.fillAmount = 0f;
        // The list still holds the earlier triangles, so BuildTriangles must clear it even when it
        // adds none.
        img.BuildTriangles(v);
        Assert.Empty(v);
    }

    [Theory]
    [InlineData(200f, 100f, 50f, 100f)]  // tall picture in a wide box: full height, narrower
    [InlineData(100f, 400f, 100f, 200f)] // tall box: full width, shorter
    public void PreserveAspectFitsThePictureInside(float w, float h, float drawnW, float drawnH)
    {
        using var f = new UiFixture();
        // One by two pixels, so the height is twice the width.
        var img = UiBuilder.Image(f.Root, UiPlace.Center(0, 0, w, h), new Texture("t", 1, 2, new byte[8]));
        img.preserveAspect = true;
        var r = img.DrawRect;
        Assert.Equal(drawnW, r.width, 3);
        Assert.Equal(drawnH, r.height, 3);
        Assert.Equal(Vector2.Zero, r.center);
    }
}
