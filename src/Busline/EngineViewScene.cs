/*
 * Builds a small scene that exercises the engine's rendering, sound and canvas controls. Register
 * hands Build to the context's director under Name, and Build then fills the scene it is given.
 * The only behaviour lives in EngineView, a component on the canvas: Build gives it the click
 * sound and the counter label, and the button calls its Press method.
 */
using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline;

/// <summary>
/// A scene for looking at the engine: ground, a few boxes, a camera, and a canvas with a title, a button that
/// moves a counter, a name field, a marker panel and the icon set.
/// </summary>
public static class EngineViewScene
{
    /// <summary>
    /// Also what a player types after "--scene" to open this scene, since GameStart looks that text
    /// up among the registered names.
    /// </summary>
    public const string Name = "EngineView";

    /// <summary>Where the counter starts, from the canvas's left edge (canvas units).</summary>
    public const float CounterX = 40f;

    /// <summary>
    /// Shared by the counter on the left and the name field on the right, which keeps the two on
    /// one row.
    /// </summary>
    public const float CounterY = 110f;

    public static readonly Color Sky = new(0.53f, 0.72f, 0.9f);
    public static readonly Color Marker = new(0.85f, 0.1f, 0.6f);
    public static readonly Color CounterPanel = new(0.1f, 0.14f, 0.3f);

    /// <summary>
    /// Has to run before the scene is asked for by name; GameStart does so along with the other
    /// scenes, before it checks the "--scene" option.
    /// </summary>
    public static void Register(GameContext context) => context.Director.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 6, -14);
        // Aims at the centre of the red box, which stands at this same point.
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        var cam = camera.AddComponent<Camera>();
        cam.Background = Sky;

        var ground = scene.CreateObject("Ground");
        MeshRenderer.Add(ground, MeshFactory.Plane(60, 60), new Material("ground", new Color(0.35f, 0.55f, 0.3f), TexturePattern.Grass)).IsStatic = true;
        // Each box's y is half its height (2 / 2 = 1, 1.5 / 2 = 0.75, 2.5 / 2 = 1.25), so a mesh
        // centred on its object rests on y = 0.
        Box(scene, "Red box", new Vector3(0, 1, 0), new Vector3(2, 2, 2), new Color(0.85f, 0.15f, 0.12f));
        Box(scene, "Yellow box", new Vector3(-4, 0.75f, 2), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.96f, 0.75f, 0.1f));
        Box(scene, "Blue box", new Vector3(4.5f, 1.25f, 3), new Vector3(2.5f, 2.5f, 2.5f), new Color(0.15f, 0.35f, 0.85f));

        var sound = scene.CreateObject("Sound");
        var click = sound.AddComponent<AudioSource>();
        click.Clip = scene.Context.Sounds.Click;
        var music = scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = scene.Context.Sounds.MenuTune;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnEnable = true;

        var canvas = UIBuilder.Canvas(scene);
        var view = canvas.AddComponent<EngineView>();
        view.Click = click;

        var title = UIBuilder.Label(canvas, "Title", "Busline engine view", Anchor.Top, new Vector2(0, 24), new Vector2(900, 60), 46);
        title.Bold = true;
        title.ShadowColor = new Color(0, 0, 0, 0.45f);

        // Starts at CounterX, which Press also uses as its base: the first press moves the counter
        // to 40 + 400 = 440 and the second brings it back to 40.
        var counter = UIBuilder.Panel(canvas, "Counter", Anchor.TopLeft, new Vector2(CounterX, CounterY), new Vector2(360, 64), CounterPanel);
        // The label goes on the panel's own object because Press moves the UIRect it finds beside
        // the label; on a child object, the text would move without its panel.
        var counterLabel = counter.AddComponent<Label>();
        counterLabel.Text = "Pressed 0 times";
        counterLabel.FontSize = 30;
        view.Counter = counterLabel;

        // The handler is passed by name, so the compiler follows a rename through nameof but does
        // not check that the method's signature suits a button.
        UIBuilder.Button(canvas, "Press", "Press", Anchor.Bottom, new Vector2(0, -110), new Vector2(260, 84), view, nameof(EngineView.Press));

        UIBuilder.Panel(canvas, "Marker", Anchor.BottomLeft, new Vector2(40, -40), new Vector2(120, 120), Marker);

        UIBuilder.TextField(canvas, "Name", Anchor.TopRight, new Vector2(-40, CounterY), new Vector2(360, 64), "Your name");

        // The icon set, on a translucent strip along the right-hand side.
        var icons = Enum.GetValues<UIIcon>();
        const int columns = 3;
        // Rounds up, so a part-filled last row still gets its height. The first enum value is left
        // out: 14 values give 13 icons and (13 + 2) / 3 = 5 rows.
        int rows = (icons.Length - 1 + columns - 1) / columns;
        var strip = UIBuilder.Panel(canvas, "Icons", Anchor.Right, new Vector2(-24, 60), new Vector2(16 + columns * 56, 16 + rows * 44), new Color(1, 1, 1, 0.35f));
        strip.GetComponent<Image>()!.BlocksPointer = false;
        for (int i = 1; i < icons.Length; i++)
        {
            // Counts from zero so the first icon drawn lands in the top left cell. For i = 5, k is
            // 4: column 1, row 1, at offset (12 + 56, 10 + 44) = (68, 54). The 56 and 44 must
            // match those in the strip's size above.
            int k = i - 1;
            UIBuilder.Icon(strip, "Icon " + icons[i], icons[i], Anchor.TopLeft, new Vector2(12 + (k % columns) * 56, 10 + (k / columns) * 44), new Vector2(48, 40),
                new Color(0.1f, 0.12f, 0.2f));
        }

        var hint = UIBuilder.Label(canvas, "Hint", "F11 fullscreen  ·  F12 screenshot", Anchor.Bottom, new Vector2(0, -20), new Vector2(700, 40), 24);
        hint.ShadowColor = new Color(0, 0, 0, 0.5f);
    }

    private static void Box(Scene scene, string name, Vector3 position, Vector3 size, Color color)
    {
        var box = scene.CreateObject(name);
        box.Transform.Position = position;
        MeshRenderer.Add(box, MeshFactory.Box(size), new Material(name, color));
    }
}
