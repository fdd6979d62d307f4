using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Animation;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.presentation;

namespace Busline.Game.scenes;

/// <summary>
/// The pieces cutscenes and opening shots are made of: a level's own overlay canvas with the letterbox bars, the
/// title card and the typed mission text; camera rigs that move through a shot; stand-in buses and waiting groups.
/// </summary>
public static class CutsceneKit
{
    /// <summary>Cutscene and opening-shot cameras outrank the driving view, the extra views and the stops' cameras.</summary>
    public const int ShotPriority = 100;

    public const float BarHeight = 92f;
    public const float BottomBarHeight = 128f;

    private static readonly Color Bar = new(0.01f, 0.01f, 0.02f, 1f);
    private static readonly Color CardShade = new(0.02f, 0.03f, 0.07f, 0.72f);

    /// <summary>
    /// A canvas of the level's own (below the HUD, so the countdown and cash stay readable) with the two letterbox
    /// bars, both shown.
    /// </summary>
    public static (SceneObject Canvas, SceneObject Up, SceneObject Down) Letterbox(SceneObject levelRoot, string name)
    {
        var canvas = levelRoot.CreateChild(name);
        var c = canvas.AddComponent<Canvas>();
        c.SortOrder = -2;
        c.ArrowKeysStartNavigation = false;
        var up = BarAt(canvas, "up", 0f, BarHeight);
        var down = BarAt(canvas, "down", 1f, BottomBarHeight);
        return (canvas, up, down);
    }

    private static SceneObject BarAt(SceneObject canvas, string name, float edge, float height)
    {
        var bar = canvas.CreateChild(name);
        var rect = bar.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0, edge);
        rect.AnchorMax = new Vector2(1, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.Size = new Vector2(0, height);
        var image = bar.AddComponent<Image>();
        image.Color = Bar;
        image.BlocksPointer = false;
        return bar;
    }

    /// <summary>
    /// The title card: a shaded band across the picture with a small kicker line and the title; a level's card ends
    /// its kicker with the time on the clock (<paramref name="countdown"/>, as the difficulty makes it).
    /// </summary>
    public static SceneObject TitleCard(SceneObject canvas, string kicker, string title, bool shown, double? countdown = null)
    {
        var card = canvas.CreateChild("full");
        var rect = card.AddComponent<UIRect>();
        // High in the picture, under the top bar, so the shot's subject stays in view.
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.Offset = new Vector2(0, BarHeight + 40);
        rect.Size = new Vector2(0, 150);
        var shade = card.AddComponent<Image>();
        shade.Color = CardShade;
        shade.BlocksPointer = false;
        var line = UIBuilder.Panel(card, "Accent line", Anchor.Center, new Vector2(0, -2), new Vector2(120, 4), GameUi.Accent, ImageShape.Rectangle);
        line.GetComponent<Image>()!.BlocksPointer = false;
        var k = UIBuilder.Label(card, "Kicker", kicker, Anchor.Center, new Vector2(0, -36), new Vector2(900, 40), 26f, GameUi.Accent);
        k.Bold = true;
        if (countdown is double seconds)
        {
            var clock = card.AddComponent<CardCountdown>();
            clock.label = k;
            clock.kicker = kicker;
            clock.seconds = seconds;
            k.Text = clock.Text(1);
        }
        var t = UIBuilder.Label(card, "Title", title, Anchor.Center, new Vector2(0, 34), new Vector2(1100, 80), 60f, Color.White);
        t.Bold = true;
        t.ShadowColor = new Color(0, 0, 0, 0.6f);
        card.SetActive(shown);
        return card;
    }

    /// <summary>
    /// The mission text on the bottom bar, typed out with a click for each step once it is shown: all of it fits the bar
    /// (a long text in a smaller size) and is typed in about three seconds, so that it is all there to read before the
    /// shot moves on. It starts switched off, holding the whole text.
    /// </summary>
    public static SceneObject MissionText(SceneObject canvas, string text, float delay, string name = "Text")
    {
        const float width = 1280 - 260, height = BottomBarHeight - 16;
        var obj = canvas.CreateChild(name);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.Offset = new Vector2(0, -8);
        rect.Size = new Vector2(-260, height);
        // The largest size, up to 27, at which the text's lines fit the bar: a line holds about width / (0.45 size)
        // characters (a little less once broken at spaces).
        float size = 27f;
        while (size > 16f && MathF.Ceiling(text.Length * 0.45f * size / (width * 0.93f)) * size * 1.15f > height + size * 0.15f) size -= 1f;
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Wrap = true;
        label.Color = new Color(0.94f, 0.95f, 0.98f);
        label.Alignment = HorizontalAlign.Left;
        // From the top: typed lines stay where they are as the next ones come.
        label.VerticalAlignment = VerticalAlign.Top;
        // The kicker stands in the margin left of the first line.
        var kicker = UIBuilder.Label(obj, "Mission kicker", "MISSION", Anchor.TopLeft, new Vector2(-112, (size - 17f) / 2 + 2), new Vector2(100, 22), 17f, GameUi.Accent);
        kicker.Alignment = HorizontalAlign.Right;
        kicker.Bold = true;
        var click = obj.AddComponent<AudioSource>();
        click.Clip = canvas.Scene.Context.Sounds.Click;
        click.Volume = 0.35f;
        var typer = obj.AddComponent<TextEffect>();
        typer.Delay = delay;
        typer.Click = click;
        typer.CharactersPerStep = Math.Max(1, (int)MathF.Ceiling(text.Length / 60f));
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// A camera rig: an object (switched on and off as the shot's camera) holding the camera, which moves through
    /// the shot, and whatever props belong to the shot only.
    /// </summary>
    public static (SceneObject Rig, CameraShot Shot) Rig(SceneObject parent, string name, float duration, Vector3[] path, Vector3[] looks,
        bool active, SceneObject? follow = null, float fieldOfView = 55f)
    {
        var rig = parent.CreateChild(name);
        var lens = rig.CreateChild(name + " lens");
        var camera = lens.AddComponent<Camera>();
        camera.Priority = ShotPriority;
        camera.FieldOfView = fieldOfView;
        var shot = lens.AddComponent<CameraShot>();
        shot.Duration = duration;
        shot.Path = path;
        shot.Looks = looks;
        shot.Follow = follow;
        rig.SetActive(active);
        return (rig, shot);
    }

    /// <summary>Points on an arc round a centre: angles in degrees from the heading towards its right, radius and height eased between their ends.</summary>
    public static Vector3[] Arc(Vector3 centre, Vector3 heading, float fromDegrees, float toDegrees, float fromRadius, float toRadius,
        float fromHeight, float toHeight, int points = 5)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, heading));
        var result = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float t = points == 1 ? 0 : i / (float)(points - 1);
            float a = MathUtil.Lerp(fromDegrees, toDegrees, t) * MathUtil.Deg2Rad;
            float r = MathUtil.Lerp(fromRadius, toRadius, t);
            float h = MathUtil.Lerp(fromHeight, toHeight, t);
            result[i] = centre + (heading * MathF.Cos(a) + right * MathF.Sin(a)) * r + new Vector3(0, h, 0);
        }
        return result;
    }

    /// <summary>A stand-in of the career bus (looks only) standing at a point, heading the given way.</summary>
    public static SceneObject StandInBus(SceneObject parent, string name, Vector3 position, Vector3 heading, int busNumber = 1)
    {
        var bus = BusFactory.CreateBusLooks(parent.Scene, busNumber, parent, name);
        bus.Transform.Position = position;
        bus.Transform.Rotation = MathUtil.LookRotation(Flat(heading));
        return bus;
    }

    /// <summary>Makes a prop drive along points (starting where it stands) at a speed, after a delay.</summary>
    public static PropDrive Drive(SceneObject prop, float speed, float startDelay, params Vector3[] points)
    {
        var drive = prop.AddComponent<PropDrive>();
        drive.Points = points;
        drive.Speed = speed;
        drive.StartDelay = startDelay;
        return drive;
    }

    /// <summary>A group of people standing about a point, facing a direction, breathing in their idle pose.</summary>
    public static SceneObject Group(SceneObject parent, string name, FigureLook look, Vector3 centre, Vector3 facing, int count, int seed)
    {
        var group = parent.CreateChild(name);
        var rnd = new Random(seed);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Flat(facing)));
        for (int i = 0; i < count; i++)
        {
            float across = (i - (count - 1) / 2f) * 1.1f + (float)(rnd.NextDouble() - 0.5) * 0.4f;
            float back = (i % 2) * 0.9f + (float)rnd.NextDouble() * 0.3f;
            var pos = centre + right * across - Flat(facing) * back;
            var figure = HumanoidFigure.Create(parent.Scene, name + " " + (i + 1), look, group, pos);
            float turn = (float)(rnd.NextDouble() - 0.5) * 40f;
            figure.Transform.Rotation = MathUtil.LookRotation(Flat(facing)) * MathUtil.Euler(0, turn, 0);
            figure.SceneObject.GetComponent<Animator>()?.Play(AnimationStates.Idle);
        }
        return group;
    }

    public static Vector3 Flat(Vector3 d)
    {
        d.Y = 0;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }
}
