using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.level;

namespace Busline.Game.world;

/// <summary>
/// The hill-drive world for now: a road along a rocky ridge high above a valley, climbing and turning; driving off
/// the edge ends the run. Level 1 climbs to a bend at the top; level 2 goes on through a narrow lane lined with cones.
/// </summary>
public static class SmallMountain
{
    public const int LevelCount = 2;

    public static readonly Vector3[] RoadLine =
    {
        new(0, 0, -20), new(0, 0, 60), new(0, 14, 160), new(0, 14, 200), new(50, 14, 250), new(50, 14, 300), new(50, 22, 360),
    };

    public static void BuildWorld(SceneObject root)
    {
        WorldKit.Ground(root, "Valley", new Vector3(0, -40, 150), new Vector2(800, 800), WorldKit.Grass);
        for (int i = 0; i + 1 < RoadLine.Length; i++)
        {
            var a = RoadLine[i];
            var b = RoadLine[i + 1];
            WorldKit.Road(root, "Road " + i, a, b, 10f);
            // A pad covers the joint where the road turns; turns are only made on the level, where a pad cannot stick up.
            if (i + 2 < RoadLine.Length && MathF.Abs(b.Y - a.Y) < 0.01f && MathF.Abs(RoadLine[i + 2].Y - b.Y) < 0.01f)
                WorldKit.Box(root, "Bend " + i, b - new Vector3(0, 0.25f, 0), new Vector3(11, 0.5f, 11), WorldKit.Asphalt);
            // The ridge under the road, down to the valley.
            var mid = (a + b) / 2;
            var d = b - a;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            float top = MathF.Min(a.Y, b.Y) - 1.2f;
            WorldKit.Box(root, "Ridge " + i, new Vector3(mid.X, (top - 40) / 2, mid.Z), new Vector3(16, top + 40, len + 8), WorldKit.Rock, solid: false, yawDegrees: yaw);
        }
        var rnd = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rnd.Next(-300, 300), -40, rnd.Next(-200, 500));
            if (Math.Abs(p.X) < 80 && p.Z > -40 && p.Z < 360) continue;
            float h = 30 + rnd.Next(0, 60);
            WorldKit.Box(root, "Peak " + i, p + new Vector3(0, h / 2, 0), new Vector3(40 + rnd.Next(40), h, 40 + rnd.Next(40)), WorldKit.Rock, solid: false, yawDegrees: rnd.Next(90));
        }
    }

    public static void BuildLevel(SceneObject level, int n)
    {
        SmallCity.Start(level, new Vector3(0, 0.05f, -10), 0);
        // Anything that leaves the ridge falls into the valley and ends the run.
        WorldKit.Trigger<hilldrivefailed>(level, "Drop", new Vector3(0, -25, 150), new Vector3(700, 10, 700));
        if (n == 1)
        {
            WorldKit.Trigger<hilldrivecheckpointcomplete>(level, "Pass", new Vector3(25, 16, 225), new Vector3(14, 6, 14), WorldKit.GoalGlow);
            LevelRoute.Add(level, 35f, new Vector3(0, 0, -10), new Vector3(0, 0, 60), new Vector3(0, 14, 160), new Vector3(0, 14, 200), new Vector3(25, 14, 225));
        }
        else
        {
            // A narrow lane of cones on the top stretch, then the goal.
            for (int z = 258; z <= 290; z += 4)
            {
                WorldKit.Hurdle(level, "Cone L" + z, new Vector3(50 - 2.6f, 14, z));
                WorldKit.Hurdle(level, "Cone R" + z, new Vector3(50 + 2.6f, 14, z));
            }
            WorldKit.Trigger<hilldrivecheckpointcomplete>(level, "Parking", new Vector3(50, 16, 297), new Vector3(8, 5, 6), WorldKit.GoalGlow);
            LevelRoute.Add(level, 25f, new Vector3(0, 0, -10), new Vector3(0, 0, 60), new Vector3(0, 14, 160), new Vector3(0, 14, 200),
                new Vector3(50, 14, 250), new Vector3(50, 14, 297));
        }
    }
}
