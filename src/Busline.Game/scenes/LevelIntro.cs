using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.presentation;
using Busline.Game.world;

namespace Busline.Game.scenes;

/// <summary>
/// The opening of a career level without a cutscene: the title card and the typed mission text over the flight
/// along the route (<see cref="RouteShot"/>) and the first seconds of driving, then they go. Runs on game time, so a
/// pause holds it too.
/// </summary>
public sealed class LevelIntro : Component
{
    /// <summary>Seconds the title card shows.</summary>
    public const float TitleSeconds = 4f;

    /// <summary>Seconds the mission text stays on the bottom bar.</summary>
    public const float MissionSeconds = 9f;

    public SceneObject? card;
    public SceneObject? overlay;

    private double _shown;

    protected override void Start()
    {
        overlay?.SetActive(true);
        card?.SetActive(true);
        _shown = 0;
    }

    protected override void Update()
    {
        _shown += Clock.DeltaTimeExact;
        if (_shown > TitleSeconds && card != null && card.ActiveSelf) card.SetActive(false);
        if (_shown > MissionSeconds && overlay != null && overlay.ActiveSelf) overlay.SetActive(false);
    }

    /// <summary>
    /// Adds the intro to a level root: a canvas with the title card and the mission text on a bottom bar, and the
    /// flight along the level's route (with the top bar), which holds back the driving camera and controls.
    /// </summary>
    public static LevelIntro Add(SceneObject levelRoot, SceneObject driveCanvas, SceneObject driveCamera, string kicker, string title, string mission, double countdown)
    {
        var (canvas, up, down) = CutsceneKit.Letterbox(levelRoot, "Intro overlay");
        // The top bar shows during the flight only; then the top of the picture keeps the countdown and the cash in view.
        up.SetActive(false);
        var card = CutsceneKit.TitleCard(canvas, kicker, title, shown: true, countdown);
        var text = CutsceneKit.MissionText(canvas, mission, 0.5f);
        text.SetParent(down, keepWorldPosition: false);
        text.SetActive(true);
        var holder = levelRoot.CreateChild("Intro");
        var intro = holder.AddComponent<LevelIntro>();
        intro.card = card;
        intro.overlay = canvas;

        var route = levelRoot.GetComponent<LevelRoute>();
        if (route == null || route.Points.Count < 2) return intro;
        var (path, looks) = Flight(route.Points);
        var (rig, flight) = CutsceneKit.Rig(levelRoot, "Route shot", RouteShot.Length, path, looks, active: false, fieldOfView: 60f);
        // The top bar says how to end the flight early, and goes with it.
        var hint = UIBuilder.Label(up, "Skip hint", "ENTER  SKIP", Anchor.Right, new Vector2(-12, -24), new Vector2(120, 30), 19f, GameUi.Accent);
        hint.Bold = true;
        var shot = holder.AddComponent<RouteShot>();
        shot.shot = rig;
        shot.flight = flight;
        shot.drive_canvas = driveCanvas;
        shot.drive_camera = driveCamera;
        shot.up = up;
        return intro;
    }

    // Fractions of the route the flight passes over on its way back from the goal, and its height there.
    private static readonly float[] Along = { 1f, 0.62f, 0.28f };
    private static readonly float[] Heights = { 1f, 0.85f, 0.6f };

    /// <summary>
    /// The flight: from high beyond the goal, back over the route to a low pass beside the start and down to behind
    /// the bus (the last point is the chase view, which the shot sets once the bus stands at its start).
    /// </summary>
    private static (Vector3[] Path, Vector3[] Looks) Flight(IReadOnlyList<Vector3> pts)
    {
        float length = Polyline.Length(pts);
        float high = Math.Clamp(length * 0.07f, 35f, 75f);
        var start = pts[0];
        var heading = CutsceneKit.Flat(pts[1] - pts[0]);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, heading));
        var arrival = CutsceneKit.Flat(pts[^1] - pts[^2]);
        var path = new Vector3[Along.Length + 2];
        var looks = new Vector3[Along.Length + 2];
        for (int i = 0; i < Along.Length; i++)
        {
            var over = Polyline.PointAt(pts, Along[i] * length);
            var ahead = Polyline.PointAt(pts, (Along[i] - 0.2f) * length);
            // The first point hangs back beyond the goal; the others sweep out to one side of the road.
            var offset = i == 0 ? arrival * 30f + side * 15f : side * (20f + 10f * i);
            path[i] = over + offset + new Vector3(0, high * Heights[i], 0);
            looks[i] = i == 0 ? over : ahead;
        }
        path[^2] = start + heading * 10f + side * 16f + new Vector3(0, 14f, 0);
        looks[^2] = start + new Vector3(0, 2f, 0);
        path[^1] = start - heading * 20f + new Vector3(0, 10f, 0);
        looks[^1] = start + new Vector3(0, 3.5f, 0);
        return (path, looks);
    }
}
