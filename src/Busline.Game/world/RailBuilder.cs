/*
 * Lays one box per pair of neighbouring points, turned and tilted to run from one to the other, so
 * a rail of fewer than two points builds nothing.
 */
using Busline.Engine.Core;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>Guard rails that follow a line of points up and down slopes: a solid steel beam along each stretch.</summary>
public static class RailBuilder
{
    public static void Build(SceneObject root, WorldData world)
    {
        for (int r = 0; r < world.Rails.Count; r++)
        {
            var points = world.Rails[r].Points;
            for (int i = 0; i + 1 < points.Count; i++)
            {
                var a = ContentCheck.V3(points[i]);
                var b = ContentCheck.V3(points[i + 1]);
                var d = b - a;
                float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                // Repeated or stacked points give no usable heading, so they are skipped.
                if (horizontal < 0.01f) continue;
                float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
                // Negative because a climb needs negative pitch: 1 m up over 1 m gives -45
                // degrees.
                float pitch = -MathF.Atan2(d.Y, horizontal) * MathUtil.Rad2Deg;
                WorldKit.Box(root, $"Rail {r} {i}", (a + b) / 2 + new System.Numerics.Vector3(0, 0.45f, 0),
                    new System.Numerics.Vector3(0.2f, 0.7f, d.Length() + 0.1f), WorldKit.Steel, yawDegrees: yaw, pitchDegrees: pitch);
            }
        }
    }
}
