using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.passengers;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>
/// Builds a level's stops from its file: the stop with its trigger, markers, sign and camera, its people, the
/// service staff and their station, and the links between stops (arrows, a stop that opens another, army jeeps,
/// the convoy a stop halts).
/// </summary>
public static class StopBuilder
{
    /// <summary>
    /// Keys are compared ordinally, so the names in the level data must match in case as well.
    /// </summary>
    private static readonly Dictionary<string, Color> Colours = new(StringComparer.Ordinal)
    {
        ["passengers"] = new(0.24f, 0.52f, 0.86f),
        ["students"] = new(0.98f, 0.78f, 0.12f),
        ["prisoners"] = new(0.95f, 0.5f, 0.1f),
        ["army"] = new(0.42f, 0.55f, 0.22f),
        ["tourists"] = new(0.72f, 0.32f, 0.85f),
        ["cricket"] = new(0.25f, 0.8f, 0.45f),
        ["fuel"] = new(0.88f, 0.16f, 0.12f),
        ["wash"] = new(0.15f, 0.6f, 0.98f),
        ["police"] = new(0.16f, 0.24f, 0.5f),
    };

    /// <summary>
    /// Throws KeyNotFoundException for a name that is not in the table; there is no fallback
    /// colour.
    /// </summary>
    public static Color Colour(string name) => Colours[name];

    /// <summary>The colour of each group's bay as the HUD names it.</summary>
    private static readonly Dictionary<string, string> ColourWords = new(StringComparer.Ordinal)
    {
        ["passengers"] = "blue",
        ["students"] = "yellow",
        ["prisoners"] = "orange",
        ["army"] = "green",
        ["tourists"] = "purple",
        ["cricket"] = "green",
        ["fuel"] = "red",
        ["wash"] = "blue",
        ["police"] = "dark blue",
    };

    /// <summary>A stop as built: its component, its site, and the holder it stands in when another stop opens it.</summary>
    public sealed record BuiltStop(StopData Data, Component Stop, StopSite Site, SceneObject? Holder);

    /// <summary>Builds every stop of the level in file order, then links them; returns them by id.</summary>
    public static Dictionary<string, BuiltStop> Build(SceneObject level, LevelData data, IReadOnlyDictionary<string, (SceneObject, SceneObject)> convoys)
    {
        var opened = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in data.Stops) if (s.Opens != null) opened.Add(s.Opens);

        var built = new Dictionary<string, BuiltStop>(StringComparer.Ordinal);
        int person = 0;
        foreach (var s in data.Stops)
        {
            SceneObject? holder = opened.Contains(s.Id) ? level.CreateChild(s.Id + " station") : null;
            var parent = holder ?? level;
            var (stop, site) = Create(parent, s);
            var b = new BuiltStop(s, stop, site, holder);
            built[s.Id] = b;
            Service(parent, b);
            foreach (var w in s.Walkers) Walkers(parent, site, w, s.Heading, ref person);
            // A stop's own sign is on its pole at the kerb; a board stands beside it only where it names a place of
            // another colour (a police station), so the stop itself stays one marker in the lane.
            if (s.Board is { } board && s.BoardColour != null && s.BoardColour != s.Colour)
                StoryKit.Board(parent, s.Id + " board", new Vector3(board[0], 0, board[1]), board[2], Colour(s.BoardColour), new Vector2(board[3], board[4]));
        }

        foreach (var b in built.Values) Link(b, built, convoys);
        foreach (var b in built.Values) b.Holder?.SetActive(false);
        return built;
    }

    /// <summary>
    /// Creates the stop object with the component its class name calls for. The driving camera and
    /// controls must already be in the scene, or StoryKit.Stop throws.
    /// </summary>
    private static (Component, StopSite) Create(SceneObject parent, StopData s)
    {
        var at = ContentCheck.V3(s.Position);
        var color = Colour(s.Colour);
        // Any text other than the three named ones gives the wash shot. The shot also affects the
        // scenery: boarding adds a shelter, and alighting puts the sign at the stop line instead
        // of the start of the bay.
        var shot = s.Shot switch { "boarding" => StopShot.Boarding, "alighting" => StopShot.Alighting, "fuel" => StopShot.Fuel, _ => StopShot.Wash };
        return s.Class switch
        {
            "pickupcode" => Make<pickupcode>(parent, s, at, color, shot),
            "pickupcodestop2" => Make<pickupcodestop2>(parent, s, at, color, shot),
            "pickstudents" => Make<pickstudents>(parent, s, at, color, shot),
            "pickprisoners" => Make<pickprisoners>(parent, s, at, color, shot),
            "pickforeigners" => Make<pickforeigners>(parent, s, at, color, shot),
            "pickarmyofficers" => Make<pickarmyofficers>(parent, s, at, color, shot),
            "dropstudents" => Make<dropstudents>(parent, s, at, color, shot),
            "dropprisoners" => Make<dropprisoners>(parent, s, at, color, shot),
            "Dropforeigners" => Make<Dropforeigners>(parent, s, at, color, shot),
            "DropCricketTeam" => Make<DropCricketTeam>(parent, s, at, color, shot),
            "droparmymans" => Make<droparmymans>(parent, s, at, color, shot),
            "laststop" => Make<laststop>(parent, s, at, color, shot),
            "gasstationcode" => Make<gasstationcode>(parent, s, at, color, shot),
            _ => throw new ArgumentException($"No stop class \"{s.Class}\"."),
        };
    }

    private static (Component, StopSite) Make<T>(SceneObject parent, StopData s, Vector3 at, Color color, StopShot shot) where T : Component, new()
    {
        var (stop, site) = StoryKit.Stop<T>(parent, s.Id, at, s.Heading, color, shot, s.Hold);
        var guide = site.Stop.AddComponent<StopGuide>();
        guide.Colour = ColourWords.GetValueOrDefault(s.Colour, "");
        guide.Place = s.Service switch { "fuel" => "fuel station", "wash" => "wash bay", _ => "stop" };
        return (stop, site);
    }

    /// <summary>The arrow over a stop's line (its fourth marker, hidden by the stop when the bus arrives).</summary>
    private static SceneObject ArrowOf(BuiltStop stop) => stop.Site.Stop.GetChild(3);

    /// <summary>
    /// The arrow of the i-th stop listed in this stop's data, or null when the list is shorter. A
    /// listed id that was not built throws. ArrowOf relies on StoryKit.Stop creating bay, line,
    /// gates and arrow first and in that order; later children, such as the fuel station, do not
    /// shift the index.
    /// </summary>
    private static SceneObject? Arrow(BuiltStop b, IReadOnlyDictionary<string, BuiltStop> all, int i) =>
        i < b.Data.Arrows.Count ? ArrowOf(all[b.Data.Arrows[i]]) : null;

    /// <summary>Wires a stop's cameras and its links to other stops and to the convoy.</summary>
    private static void Link(BuiltStop b, IReadOnlyDictionary<string, BuiltStop> all, IReadOnlyDictionary<string, (SceneObject, SceneObject)> convoys)
    {
        var site = b.Site;
        // The holder of the stop this one opens, null if it opens none; an unknown id throws. Only
        // the pickforeigners case below hands it on.
        SceneObject? opens = b.Data.Opens != null ? all[b.Data.Opens].Holder : null;
        // The same three references go to every stop class, but the camera field is named
        // differently from class to class, hence a case for each. There is no default: a class
        // added to Create without a case here would be left unwired with no error.
        switch (b.Stop)
        {
            case pickupcode p:
                (p.animcam, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas);
                p.arrowpointing1 = Arrow(b, all, 0);
                p.arrowpointing2 = Arrow(b, all, 1);
                break;
            case pickupcodestop2 p:
                (p.animcam, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas);
                // The arrows of the stops after this one wait until this stop has been served.
                p.arrowpoiting2 = Arrow(b, all, 0);
                p.arrowpoiting3 = Arrow(b, all, 1);
                p.arrowpoiting2?.SetActive(false);
                p.arrowpoiting3?.SetActive(false);
                break;
            case pickstudents p: (p.checkpointcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
            case pickprisoners p: (p.checkpointcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
            case pickforeigners p:
                (p.checkpointcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas);
                // This is the holder switched off at the end of Build, so the stop component has
                // the handle needed to bring the opened station into view.
                p.checkpointcomplete = opens;
                break;
            case pickarmyofficers p:
                (p.checkpointcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas);
                var jeeps = new List<SceneObject>();
                for (int i = 0; i < b.Data.Jeeps.Count; i++)
                {
                    // Each jeep entry is x, z and yaw, in world terms and not relative to the
                    // stop. The jeep shares the stop's parent, so it is hidden along with a
                    // holder.
                    var j = b.Data.Jeeps[i];
                    var jeep = StoryKit.Jeep(site.Stop.Parent!, "ArmyJeep" + (i + 1), new Vector3(j[0], 0.06f, j[1]), j[2]);
                    jeep.SetActive(false);
                    jeeps.Add(jeep);
                }
                // The stop has two jeep fields: with one entry the second is null, with none both
                // are.
                p.armyjeep1 = jeeps.Count > 0 ? jeeps[0] : null;
                p.armyjeep2 = jeeps.Count > 1 ? jeeps[1] : null;
                break;
            case dropstudents p: (p.animcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
            case dropprisoners p: (p.animcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
            case Dropforeigners p: (p.animcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
            case DropCricketTeam p: (p.animcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
            case droparmymans p:
                (p.animcamera, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas);
                // An id missing from the convoys is passed over quietly, leaving both truck fields
                // unassigned, unlike unknown arrows or opened stops, which throw.
                if (b.Data.Halts != null && convoys.TryGetValue(b.Data.Halts, out var trucks)) (p.armycar1, p.armycar2) = trucks;
                break;
            case laststop p: (p.animcam, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
            case gasstationcode p: (p.animcam, p.drivecamera, p.drivecanvas) = (site.Camera, site.DriveCamera, site.DriveCanvas); break;
        }
    }

    /// <summary>The fuel station and its two attendants, or the wash bay, its washer and the water.</summary>
    private static void Service(SceneObject parent, BuiltStop b)
    {
        var site = b.Site;
        if (b.Data.Service == "fuel")
        {
            StoryKit.FuelStation(site.Stop);
            // AtBus measures from the bus's middle, 6 m behind the stop line: z 4.6 is 1.4 m
            // behind the line and z -4.4 is 10.4 m behind it, one attendant near each pump. At x
            // -4.6 both stand 1.35 m beyond the kerb.
            Figures.Staff<workingbhai>(parent, b.Data.Id + " attendant 1", site.AtBus(-4.6f, 4.6f), b.Data.Heading + 90, WalkerLooks.For(WalkerGroup.Attendant, 0));
            Figures.Staff<workingbhaii>(parent, b.Data.Id + " attendant 2", site.AtBus(-4.6f, -4.4f), b.Data.Heading + 90, WalkerLooks.For(WalkerGroup.Attendant, 1));
        }
        else if (b.Data.Service == "wash")
        {
            StoryKit.WashBay(site.Stop);
            var washer = Figures.Staff<washingwalabhai>(parent, b.Data.Id + " washer", site.AtBus(-3.1f, -0.3f), b.Data.Heading + 90, WalkerLooks.For(WalkerGroup.Washer, 0));
            // The washer keeps the water's parent object, which is still switched off at this
            // point.
            washer.pani = Water(parent, site, b.Data.Heading);
        }
    }

    /// <summary>The wash's water: the washer's hose at the bus's side and the portal's jets on its roof.</summary>
    private static SceneObject Water(SceneObject parent, StopSite site, float heading)
    {
        var pani = parent.CreateChild("pani");
        var hose = WaterSpray.Create(pani, "Hose", site.AtBus(-2.75f, 0.1f, 1.35f), heading + 90, 1.45f);
        hose.SceneObject.SetActive(true);
        for (int i = 0; i < 2; i++)
        {
            // The two jets sit at x -1.2 and -0.1, about level with the front portal and its roof
            // brush.
            var jet = WaterSpray.Create(pani, "Portal jet " + (i + 1), site.AtBus(-1.2f + 1.1f * i, 4.3f, 4.3f), heading, 1f);
            // Replaces the rotation given at creation with a pitch of 80 degrees, ten short of
            // vertical.
            jet.Transform.Rotation = MathUtil.Euler(80, heading, 0);
            jet.SceneObject.SetActive(true);
        }
        // Hose and jets are each on beneath a parent that is off, so switching the parent alone
        // starts or stops all three together.
        pani.SetActive(false);
        return pani;
    }

    // Where boarding walkers wait, in the frame of the bus at rest (the door is at (-1.9, 4.8)): by the shelter,
    // all within a boarding's walk (5 s at 1.5 m/s) of the door.
    private static readonly Vector2[] BoardingPlaces = { new(-5.3f, 3.6f), new(-6.3f, 1.6f), new(-5.6f, -0.6f), new(-7.0f, 3.0f) };

    /// <summary>
    /// Places the walkers of one entry around the bus at rest, working out position, yaw and
    /// visibility from the entry's place before choosing looks.
    /// </summary>
    private static void Walkers(SceneObject parent, StopSite site, WalkerData w, float heading, ref int person)
    {
        for (int i = 0; i < w.Count; i++)
        {
            string name = w.Count == 1 ? w.Name : $"{w.Name} {i + 1}";
            Vector3 at;
            float yaw;
            bool hidden;
            switch (w.Place)
            {
                case "board":
                    // Places repeat after four, and the yaw grows by 12 degrees a walker: the
                    // first is turned 80 from the stop's heading, the fourth 116, and a fifth
                    // takes the first's place turned 128.
                    var p = BoardingPlaces[i % BoardingPlaces.Length];
                    (at, yaw, hidden) = (site.AtBus(p.X, p.Y), heading + 80 + 12 * i, false);
                    break;
                // The entry must give coordinates here, x then z in the bus's frame, and its
                // heading is added to the stop's.
                case "at":
                    (at, yaw, hidden) = (site.AtBus(w.At![0], w.At[1], w.Hidden ? 0.05f : 0.06f), heading + w.Heading, w.Hidden);
                    break;
                // Every other place name ends up here, alight-pairs included. All walkers after
                // the first share the second position.
                default:
                    // Alighting walkers wait hidden in the bus by the front door, the second a step behind the first.
                    (at, yaw, hidden) = (i == 0 ? site.AtBus(-1.3f, 4.6f, 0.05f) : site.AtBus(-0.7f, 5.4f, 0.05f), heading, true);
                    break;
            }
            var looks = Looks(w, i, ref person);
            Walker(parent, w.Class, name, at, yaw, hidden, looks);
        }
    }

    /// <summary>
    /// The looks of the i-th walker of an entry: a given index counts up per walker; a passenger without an index
    /// takes the level's next passenger look, so that no two passengers of a level look alike.
    /// </summary>
    private static FigureLook[] Looks(WalkerData w, int i, ref int person)
    {
        // Pairs always get two looks, even if the entry lists one; otherwise there is one for each
        // listed text.
        var looks = new FigureLook[w.Place == "alight-pairs" ? 2 : w.Looks.Count];
        for (int k = 0; k < looks.Length; k++)
        {
            // A short list repeats its last text. A pairs entry with no texts would index -1 and
            // throw.
            string text = w.Looks[Math.Min(k, w.Looks.Count - 1)];
            // The text must parse: a null result throws here.
            var (group, index) = LevelCheck.ParseLook(text)!.Value;
            bool explicitIndex = text.Contains(':');
            // With texts ending in :0 and :1, walker 0 gets looks 0 and 1, and walker 1 gets 0+2
            // and 1+2, so 2 and 3. An explicit index leaves the passenger counter alone. Other
            // groups without an index count by walker, or 2i+k in pairs, which again gives walker
            // 1 looks 2 and 3.
            int look = explicitIndex ? index + i * looks.Length
                : group == WalkerGroup.Passenger ? person++
                : w.Place == "alight-pairs" ? 2 * i + k : i;
            looks[k] = WalkerLooks.For(group, look);
        }
        return looks;
    }

    /// <summary>
    /// Maps the class name to a type argument, which must be known at compile time; an unknown name
    /// throws instead of leaving a walker out.
    /// </summary>
    private static void Walker(SceneObject parent, string cls, string name, Vector3 at, float yaw, bool hidden, FigureLook[] looks)
    {
        // Only the creation matters, so the result is discarded. The cast in the first arm gives
        // the switch a common type for its otherwise unrelated results.
        _ = cls switch
        {
            "passengercode" => (Component)Figures.Walker<passengercode>(parent, name, at, yaw, hidden, looks),
            "passengercodestop2" => Figures.Walker<passengercodestop2>(parent, name, at, yaw, hidden, looks),
            "studentcode" => Figures.Walker<studentcode>(parent, name, at, yaw, hidden, looks),
            "prisonpolicecode" => Figures.Walker<prisonpolicecode>(parent, name, at, yaw, hidden, looks),
            "foreignerscode" => Figures.Walker<foreignerscode>(parent, name, at, yaw, hidden, looks),
            "armyofficerspicked" => Figures.Walker<armyofficerspicked>(parent, name, at, yaw, hidden, looks),
            "passengerdropcode" => Figures.Walker<passengerdropcode>(parent, name, at, yaw, hidden, looks),
            "cricketteamdroped" => Figures.Walker<cricketteamdroped>(parent, name, at, yaw, hidden, looks),
            "studentsdroped" => Figures.Walker<studentsdroped>(parent, name, at, yaw, hidden, looks),
            "prisonersdroped" => Figures.Walker<prisonersdroped>(parent, name, at, yaw, hidden, looks),
            "prisonersssdroped" => Figures.Walker<prisonersssdroped>(parent, name, at, yaw, hidden, looks),
            "foreignersdroped" => Figures.Walker<foreignersdroped>(parent, name, at, yaw, hidden, looks),
            "laboursdropcode" => Figures.Walker<laboursdropcode>(parent, name, at, yaw, hidden, looks),
            "armymandroped" => Figures.Walker<armymandroped>(parent, name, at, yaw, hidden, looks),
            "armymanndropedd" => Figures.Walker<armymanndropedd>(parent, name, at, yaw, hidden, looks),
            "passengerdropall" => Figures.Walker<passengerdropall>(parent, name, at, yaw, hidden, looks),
            "passengerdropall2" => Figures.Walker<passengerdropall2>(parent, name, at, yaw, hidden, looks),
            _ => throw new ArgumentException($"No walker class \"{cls}\"."),
        };
    }
}
