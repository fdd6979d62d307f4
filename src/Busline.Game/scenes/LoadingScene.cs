/*
 * Builds the loading screen in one pass: camera and canvas first, then the decoration, and last
 * the object whose components carry the load itself. Nothing here waits or picks a target;
 * LoadingTip reads LoadingScr.loadinteger when it starts and writes the tip then.
 */
using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;

namespace Busline.Game.scenes;

/// <summary>"Loading": the router's five-second wait behind a loading screen with a tip about the mode being loaded.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Camera").AddComponent<Camera>().Background = new Color(0.06f, 0.09f, 0.16f);
        var canvas = GameUi.Canvas(scene);
        GameUi.Backdrop(canvas, "Backdrop", new Color(0.08f, 0.12f, 0.22f));
        UIBuilder.Panel(canvas, "Band", Anchor.Center, new Vector2(0, 40), new Vector2(1600, 220), new Color(0.12f, 0.18f, 0.32f), ImageShape.Rectangle);
        var title = UIBuilder.Label(canvas, "Title", "LOADING", Anchor.Center, new Vector2(0, -40), new Vector2(800, 90), 72f, GameUi.Accent);
        title.Bold = true;
        var tip = UIBuilder.Label(canvas, "Tip", "", Anchor.Center, new Vector2(0, 64), new Vector2(1000, 80), 30f, GameUi.Muted);
        tip.Wrap = true;
        // The label starts empty and must be assigned before LoadingTip's Start runs, because
        // Start returns without choosing a tip when the field is null.
        canvas.AddComponent<LoadingTip>().tip = tip;
        var wheel = UIBuilder.Icon(canvas, "Wheel", UIIcon.SteeringWheel, Anchor.BottomRight, new Vector2(-80, -80), new Vector2(80, 80), Color.White);
        // 120 degrees a second is one turn every three seconds.
        wheel.AddComponent<Spin>().DegreesPerSecond = -120f;
        var loading = scene.CreateObject("LoadingScr");
        loading.AddComponent<LoadingScr>();
        loading.AddComponent<PrepareTarget>();
    }
}
