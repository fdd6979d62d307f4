using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.presentation;

namespace Busline.Game.scenes;

/// <summary>
/// The bus radio: its switch on the driving screen (one button to switch on, one to switch off, in the same place)
/// and the radio panel beside it, with the song's name on the display and previous and next buttons. The panel is
/// shown only while the driving controls are.
/// </summary>
public static class RadioPanel
{
    private static readonly Color Display = new(0.03f, 0.09f, 0.06f, 1f);
    private static readonly Color DisplayText = new(0.55f, 1f, 0.62f);
    private static readonly Color DisplayDim = new(0.3f, 0.62f, 0.38f);

    public static Radiohandler Add(Scene scene, SceneObject buttonsCanvas)
    {
        var canvas = UIBuilder.Canvas(scene, "RadioCanvas", -1);
        canvas.GetComponent<Canvas>()!.ArrowKeysStartNavigation = false;
        // The panel goes with the driving controls, whose child the buttons' canvas is (cutscenes, opening shots,
        // stops), while the song plays on.
        canvas.AddComponent<CanvasShownWith>().Source = buttonsCanvas;
        var handler = canvas.AddComponent<Radiohandler>();

        var panel = UIBuilder.Panel(canvas, "RadioPanel", Anchor.TopLeft, new Vector2(156, 232), new Vector2(486, 100), GameUi.Sheet);
        var look = panel.GetComponent<Image>()!;
        look.OutlineColor = GameUi.Accent;
        look.OutlineWidth = 3f;
        look.CornerRadius = 20f;
        var source = panel.AddComponent<AudioSource>();
        source.Channel = AudioChannel.Music;
        source.Volume = 0.7f;
        var radio = panel.AddComponent<FMRadio>();
        radio.songs.AddRange(scene.Context.Sounds.RadioSongs);

        var display = UIBuilder.Panel(panel, "Display", Anchor.Left, new Vector2(14, 0), new Vector2(318, 72), Display);
        display.GetComponent<Image>()!.CornerRadius = 10f;
        display.GetComponent<Image>()!.BlocksPointer = false;
        UIBuilder.Icon(display, "Display icon", UIIcon.Music, Anchor.Left, new Vector2(12, 0), new Vector2(34, 34), DisplayDim);
        var band = UIBuilder.Label(display, "Band", "FM RADIO", Anchor.TopLeft, new Vector2(58, 6), new Vector2(240, 22), 16f, DisplayDim);
        band.Alignment = HorizontalAlign.Left;
        band.Bold = true;
        var name = UIBuilder.Label(display, "SongName", "No signal", Anchor.BottomLeft, new Vector2(58, -6), new Vector2(252, 40), 25f, DisplayText);
        name.Alignment = HorizontalAlign.Left;
        name.Bold = true;
        radio.songName = name;

        GameUi.IconButton(panel, "PreviousStation", UIIcon.Previous, Anchor.Right, new Vector2(-86, 0), radio, nameof(FMRadio.OnPrevClick), 60, GameUi.Calm);
        GameUi.IconButton(panel, "NextStation", UIIcon.Next, Anchor.Right, new Vector2(-16, 0), radio, nameof(FMRadio.OnNext), 60, GameUi.Calm);
        panel.SetActive(false);

        var on = GameUi.IconButton(buttonsCanvas, "RadioOn", UIIcon.Radio, Anchor.TopLeft, new Vector2(62, 244), handler,
            nameof(Radiohandler.Enableradio), 76, GameUi.Calm);
        var off = GameUi.IconButton(buttonsCanvas, "RadioOff", UIIcon.Radio, Anchor.TopLeft, new Vector2(62, 244), handler,
            nameof(Radiohandler.Disableradio), 76, GameUi.Good);
        off.SceneObject.SetActive(false);

        handler.Radio = panel;
        handler.mu1 = on.SceneObject;
        handler.mu2 = off.SceneObject;
        return handler;
    }
}
