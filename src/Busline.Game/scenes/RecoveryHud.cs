using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.level;

namespace Busline.Game.scenes;

/// <summary>The way back on the road in a gameplay scene: its component, the prompt that offers it and the note after it.</summary>
public static class RecoveryHud
{
    /// <summary>Adds the component on an object of its own, with its prompt and note on the HUD canvas, both hidden.</summary>
    public static BackOnTheRoad Add(Scene scene, SceneObject canvas, Component manager)
    {
        var recovery = scene.CreateObject("BackOnTheRoad").AddComponent<BackOnTheRoad>();
        recovery.manager = manager;

        var prompt = Plate(canvas, "RecoverPrompt", new Vector2(0, 246), new Vector2(660, 58), GameUi.Night, GameUi.Accent);
        recovery.prompt = prompt;
        recovery.promptText = Text(prompt, "RecoverPromptText", new Vector2(640, 50), 26f, GameUi.Accent);

        var message = Plate(canvas, "RecoverMessage", new Vector2(0, 176), new Vector2(520, 58), GameUi.Calm.WithAlpha(0.92f), Color.White);
        recovery.message = message;
        recovery.messageText = Text(message, "RecoverMessageText", new Vector2(500, 50), 28f, Color.White);
        return recovery;
    }

    private static SceneObject Plate(SceneObject canvas, string name, Vector2 offset, Vector2 size, Color fill, Color outline)
    {
        var plate = UIBuilder.Panel(canvas, name, Anchor.Top, offset, size, fill);
        var image = plate.GetComponent<Image>()!;
        image.BlocksPointer = false;
        image.OutlineColor = outline;
        image.OutlineWidth = 3f;
        plate.SetActive(false);
        return plate;
    }

    private static Label Text(SceneObject plate, string name, Vector2 size, float fontSize, Color color)
    {
        var label = UIBuilder.Label(plate, name, "", Anchor.Center, Vector2.Zero, size, fontSize, color);
        label.Bold = true;
        label.ShrinkToFit = true;
        return label;
    }
}
