using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Rendering;

public class ViewFrustumTests
{
    // A camera at the origin looking along +Z, 60 degrees high, 16:9, seeing from 0.3 m to 500 m.
    private static readonly ViewFrustum View = ViewFrustum.FromCamera(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, MathF.PI / 3, 16f / 9f, 0.3f, 500f);

    [Theory]
    [InlineData(0, 0, 50, true)]        // straight ahead
    [InlineData(0, 0, -50, false)]      // behind
    [InlineData(80, 0, 50, false)]      // far off to the side (the view is about 46 degrees to each side)
    [InlineData(40, 0, 50, true)]       // inside the side edge
    [InlineData(0, 40, 50, false)]      // above the top edge (30 degrees up)
    [InlineData(0, -25, 50, true)]      // below the centre, inside
    [InlineData(0, 0, 520, false)]      // past the far plane
    [InlineData(0, 0, 0.1, true)]       // a box around the eye itself still reaches past the near plane
    public void Boxes_outside_the_view_are_culled(float x, float y, float z, bool visible)
    {
        var centre = new Vector3(x, y, z);
        Assert.Equal(visible, View.Intersects(centre - Vector3.One, centre + Vector3.One));
    }

    [Fact]
    public void Large_boxes_that_straddle_an_edge_stay_visible()
    {
        // A long wall from behind the camera to the far left: only its near end is in view.
        Assert.True(View.Intersects(new Vector3(-300, -1, -20), new Vector3(-10, 1, 30)));
    }

    [Fact]
    public void Moved_bounds_enclose_the_moved_corners()
    {
        var world = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(10, 5, -4);
        Vector3 min = new(-1, -1, -1), max = new(1, 2, 1);
        ViewFrustum.TransformBounds(min, max, world, out var wmin, out var wmax);
        for (int i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), world);
            Assert.True(c.X >= wmin.X - 1e-4f && c.Y >= wmin.Y - 1e-4f && c.Z >= wmin.Z - 1e-4f);
            Assert.True(c.X <= wmax.X + 1e-4f && c.Y <= wmax.Y + 1e-4f && c.Z <= wmax.Z + 1e-4f);
        }
        Assert.Equal(0f, ViewFrustum.Distance(new Vector3(10, 5, -4), wmin, wmax));
        Assert.Equal(3f, ViewFrustum.Distance(new Vector3(0, 0, 0), new Vector3(3, -1, -1), new Vector3(5, 1, 1)), 4);
    }
}
