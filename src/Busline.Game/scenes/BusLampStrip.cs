/*
 * Shows the state of the driven bus's switches as coloured lamps on the HUD. Add builds the row
 * once and keeps each lamp's image; after that Update looks up the current bus every frame and
 * passes each switch to Set, which recolours a lamp only when its state changes. The component
 * sits on the outer group and hides only the inner row, so Update goes on running and can bring
 * the row back.
 */
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>
/// A small strip of lamps on the HUD under the countdown, showing the bus's switches as the dashboard does: the
/// indicators blinking, hazards, lights, parking brake, doors and horn. It shows only while there is a bus to drive.
/// </summary>
public sealed class BusLampStrip : Component
{
    /// <summary>
    /// The order sets the lamps' places from left to right and indexes On, captions and widths, so
    /// all of them must change together. Count is no lamp but the length of the arrays.
    /// </summary>
    private enum Lamp { Left, Hazards, Lights, Parking, Doors, Horn, Right, Count }

    private static readonly Color Off = new(0.16f, 0.18f, 0.22f, 0.8f);
    private static readonly Color[] On =
    {
        new(1f, 0.62f, 0.05f), new(0.95f, 0.2f, 0.15f), new(0.3f, 0.6f, 1f), new(0.95f, 0.2f, 0.15f),
        new(1f, 0.75f, 0.1f), new(0.9f, 0.9f, 0.9f), new(1f, 0.62f, 0.05f),
    };

    private readonly Image[] _lamps = new Image[(int)Lamp.Count];
    /// <summary>
    /// The state last painted. It starts all false, which matches the Off colour the lamps are
    /// built with.
    /// </summary>
    private readonly bool[] _lit = new bool[(int)Lamp.Count];
    private readonly ActiveBus _bus = new();
    private SceneObject? _row;

    /// <summary>Adds the strip to a HUD canvas.</summary>
    public static BusLampStrip Add(SceneObject canvas)
    {
        var root = UIBuilder.Group(canvas, "BusLamps", Anchor.Top, new Vector2(0, 104), new Vector2(330, 34));
        var strip = root.AddComponent<BusLampStrip>();
        var row = UIBuilder.Panel(root, "Lamp row", Anchor.Center, Vector2.Zero, new Vector2(330, 34), new Color(0.05f, 0.06f, 0.09f, 0.6f));
        row.GetComponent<Image>()!.BlocksPointer = false;
        strip._row = row;
        string[] captions = { "", "HAZ", "LIGHT", "P", "DOOR", "HORN", "" };
        float[] widths = { 30, 44, 54, 28, 50, 50, 30 };
        // x runs along the row: 6 units of margin, then each width plus a gap of 4. The lamps
        // start at 6, 40, 88, 146, 178, 232 and 286, and the last ends at 316 of the row's 330.
        float x = 6;
        for (int i = 0; i < (int)Lamp.Count; i++)
        {
            float w = widths[i];
            var name = "Lamp " + (Lamp)i;
            SceneObject lamp = i is (int)Lamp.Left or (int)Lamp.Right
                ? UIBuilder.Icon(row, name, i == (int)Lamp.Left ? UIIcon.ArrowLeft : UIIcon.ArrowRight, Anchor.Left, new Vector2(x, 0), new Vector2(w, 26), Off)
                : UIBuilder.Panel(row, name, Anchor.Left, new Vector2(x, 0), new Vector2(w, 24), Off);
            var image = lamp.GetComponent<Image>()!;
            image.CornerRadius = 6f;
            image.BlocksPointer = false;
            strip._lamps[i] = image;
            if (captions[i].Length > 0)
            {
                var label = UIBuilder.Label(lamp, name + " text", captions[i], Anchor.Center, Vector2.Zero, new Vector2(w, 24), 16f, new Color(0.05f, 0.05f, 0.07f));
                label.Bold = true;
            }
            x += w + 4;
        }
        return strip;
    }

    /// <summary>Whether a lamp of the strip is lit (by its name: "Left", "Hazards", "Lights", "Parking", "Doors", "Horn", "Right").</summary>
    public bool IsLit(string lamp) => _lit[(int)Enum.Parse<Lamp>(lamp)];

    /// <summary>
    /// While no bus takes input the row is hidden and the lamps are left alone, so IsLit then still
    /// answers with the last state painted.
    /// </summary>
    protected override void Update()
    {
        _bus.Find(Scene, Clock.UnscaledDeltaTime);
        var s = _bus.Switches;
        // Vehicle is read only once Switches is known to be there; shown being true therefore also
        // means that s is not null below.
        bool shown = s != null && _bus.Vehicle!.AcceptsInput;
        if (_row != null && _row.ActiveSelf != shown) _row.SetActive(shown);
        if (!shown) return;
        Set(Lamp.Left, s!.LeftLampsLit);
        Set(Lamp.Right, s.RightLampsLit);
        Set(Lamp.Hazards, s.Hazards);
        Set(Lamp.Lights, s.Headlights);
        Set(Lamp.Parking, s.ParkingBrake);
        // Lit as soon as the doors start to open and until they are fully shut.
        Set(Lamp.Doors, s.DoorOpening > 0f);
        Set(Lamp.Horn, s.Horn);
    }

    private void Set(Lamp lamp, bool on)
    {
        int i = (int)lamp;
        if (_lit[i] == on) return;
        _lit[i] = on;
        _lamps[i].Color = on ? On[i] : Off;
    }
}
