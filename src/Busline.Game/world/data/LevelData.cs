namespace Busline.Game.world.data;

/// <summary>
/// One level file (content/levels/MODE-NN.json): where the bus starts, the way to go, the goal, the failure zones,
/// the stops and road events, and how the level opens. Positions are in metres in the world's frame.
/// </summary>
public sealed class LevelData
{
    /// <summary>"career", "hill" or "stunt".</summary>
    public required string Mode { get; init; }
    public required int Number { get; init; }
    public required string Title { get; init; }
    public required string Mission { get; init; }
    /// <summary>Name of the world file the level is played in.</summary>
    public required string World { get; init; }
    /// <summary>"morning", "noon", "evening" or "night".</summary>
    public string TimeOfDay { get; set; } = "noon";
    public required PoseData Start { get; init; }
    public required RouteData Route { get; init; }
    public required ZoneData Goal { get; init; }
    public List<ZoneData> Failures { get; set; } = new();
    public List<ConeRowData> Cones { get; set; } = new();
    public ParkingData? Parking { get; set; }
    public List<StopData> Stops { get; set; } = new();
    public List<EventData> Events { get; set; } = new();
    /// <summary>Traffic cars per kilometre of lane while this level runs (the world's own figure when absent).</summary>
    public float? TrafficDensity { get; set; }
    /// <summary>Height of the follow camera when the mode's default is not used.</summary>
    public float? CameraHeight { get; set; }
    /// <summary>Seconds on the clock when the player can first drive (the mode's own figure when absent).</summary>
    public float? Countdown { get; set; }
    public CutsceneData? Cutscene { get; set; }
    /// <summary>Parked vehicles and crates the hill buses count hits on, like cones.</summary>
    public List<ObstacleData> Obstacles { get; set; } = new();
}

/// <summary>A solid box the bus must not touch (tagged "parkhurdle"): its centre, size, heading and material.</summary>
public sealed class ObstacleData
{
    public required string Name { get; init; }
    public required float[] Center { get; init; }
    public required float[] Size { get; init; }
    public float Heading { get; set; }
    public string Material { get; set; } = "steel";
}

/// <summary>A position and a heading in degrees about up (0 along +z, 90 along +x).</summary>
public sealed class PoseData
{
    public required float[] Position { get; init; }
    public float Heading { get; set; }
}

/// <summary>The way through the level that the guidance gates and the autopilot follow.</summary>
public sealed class RouteData
{
    public required float CruiseKmh { get; init; }
    public required List<float[]> Points { get; init; }
    /// <summary>Ids of the stops the bus pulls in at, in order.</summary>
    public List<string> Halts { get; set; } = new();
    /// <summary>Width of the guidance gates (the road's width), when not the default.</summary>
    public float? GateWidth { get; set; }
    /// <summary>How fast the autopilot takes each stretch (km/h, one per stretch between points; the cruise speed when absent).</summary>
    public List<float>? Speeds { get; set; }
}

/// <summary>A box-shaped trigger: a goal or a failure zone.</summary>
public sealed class ZoneData
{
    /// <summary>
    /// The component the zone carries (a goal or failure trigger class). A "parkingcheckpointhit" goal is a solid
    /// buffer that completes the level when the bus touches it.
    /// </summary>
    public required string Kind { get; init; }
    public required float[] Position { get; init; }
    public required float[] Size { get; init; }
    /// <summary>What the player is told when the bus enters a failure zone.</summary>
    public string? Reason { get; set; }
    /// <summary>Drawn as a glowing box (goals green, failure zones red).</summary>
    public bool Marked { get; set; } = true;
    /// <summary>Degrees about up, so that a zone can lie along a road that does not run north.</summary>
    public float Heading { get; set; }
}

/// <summary>A row of traffic cones from one point to another, one every <see cref="Step"/> metres.</summary>
public sealed class ConeRowData
{
    public required float[] From { get; init; }
    public required float[] To { get; init; }
    public required float Step { get; init; }
}

/// <summary>The bay marked on the ground before a parking goal (the goal itself is the buffer the bus noses into).</summary>
public sealed class ParkingData
{
    public required float[] Bay { get; init; }
    public required float[] BaySize { get; init; }
}

/// <summary>
/// A stop on the way: the component class, where its stop line is, the group's colour, the camera shot while the
/// bus is held, and the people there.
/// </summary>
public sealed class StopData
{
    public required string Id { get; init; }
    /// <summary>The stop's component class (pickupcode, dropstudents, gasstationcode, ...).</summary>
    public required string Class { get; init; }
    /// <summary>"passengers", "students", "prisoners", "army", "tourists", "cricket", "fuel", "wash" or "police".</summary>
    public required string Colour { get; init; }
    public required float[] Position { get; init; }
    public float Heading { get; set; }
    /// <summary>"boarding", "alighting", "fuel" or "wash".</summary>
    public required string Shot { get; init; }
    public required float Hold { get; init; }
    /// <summary>"fuel" adds the fuel station and its attendants, "wash" the wash bay and the washer.</summary>
    public string? Service { get; set; }
    public List<WalkerData> Walkers { get; set; } = new();
    /// <summary>Ids of the stops whose arrows this stop's guidance uses, in the order of its arrow fields.</summary>
    public List<string> Arrows { get; set; } = new();
    /// <summary>Id of a stop that stays switched off until this one has been served.</summary>
    public string? Opens { get; set; }
    /// <summary>Army jeeps that appear once this stop has been served: x, z and heading each.</summary>
    public List<float[]> Jeeps { get; set; } = new();
    /// <summary>Id of the convoy event whose trucks halt when this stop is served.</summary>
    public string? Halts { get; set; }
    /// <summary>A sign board by the stop: x, z (world), heading, width, height.</summary>
    public float[]? Board { get; set; }
    /// <summary>The board's colour when not the stop's own.</summary>
    public string? BoardColour { get; set; }
}

/// <summary>
/// People at a stop: <see cref="Count"/> walkers of a component class. "board" places them on the pavement by the
/// shelter; "alight" and "alight-pairs" hide them in the bus by the door; "at" puts one walker at
/// <see cref="At"/> (x, z in the frame of the bus at rest, kerb at -x) with the given looks.
/// </summary>
public sealed class WalkerData
{
    public required string Class { get; init; }
    public required string Name { get; init; }
    public required string Place { get; init; }
    public int Count { get; set; } = 1;
    /// <summary>Group of each person ("Passenger", "Student", ...), with the look index after a colon.</summary>
    public required List<string> Looks { get; init; }
    public float[]? At { get; set; }
    public float Heading { get; set; }
    public bool Hidden { get; set; }
}

/// <summary>A road event: a tip, the toll, the convoy or a landmark the level places.</summary>
public sealed class EventData
{
    public required string Id { get; init; }
    /// <summary>"tipbusservice", "tipnextcity", "tooltax", "convoycode", "cricketground" or "umpire".</summary>
    public required string Class { get; init; }
    public required float[] Position { get; init; }
    public float[]? Size { get; set; }
    public float Heading { get; set; }
    public string? Title { get; set; }
    public string? Text { get; set; }
    /// <summary>The toll's barrier across the lane.</summary>
    public float[]? Barrier { get; set; }
    /// <summary>The convoy's loop (x, z each).</summary>
    public List<float[]> Path { get; set; } = new();
    public float Speed { get; set; } = 6.5f;
}

/// <summary>How a career level's opening cutscene is framed: shot lengths and what the last shot shows.</summary>
public sealed class CutsceneData
{
    /// <summary>Seconds of the three shots.</summary>
    public required float[] Shots { get; init; }
    /// <summary>"walkers" (the first walker of the level), "commuters", "students" or "convoy".</summary>
    public required string Last { get; init; }
    /// <summary>How many people wait in the last shot (commuters and students).</summary>
    public int Crowd { get; set; } = 4;
    /// <summary>The stand-in bus drives off in the first shot (level 1's opening).</summary>
    public bool DriveInFirstShot { get; set; }
    /// <summary>The first shot's circle round the bus: start and end angle (degrees), radius and height.</summary>
    public float[]? FirstShot { get; set; }
    /// <summary>Metres the last shot starts higher than usual.</summary>
    public float GoalShotLift { get; set; }
}
