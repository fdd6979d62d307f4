using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.menus;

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

    /// <summary>Height from the pause panel's middle of its button row n (0 at the top), 80 apart.</summary>
    public static float PauseRowY(int row) => -200 + 80 * row;

    /// <summary>
    /// Builds the HUD and panels, with every button bound to the level manager's operations, and the steering
    /// choice over the HUD, shown from the start (its start step holds time until the player picks one, or lets a
    /// retry keep the last choice); the pause panel opens it again.
    /// </summary>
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
        NextInstruction.Add(canvas);
        Minimap.Add(canvas);

        var recovery = RecoveryHud.Add(scene, canvas, manager);

        // The pause panel: the buttons on the left, the controls legend on the right.
        var (pause, pauseSheet) = GameUi.Modal(panels, "PausePanel", "PAUSED", new Vector2(1040, 660), GameUi.Accent);
        var resume = GameUi.Wide(pauseSheet, "Resume", "Resume", Anchor.Left, new Vector2(50, PauseRowY(0)), manager, "Resumebtn", GameUi.Good);
        GameUi.Wide(pauseSheet, "PauseRecover", "Back on the road", Anchor.Left, new Vector2(50, PauseRowY(1)), recovery, "Recoverbtn", GameUi.Good);
        GameUi.Wide(pauseSheet, "PauseRetry", "Try again", Anchor.Left, new Vector2(50, PauseRowY(2)), manager, "Retrybtn", GameUi.Accent);
        SettingsPanel.AddToPause(panels, pause, pauseSheet, new Vector2(50, PauseRowY(4)));
        GameUi.Wide(pauseSheet, "PauseHome", "Main menu", Anchor.Left, new Vector2(50, PauseRowY(5)), manager, "homebtn", GameUi.Calm);
        UIBuilder.Label(pauseSheet, "PauseHint", "Esc, P or Start: resume driving   ·   Backspace: try again", Anchor.Bottom, new Vector2(0, -18), new Vector2(900, 30), 20f, GameUi.Muted);
        ControlsLegend.Add(pauseSheet, "PauseLegend", Anchor.Right, new Vector2(-40, 10), 600);
        PauseMission.Add(pauseSheet, Anchor.BottomRight, new Vector2(-40, -44), new Vector2(600, 108));
        // Esc, P and Start resume through the level manager, which also opened the panel.
        GameUi.DefaultKeys(pause, resume);

        var (failed, failedSheet) = GameUi.Modal(panels, "FailedPanel", "MISSION FAILED", new Vector2(640, 430), GameUi.Bad);
        var reason = UIBuilder.Label(failedSheet, "FailedText", "", Anchor.Center, new Vector2(0, -50), new Vector2(560, 80), 28f, GameUi.Muted);
        reason.Wrap = true;
        failed.AddComponent<FailureReasonText>().text = reason;
        var retry = GameUi.Wide(failedSheet, "FailedRestart", "Try again", Anchor.Center, new Vector2(0, 50), manager, "Retrybtn", GameUi.Accent);
        GameUi.Wide(failedSheet, "FailedHome", "Main menu", Anchor.Center, new Vector2(0, 140), manager, "homebtn", GameUi.Calm);
        GameUi.DefaultKeys(failed, retry);

        var (complete, completeSheet) = GameUi.Modal(panels, "CompletePanel", "LEVEL COMPLETE", new Vector2(560, 500), GameUi.Good);
        CompleteSummary.Add(completeSheet);
        UIBuilder.Label(completeSheet, "Reward", "+500 cash", Anchor.Center, new Vector2(0, -20), new Vector2(400, 50), 36f, GameUi.Accent).Bold = true;
        var next = GameUi.Wide(completeSheet, "Next", "Next", Anchor.Center, new Vector2(0, 60), manager, "nextbtn", GameUi.Good);
        GameUi.Wide(completeSheet, "CompleteRestart", "Play again", Anchor.Center, new Vector2(0, 145), manager, "Retrybtn", GameUi.Accent);
        GameUi.Wide(completeSheet, "CompleteHome", "Main menu", Anchor.Center, new Vector2(0, 230), manager, "homebtn", GameUi.Calm, 300);
        completeSheet.GetComponent<UIRect>()!.Size = new Vector2(560, 560);
        GameUi.DefaultKeys(complete, next);

        // At the goal: the bus has arrived and waits there for the level's outcome.
        var arrival = UIBuilder.Panel(canvas, "ArrivalMarker", Anchor.Top, new Vector2(0, 130), new Vector2(560, 76), GameUi.Good.WithAlpha(0.92f));
        arrival.GetComponent<Image>()!.BlocksPointer = false;
        arrival.GetComponent<Image>()!.OutlineColor = Color.White;
        arrival.GetComponent<Image>()!.OutlineWidth = 3f;
        UIBuilder.Icon(arrival, "ArrivalIcon", UIIcon.Check, Anchor.Left, new Vector2(22, 0), new Vector2(44, 44), Color.White);
        var arrivalText = UIBuilder.Label(arrival, "ArrivalText", "ARRIVED! Stop the bus and wait", Anchor.Center, new Vector2(30, 0), new Vector2(470, 60), 30f, Color.White);
        arrivalText.Bold = true;
        arrival.SetActive(false);
        canvas.AddComponent<ArrivalMarker>().marker = arrival;

        var steering = ControlsPanel.Add(canvas);
        steering.pausepanel = pause;
        GameUi.Wide(pauseSheet, "PauseSteering", "Steering", Anchor.Left, new Vector2(50, PauseRowY(3)), steering, nameof(CONTROLS.FromPause), GameUi.Calm);

        return new LevelHud
        {
            Canvas = canvas, Countdown = countdown, Cash = cash,
            PausePanel = pause, FailedPanel = failed, CompletePanel = complete,
        };
    }
}
