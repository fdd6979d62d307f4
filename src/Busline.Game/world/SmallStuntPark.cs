using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.level;

namespace Busline.Game.world;

/// <summary>
/// The stunt world for now: a concrete yard between two canals with ramps and a raised platform. Level 1 is a
/// jump over a gap to the finish; level 2 ends in a parking bay whose buffer completes the level when touched.
/// </summary>
public static class SmallStuntPark
{
    public const int LevelCount = 2;

    public static readonly Vector3 BusStart = new(0, 0.05f, -30);

    public static void BuildWorld(SceneObject root)
    {
        WorldKit.Ground(root, "Yard", new Vector3(0, 0, 100), new Vector2(60, 300), WorldKit.Steel);
        foreach (float side in new[] { -1f, 1f })
        {
            WorldKit.Box(root, "Canal " + side, new Vector3(side * 60, -1.5f, 100), new Vector3(60, 1, 300), WorldKit.Water, solid: false);
            WorldKit.Ground(root, "Bank " + side, new Vector3(side * 110, -0.5f, 100), new Vector2(40, 300), WorldKit.Grass);
        }
        WorldKit.Road(root, "Run", new Vector3(0, 0.03f, -40), new Vector3(0, 0.03f, 240), 12f);
        // Kicker up to 2.4 m, a gap, then a landing ramp down.
        WorldKit.Box(root, "Kicker", new Vector3(0, 1.05f, 60), new Vector3(10, 0.5f, 20.3f), WorldKit.Ramp, yawDegrees: 0, pitchDegrees: -6.8f);
        WorldKit.Box(root, "Landing", new Vector3(0, 1.05f, 86), new Vector3(10, 0.5f, 20.3f), WorldKit.Ramp, yawDegrees: 0, pitchDegrees: 6.8f);
    }

    public static void BuildLevel(SceneObject level, int n)
    {
        SmallCity.Start(level, BusStart, 0);
        foreach (float side in new[] { -1f, 1f })
            WorldKit.Trigger<FailedTrig>(level, "Canal " + side, new Vector3(side * 50, -1, 100), new Vector3(40, 2, 300));
        if (n == 1)
        {
            WorldKit.Trigger<StuntComplete>(level, "Finish", new Vector3(0, 2, 140), new Vector3(12, 4, 6), WorldKit.GoalGlow);
            LevelRoute.Add(level, 55f, BusStart, new Vector3(0, 0, 140));
        }
        else
        {
            // The parking bay: cones either side and a buffer the bus must nose into.
            for (int z = 170; z <= 192; z += 4)
            {
                WorldKit.Hurdle(level, "Bay cone L" + z, new Vector3(-2.6f, 0, z));
                WorldKit.Hurdle(level, "Bay cone R" + z, new Vector3(2.6f, 0, z));
            }
            var buffer = WorldKit.Box(level, "Buffer", new Vector3(0, 0.5f, 200), new Vector3(5, 1, 1), WorldKit.Ramp);
            buffer.AddComponent<parkingcheckpointhit>();
            WorldKit.Box(level, "Bay mark", new Vector3(0, 0.05f, 185), new Vector3(5, 0.04f, 28), WorldKit.ParkGlow, solid: false);
            LevelRoute.Add(level, 30f, BusStart, new Vector3(0, 0, 150), new Vector3(0, 0, 199));
        }
    }
}
