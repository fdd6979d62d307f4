using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>What both gameplay scenes show over the driving: countdown, cash, the pause button and the three panels.</summary>
public sealed class LevelHud
{
    public required SceneObject Canvas { get; init; }
    public required Label Countdown { get; init; }
    public required Label Cash { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required SceneObject FailedPanel { get; init; }
    public required SceneObject CompletePanel { get; init; }

    /// <summary>Builds the HUD and panels, with every button bound to the level manager's operations.</summary>
    public static LevelHud Build(Scene scene, Component manager)
    {
        // The arrow keys steer while driving, so on the HUD they do not start moving the focus to its pause button
        // (the handbrake's space bar would press it); the panels sit on a canvas of their own, where they do.
        var canvas = GameUi.Canvas(scene, "HUD");
        canvas.GetComponent<Canvas>()!.ArrowKeysStartNavigation = false;
        var panels = GameUi.Canvas(scene, "HUDPanels", 1);
        var countdown = GameUi.Plate(canvas, "Countdown", UIIcon.Play, Anchor.Top, new Vector2(0, 46), new Vector2(220, 64), "00:00");
        var cash = GameUi.Plate(canvas, "Cash", UIIcon.Coin, Anchor.TopRight, new Vector2(-150, 46), new Vector2(240, 64), "0");
        GameUi.IconButton(canvas, "PauseButton", UIIcon.Pause, Anchor.TopLeft, new Vector2(62, 52), manager, "PauseBtn");
        BusLampStrip.Add(canvas);
        Minimap.Add(canvas);

        var (pause, pauseSheet) = GameUi.Modal(panels, "PausePanel", "PAUSED", new Vector2(520, 470), GameUi.Accent);
        GameUi.Wide(pauseSheet, "Resume", "Resume", Anchor.Center, new Vector2(0, -30), manager, "Resumebtn", GameUi.Good);
        GameUi.Wide(pauseSheet, "PauseRestart", "Restart", Anchor.Center, new Vector2(0, 60), manager, "Restart", GameUi.Accent);
        GameUi.Wide(pauseSheet, "PauseHome", "Main menu", Anchor.Center, new Vector2(0, 150), manager, "homebtn", GameUi.Calm);

        var (failed, failedSheet) = GameUi.Modal(panels, "FailedPanel", "MISSION FAILED", new Vector2(560, 400), GameUi.Bad);
        UIBuilder.Label(failedSheet, "FailedText", "Better luck on the next run.", Anchor.Center, new Vector2(0, -40), new Vector2(480, 40), 28f, GameUi.Muted);
        GameUi.Wide(failedSheet, "FailedRestart", "Try again", Anchor.Center, new Vector2(0, 40), manager, "Restart", GameUi.Accent);
        GameUi.Wide(failedSheet, "FailedHome", "Main menu", Anchor.Center, new Vector2(0, 130), manager, "homebtn", GameUi.Calm);

        var (complete, completeSheet) = GameUi.Modal(panels, "CompletePanel", "LEVEL COMPLETE", new Vector2(560, 500), GameUi.Good);
        UIBuilder.Icon(completeSheet, "Stars", UIIcon.Star, Anchor.Center, new Vector2(0, -90), new Vector2(70, 70), GameUi.Accent);
        UIBuilder.Label(completeSheet, "Reward", "+500 cash", Anchor.Center, new Vector2(0, -20), new Vector2(400, 50), 36f, GameUi.Accent).Bold = true;
        GameUi.Wide(completeSheet, "Next", "Next", Anchor.Center, new Vector2(0, 60), manager, "nextbtn", GameUi.Good);
        GameUi.Wide(completeSheet, "CompleteRestart", "Play again", Anchor.Center, new Vector2(0, 145), manager, "Restart", GameUi.Accent);
        GameUi.Wide(completeSheet, "CompleteHome", "Main menu", Anchor.Center, new Vector2(0, 230), manager, "homebtn", GameUi.Calm, 300);
        completeSheet.GetComponent<UIRect>()!.Size = new Vector2(560, 560);

        return new LevelHud
        {
            Canvas = canvas, Countdown = countdown, Cash = cash,
            PausePanel = pause, FailedPanel = failed, CompletePanel = complete,
        };
    }
}
