using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.level;

namespace Busline.Game.world;

/// <summary>
/// Career levels 4 and 5 in the city. Level 4 starts at the top of the avenue, heads south and turns right at the
/// crossing to a stop on the west side. Level 5 comes in along the cross street from the west and turns left at
/// the crossing, up the avenue to the army stop at its north end.
/// </summary>
public static class CareerLevels45
{
    public static void Build(SceneObject level, int n)
    {
        if (n == 4)
        {
            SmallCity.Start(level, new Vector3(0, 0.05f, 380), 180);
            WorldKit.Trigger<storycheckpointcomplete>(level, "Goal", new Vector3(-150, 2, 200), new Vector3(8, 4, 12), WorldKit.GoalGlow);
            WorldKit.Trigger<missionfailed>(level, "Roadworks", new Vector3(0, 1.5f, 160), new Vector3(13, 3, 6), WorldKit.DangerGlow);
            WorldKit.Trigger<missionfailed>(level, "Wrong way", new Vector3(60, 1.5f, 200), new Vector3(6, 3, 12), WorldKit.DangerGlow);
            // The crossing's corner trees stand in the cross street's far lane: the turn keeps to the near one.
            LevelRoute.Add(level, 35f, new Vector3(0, 0, 380), new Vector3(0, 0, 216), new Vector3(-9, 0, 198), new Vector3(-150, 0, 198));
        }
        else
        {
            // The eastbound lane of the cross street, then left into the avenue's northbound lane.
            SmallCity.Start(level, new Vector3(-180, 0.05f, 203.5f), 90);
            WorldKit.Trigger<storycheckpointcomplete>(level, "Goal", new Vector3(0, 2, 330), new Vector3(12, 4, 8), WorldKit.GoalGlow);
            WorldKit.Trigger<missionfailed>(level, "Roadworks", new Vector3(60, 1.5f, 200), new Vector3(6, 3, 12), WorldKit.DangerGlow);
            WorldKit.Trigger<missionfailed>(level, "Wrong way", new Vector3(0, 1.5f, 165), new Vector3(13, 3, 6), WorldKit.DangerGlow);
            LevelRoute.Add(level, 35f, new Vector3(-180, 0, 203.5f), new Vector3(-22, 0, 203.5f), new Vector3(-3, 0, 222), new Vector3(-4, 0, 330));
        }
    }
}
