using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.level;
using Busline.Game.passengers;
using Busline.Game.presentation;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>
/// The opening cutscenes of the first five career levels. Each level root gets its cutscene component with three
/// moving shots (the bus at its start, the bus setting off along the route, the goal with the people waiting
/// there, or in level 5 the army convoy), the letterbox bars, the title card, the typed mission text and the gates
/// of the route, which come up with the bus when the cutscene ends.
/// <para>
/// The bus is the career bus of the mode root. The level's start point places it when the level root comes on;
/// then (in the same start step, because the cutscene object comes after the start point) the cutscene puts it
/// away, and its last step brings it back up where it was placed. The start point's own overlay fields stay empty,
/// so that it does not take the letterbox away from the cutscene.
/// </para>
/// </summary>
public static class Cutscenes
{
    /// <summary>Career levels 1 to this one open with a cutscene.</summary>
    public const int Count = 5;

    /// <summary>Seconds before the mission text starts typing.</summary>
    public const float TextDelay = 0.8f;

    private static readonly Material Olive = new("army-olive", new Color(0.33f, 0.38f, 0.22f));
    private static readonly Material Tarp = new("army-tarp", new Color(0.42f, 0.45f, 0.3f));
    private static readonly Material Tyre = new("army-tyre", new Color(0.07f, 0.07f, 0.07f));
    private static readonly Material CabGlass = new("army-glass", new Color(0.12f, 0.16f, 0.2f));

    private static readonly FigureLook[] Commuters =
    {
        new() { Shirt = new Color(0.75f, 0.3f, 0.25f) },
        new() { Shirt = new Color(0.25f, 0.5f, 0.7f), Trousers = new Color(0.35f, 0.3f, 0.25f) },
        new() { Shirt = new Color(0.85f, 0.8f, 0.7f), Hat = HatStyle.Cap, HatColor = new Color(0.2f, 0.3f, 0.6f) },
    };

    /// <summary>The mission text of a career level, as its file gives it.</summary>
    public static string Mission(int careerLevel) => ContentCatalog.Current.Career[careerLevel - 1].Level?.Mission ?? "";

    /// <summary>Adds the cutscenes of the career levels whose files give one (element n - 1 of the lists is level n).</summary>
    public static void AddToCareer(IReadOnlyList<SceneObject> careerLevels, IReadOnlyList<LevelSlot> slots, SceneObject bus, SceneObject controls)
    {
        for (int n = 1; n <= Math.Min(Count, careerLevels.Count); n++)
            if (slots[n - 1].Level is { } level) Add(careerLevels[n - 1], level, bus, controls);
    }

    /// <summary>
    /// Adds the cutscene of a career level (1 to 5) to its root, framed as its file says; other levels get none.
    /// Returns the cutscene component, or null.
    /// </summary>
    public static Component? Add(SceneObject levelRoot, LevelData level, SceneObject bus, SceneObject controls)
    {
        int careerLevel = level.Number;
        if (careerLevel < 1 || careerLevel > Count || level.Cutscene is not { } script) return null;
        var place = new Place(levelRoot);

        var holder = levelRoot.CreateChild("Cutscene");
        holder.AddComponent<HideAtStart>().Objects.Add(bus);

        var (canvas, up, down) = CutsceneKit.Letterbox(levelRoot, "Cutscene overlay");
        var full = CutsceneKit.TitleCard(canvas, "CAREER  ·  LEVEL " + careerLevel, level.Title, shown: false, level.Countdown ?? LevelCountdown.Career);
        var text = CutsceneKit.MissionText(canvas, level.Mission, TextDelay);
        var checkpoint = Guidance.AddGates(levelRoot, DirectionalArrow.Tag, active: false);

        // The first shot: the bus waiting at its start.
        SceneObject? sbcut = null;
        var cam1 = FirstShot(levelRoot, script.FirstShot, place, script.Shots[0]);
        if (script.DriveInFirstShot)
        {
            sbcut = CutsceneKit.StandInBus(levelRoot, "sbcut", place.Start, place.Heading);
            CutsceneKit.Drive(sbcut, 8f, script.Shots[0], place.Route);
        }
        else CutsceneKit.StandInBus(cam1, "Stand-in bus", place.Start, place.Heading);

        // The second shot: the bus sets off along the route, the camera sweeping round it.
        var mover = sbcut;
        SceneObject? cam2Rig = null;
        if (mover == null)
        {
            cam2Rig = levelRoot.CreateChild("cam2");
            mover = CutsceneKit.StandInBus(cam2Rig, "Stand-in bus", place.Start, place.Heading);
            CutsceneKit.Drive(mover, 8f, 0f, place.Route);
        }
        var cam2 = SecondShot(levelRoot, cam2Rig, place, script.Shots[1], mover);

        // The third shot: where the bus is going and who waits there (or the convoy).
        SceneObject? convoy = null;
        SceneObject cam3;
        if (script.Last == "convoy")
        {
            convoy = Convoy(levelRoot);
            CutsceneKit.Group(levelRoot, "Army officers", FigureLook.ArmyOfficer, place.Goal + place.Kerb * 9.5f, -place.Kerb, 4, 51);
            cam3 = ConvoyShot(levelRoot, script.Shots[2], convoy.GetChild(0));
        }
        else
        {
            var focus = place.Goal;
            var walker = levelRoot.GetComponentInChildren<Walker>(includeInactive: true);
            if (script.Last == "walkers" && walker != null) focus = walker.Transform.Position;
            else if (script.Last == "students")
                CutsceneKit.Group(levelRoot, "Students", FigureLook.Student, place.Goal + place.Kerb * 9f, -place.Kerb, script.Crowd, 41);
            else if (script.Last == "commuters")
                CommuterGroup(levelRoot, place.Goal + place.Kerb * 9.5f, -place.Kerb, script.Crowd, 10 + careerLevel);
            cam3 = GoalShot(levelRoot, place, focus, script.Shots[2], script.GoalShotLift);
        }

        switch (careerLevel)
        {
            case 1:
            {
                var c = holder.AddComponent<cutscenelevel1>();
                c.controls = controls; c.up = up; c.down = down; c.full = full;
                c.cam1 = cam1; c.cam2 = cam2; c.cam3 = cam3; c.sbcut = sbcut;
                c.checkpoint = checkpoint; c.player = bus; c.Text = text;
                return c;
            }
            case 2:
            {
                var c = holder.AddComponent<Cutscenelevel2>();
                c.controls = controls; c.up = up; c.down = down; c.full = full;
                c.cam1 = cam1; c.cam2 = cam2; c.cam3 = cam3;
                c.checkpoint = checkpoint; c.player = bus; c.Text = text;
                return c;
            }
            case 3:
            {
                var c = holder.AddComponent<cutscenelevel3>();
                c.controls = controls; c.up = up; c.down = down; c.full = full;
                c.cam1 = cam1; c.cam2 = cam2; c.cam3 = cam3;
                c.checkpoint = checkpoint; c.player = bus; c.Text = text;
                return c;
            }
            case 4:
            {
                var c = holder.AddComponent<cutscenelevel4>();
                c.controls = controls; c.up = up; c.down = down; c.full = full;
                c.cam1 = cam1; c.cam2 = cam2; c.cam3 = cam3;
                c.checkpoint = checkpoint; c.player = bus; c.Text = text;
                return c;
            }
            default:
            {
                // The goal of the army level comes up only when the convoy has gone.
                var goal = levelRoot.GetComponentInChildren<storycheckpointcomplete>(includeInactive: true)?.SceneObject;
                goal?.SetActive(false);
                var c = holder.AddComponent<cutscenelevel5>();
                c.check = goal; c.armyconvoy = convoy;
                c.controls = controls; c.up = up; c.down = down; c.full = full;
                c.cam1 = cam1; c.cam2 = cam2; c.cam3 = cam3;
                c.checkpoint = checkpoint; c.player = bus; c.Text = text;
                return c;
            }
        }
    }

    /// <summary>Where a level starts, runs and ends, read from its start point, route and goal.</summary>
    private sealed class Place
    {
        public readonly Vector3 Start;
        public readonly Vector3 Heading;
        public readonly Vector3[] Route;
        public readonly Vector3 Goal;
        public readonly Vector3 Arrival;

        /// <summary>The kerb side of the bus as it arrives (the driver's right).</summary>
        public readonly Vector3 Kerb;

        public Place(SceneObject levelRoot)
        {
            var start = levelRoot.GetComponentInChildren<spawnbushere>(includeInactive: true)?.SceneObject;
            var route = levelRoot.GetComponent<LevelRoute>();
            var goal = levelRoot.GetComponentInChildren<storycheckpointcomplete>(includeInactive: true)?.SceneObject;
            Start = start?.Transform.Position ?? route?.Points[0] ?? Vector3.Zero;
            Start.Y = route != null && route.Points.Count > 0 ? route.Points[0].Y : 0;
            Heading = CutsceneKit.Flat(start?.Transform.Forward ?? Vector3.UnitZ);
            Goal = goal != null ? goal.Transform.Position with { Y = 0 } : route?.Points[^1] ?? Start + Heading * 100;
            if (route != null && route.Points.Count >= 2)
            {
                Route = route.Points.ToArray();
                Arrival = CutsceneKit.Flat(Route[^1] - Route[^2]);
            }
            else
            {
                Route = new[] { Start, Goal };
                Arrival = CutsceneKit.Flat(Goal - Start);
            }
            Kerb = Vector3.Normalize(Vector3.Cross(Arrival, Vector3.UnitY));
        }

        /// <summary>The side of the heading opposite the kerb.</summary>
        public Vector3 Across(Vector3 heading) => Vector3.Normalize(Vector3.Cross(Vector3.UnitY, heading));
    }

    /// <summary>The first shot circles the bus at its start: angles, radii and heights at its start and end.</summary>
    private static SceneObject FirstShot(SceneObject levelRoot, float[]? arc, Place p, float duration)
    {
        var centre = p.Start;
        // Each level comes in on its bus from another side.
        arc ??= DefaultArc;
        float a0 = arc[0], a1 = arc[1], r0 = arc[2], r1 = arc[3], h0 = arc[4], h1 = arc[5];
        var path = CutsceneKit.Arc(centre, p.Heading, a0, a1, r0, r1, h0, h1);
        var looks = new[] { centre + new Vector3(0, 1.2f, 0), centre + new Vector3(0, 1.7f, 0) + p.Heading * 1.5f };
        return CutsceneKit.Rig(levelRoot, "cam1", duration, path, looks, active: true).Rig;
    }

    private static SceneObject SecondShot(SceneObject levelRoot, SceneObject? rig, Place p, float duration, SceneObject mover)
    {
        var f = p.Heading;
        var side = p.Across(f);
        var path = new[]
        {
            -f * 17 + side * 4 + new Vector3(0, 7.5f, 0),
            -f * 4 + side * 12 + new Vector3(0, 5f, 0),
            f * 16 + side * 11 + new Vector3(0, 3.5f, 0),
        };
        var looks = new[] { f * 6 + new Vector3(0, 1.5f, 0), f * 1 + new Vector3(0, 1.6f, 0) };
        if (rig == null) return CutsceneKit.Rig(levelRoot, "cam2", duration, path, looks, active: false, follow: mover).Rig;
        // The rig holds the driving stand-in; the camera goes in beside it.
        CutsceneKit.Rig(rig, "cam2 camera", duration, path, looks, active: true, follow: mover);
        rig.SetActive(false);
        return rig;
    }

    private static readonly float[] DefaultArc = { -45f, 35f, 16f, 10f, 8f, 2.8f };

    private static SceneObject GoalShot(SceneObject levelRoot, Place p, Vector3 focus, float duration, float lift)
    {
        var d = p.Arrival;
        var across = -p.Kerb;
        // From high over the approach, down the road to the stop and round to the people waiting there.
        var path = new[]
        {
            focus - d * 36 + across * 8 + new Vector3(0, 17, 0),
            focus - d * 17 + across * 6 + new Vector3(0, 6.5f, 0),
            focus - d * 13 + p.Kerb * 4f + new Vector3(0, 2.2f, 0),
        };
        var looks = new[] { focus + new Vector3(0, 1, 0), focus + p.Kerb * 9f + d * 1f + new Vector3(0, 1.1f, 0) };
        path[0] += new Vector3(0, lift, 0);
        return CutsceneKit.Rig(levelRoot, "cam3", duration, path, looks, active: false).Rig;
    }

    private static SceneObject ConvoyShot(SceneObject levelRoot, float duration, SceneObject leader)
    {
        var path = new[] { new Vector3(9, 3, 20), new Vector3(11, 4.5f, 5), new Vector3(14, 9, -6) };
        var looks = new[] { new Vector3(0, 1.6f, 0), new Vector3(0, 1.6f, -8), new Vector3(0, 1.5f, -16) };
        return CutsceneKit.Rig(levelRoot, "cam3", duration, path, looks, active: false, follow: leader).Rig;
    }

    private static void CommuterGroup(SceneObject levelRoot, Vector3 centre, Vector3 facing, int count, int seed)
    {
        var group = levelRoot.CreateChild("Waiting passengers");
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, facing));
        for (int i = 0; i < count; i++)
        {
            var at = centre + side * ((i - (count - 1) / 2f) * 1.3f);
            CutsceneKit.Group(group, "Passenger " + (i + 1), Commuters[(i + seed) % Commuters.Length], at, facing, 1, seed + i);
        }
    }

    /// <summary>Three army trucks driving north up the avenue's right lane.</summary>
    private static SceneObject Convoy(SceneObject levelRoot)
    {
        var convoy = levelRoot.CreateChild("armyconvoy");
        for (int i = 0; i < 3; i++)
        {
            var start = new Vector3(-3.2f, 0, 232 - i * 13f);
            var truck = ArmyTruck(convoy, "Army truck " + (i + 1), start);
            CutsceneKit.Drive(truck, 5.5f, 0f, start, new Vector3(-3.2f, 0, 420));
        }
        return convoy;
    }

    private static SceneObject ArmyTruck(SceneObject parent, string name, Vector3 position)
    {
        var truck = parent.CreateChild(name);
        truck.Transform.Position = position;
        Box(truck, "Chassis", new Vector3(0, 0.95f, 0), new Vector3(2.4f, 0.5f, 8f), Olive);
        Box(truck, "Cab", new Vector3(0, 2.0f, 2.9f), new Vector3(2.4f, 1.7f, 2.0f), Olive);
        Box(truck, "Windscreen", new Vector3(0, 2.35f, 3.91f), new Vector3(2.1f, 0.7f, 0.04f), CabGlass);
        Box(truck, "Cargo", new Vector3(0, 2.2f, -1.2f), new Vector3(2.5f, 2.1f, 5.4f), Tarp);
        var wheel = MeshFactory.Cylinder(0.55f, 0.45f, 14, "army-wheel");
        foreach (float z in new[] { 2.8f, -1.4f, -2.9f })
            foreach (float x in new[] { -1.1f, 1.1f })
            {
                var w = truck.CreateChild("Wheel", new Vector3(x, 0.55f, z));
                w.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                MeshRenderer.Add(w, wheel, Tyre);
            }
        return truck;
    }

    private static readonly Mesh UnitBox = MeshFactory.Box(Vector3.One, "cutscene-box");

    private static void Box(SceneObject parent, string name, Vector3 local, Vector3 size, Material material)
    {
        var part = parent.CreateChild(name, local);
        part.Transform.LocalScale = size;
        MeshRenderer.Add(part, UnitBox, material);
    }
}
