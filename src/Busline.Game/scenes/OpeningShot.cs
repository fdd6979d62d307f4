using System.Numerics;
using Busline.Engine.Core;
using Busline.Game.presentation;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>
/// A level's opening fly-over: for its first 10 s a camera flies from high over the goal back along the route to
/// just behind the bus, under the letterbox bars, the title card and the typed mission text, while the driving
/// camera and controls wait; then driving begins.
/// </summary>
public static class OpeningShot
{
    public const float Length = 10f;

    public static parkfirstcam? Add(SceneObject levelRoot, SceneObject driveCanvas, SceneObject driveCamera, string kicker, string title, string mission, double countdown)
    {
        var route = levelRoot.GetComponent<LevelRoute>();
        if (route == null || route.Points.Count < 2) return null;
        var pts = route.Points;
        var start = pts[0];
        var goal = pts[^1];
        var heading = CutsceneKit.Flat(pts[1] - pts[0]);
        var arrival = CutsceneKit.Flat(goal - pts[^2]);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, heading));
        var mid = pts[pts.Count / 2];

        // Beyond the goal and high up, back over the middle of the route, round the bus's side and down to the chase
        // view behind it.
        var path = new[]
        {
            goal + arrival * 30 + new Vector3(0, 55, 0) + side * 20,
            goal - arrival * 20 + new Vector3(0, 38, 0) - side * 25,
            mid + new Vector3(0, 32, 0) + side * 30,
            start + heading * 8 + new Vector3(0, 14, 0) + side * 24,
            start - heading * 13 + new Vector3(0, 8, 0),
        };
        var looks = new[]
        {
            goal,
            goal + new Vector3(0, 2, 0),
            mid,
            start + new Vector3(0, 2, 0),
            start + new Vector3(0, 2, 0) + heading * 2,
        };
        TerrainBuilder.KeepAbove(levelRoot.Scene, path, 20f);
        var rig = CutsceneKit.Rig(levelRoot, "Opening shot", Length, path, looks, active: true, fieldOfView: 60f).Rig;

        var (canvas, up, down) = CutsceneKit.Letterbox(levelRoot, "Opening overlay");
        var full = CutsceneKit.TitleCard(canvas, kicker, title, shown: true, countdown);
        // The mission text rides on the bottom bar and goes with it.
        var text = CutsceneKit.MissionText(canvas, mission, 1.2f);
        text.SetParent(down, keepWorldPosition: false);
        text.SetActive(true);

        var shot = levelRoot.CreateChild("Opening").AddComponent<parkfirstcam>();
        shot.startinganimation = rig;
        shot.drive_canvas = driveCanvas;
        shot.drive_camera = driveCamera;
        shot.up = up;
        shot.down = down;
        shot.full = full;
        return shot;
    }
}
