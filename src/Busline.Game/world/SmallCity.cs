using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.level;

namespace Busline.Game.world;

/// <summary>
/// The career world for now: an avenue running north with a cross street, pavements, blocks of buildings,
/// trees and a park with a pond. Level 1 runs up the avenue; level 2 turns right at the crossing; level 3 is the
/// long passenger run up the avenue (<see cref="CareerLevel3"/>).
/// </summary>
public static class SmallCity
{
    public const int LevelCount = 5;

    /// <summary>Where the career bus waits before a level's start point places it.</summary>
    public static readonly Vector3 BusPark = new(0, 0.05f, -40);

    public static void BuildWorld(SceneObject root)
    {
        WorldKit.Ground(root, "Ground", Vector3.Zero, new Vector2(700, 700), WorldKit.Grass);
        WorldKit.Road(root, "Avenue", new Vector3(0, 0.02f, -80), new Vector3(0, 0.02f, 420), 13f);
        WorldKit.Road(root, "Cross street", new Vector3(-220, 0.03f, 200), new Vector3(220, 0.03f, 200), 12f);
        // Pavements on both sides of the avenue and the cross street (flush, so the bus can cross them).
        foreach (float side in new[] { -1f, 1f })
        {
            WorldKit.Box(root, "Avenue pavement " + side, new Vector3(side * 9.5f, 0.03f, 170), new Vector3(6, 0.06f, 500), WorldKit.Kerb, solid: false);
            WorldKit.Box(root, "Street pavement " + side, new Vector3(0, 0.03f, 200 + side * 9f), new Vector3(440, 0.06f, 6), WorldKit.Kerb, solid: false);
        }
        // Blocks of buildings, set back from the streets.
        var rnd = new Random(7);
        for (int z = -60; z <= 400; z += 28)
        {
            if (Math.Abs(z - 200) < 30) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                if (side < 0 && z > 50 && z < 150) continue; // the park with the pond
                float h = 10 + rnd.Next(0, 30);
                var mat = rnd.Next(3) switch { 0 => WorldKit.Brick, 1 => WorldKit.Glass, _ => WorldKit.Concrete };
                WorldKit.Box(root, $"Building {z} {side}", new Vector3(side * 26, h / 2, z), new Vector3(18, h, 22), mat);
            }
        }
        for (int x = -200; x <= 200; x += 30)
        {
            if (Math.Abs(x) < 40) continue;
            foreach (float side in new[] { -1f, 1f })
            {
                float h = 8 + rnd.Next(0, 22);
                WorldKit.Box(root, $"Street building {x} {side}", new Vector3(x, h / 2, 200 + side * 24), new Vector3(20, h, 16),
                    rnd.Next(2) == 0 ? WorldKit.Brick : WorldKit.Concrete);
            }
        }
        for (int z = -70; z <= 410; z += 14)
        {
            // No trees in the park's entrance or across the cross street.
            if ((z < 76 || z > 124) && Math.Abs(z + 7 - 200) > 20) WorldKit.Tree(root, "Tree L" + z, new Vector3(-13.5f, 0, z + 7), 0.9f);
            if (Math.Abs(z - 200) > 20) WorldKit.Tree(root, "Tree R" + z, new Vector3(13.5f, 0, z), 0.9f);
        }
        WorldKit.Box(root, "Pond", new Vector3(-42, 0.04f, 100), new Vector3(30, 0.08f, 40), WorldKit.Water, solid: false);
        for (int i = 0; i < 6; i++) WorldKit.Tree(root, "Park tree " + i, new Vector3(-30 - (i % 3) * 12, 0, i < 3 ? 66 : 134), 1.1f);
        CityTraffic.Add(root);
        PedestrianCrossing.Add(root, new Vector3(0, 0.02f, 60), 0, 13f);
    }

    public static void BuildLevel(SceneObject level, int n)
    {
        if (n == 3) { CareerLevel3.Build(level); return; }
        if (n >= 4) { CareerLevels45.Build(level, n); return; }
        if (n == 1)
        {
            Start(level, new Vector3(0, 0.05f, -40), 0);
            WorldKit.Trigger<storycheckpointcomplete>(level, "Goal", new Vector3(0, 2, 170), new Vector3(12, 4, 8), WorldKit.GoalGlow);
            WorldKit.Trigger<missionfailed>(level, "Pond", new Vector3(-42, 1, 100), new Vector3(30, 2, 40));
            WorldKit.Trigger<missionfailed>(level, "Roadworks", new Vector3(0, 1.5f, 235), new Vector3(13, 3, 6), WorldKit.DangerGlow);
            LevelRoute.Add(level, 40f, new Vector3(0, 0, -40), new Vector3(0, 0, 170));
        }
        else
        {
            Start(level, new Vector3(0, 0.05f, 20), 0);
            WorldKit.Trigger<storycheckpointcomplete>(level, "Goal", new Vector3(150, 2, 200), new Vector3(8, 4, 12), WorldKit.GoalGlow);
            WorldKit.Trigger<missionfailed>(level, "Roadworks", new Vector3(0, 1.5f, 240), new Vector3(13, 3, 6), WorldKit.DangerGlow);
            WorldKit.Trigger<missionfailed>(level, "Wrong way", new Vector3(-60, 1.5f, 200), new Vector3(6, 3, 12), WorldKit.DangerGlow);
            LevelRoute.Add(level, 35f, new Vector3(0, 0, 20), new Vector3(0, 0, 186), new Vector3(14, 0, 204), new Vector3(150, 0, 204));
        }
    }

    internal static void Start(SceneObject level, Vector3 position, float yawDegrees)
    {
        var start = level.CreateChild("StartPoint");
        start.Transform.Position = position;
        start.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        start.AddComponent<spawnbushere>();
    }
}
