namespace Busline.Game.world.data;

/// <summary>
/// One world file (content/worlds/NAME.json): ground, roads, junctions, buildings, trees, other boxes and the traffic
/// network, in metres. The frame: y up; +z forward ("north") as seen from the start; +x to the driver's left when
/// facing +z ("west"), so the kerb of a lane heading +z is on the -x side.
/// </summary>
public sealed class WorldData
{
    public required string Name { get; init; }
    public required float[] Fog { get; init; }
    public required float[] SkyTop { get; init; }
    /// <summary>The quiet background sound of the world: "city", "mountains" or "park" (none when absent).</summary>
    public string? Ambience { get; set; }
    /// <summary>Where the mode's buses wait before a level's start point places them.</summary>
    public required float[] BusPark { get; init; }
    public List<GroundData> Ground { get; set; } = new();
    public List<RoadData> Roads { get; set; } = new();
    public List<JunctionData> Junctions { get; set; } = new();
    public List<BuildingData> Buildings { get; set; } = new();
    public List<TreeData> Trees { get; set; } = new();
    public List<BoxData> Boxes { get; set; } = new();
    /// <summary>Zebra crossings with a pedestrian waiting at the kerb, who screams when a car runs into them.</summary>
    public List<CrossingData> Crossings { get; set; } = new();
    public TrafficData? Traffic { get; set; }
    /// <summary>Street furniture and parked cars: lamps, signs, shelters, market stalls, cars.</summary>
    public List<PropData> Props { get; set; } = new();
    /// <summary>Ground from height samples (the hills and valleys round the roads), solid as it is drawn.</summary>
    public TerrainData? Terrain { get; set; }
    /// <summary>Guard rails along a line of points (they follow slopes), solid.</summary>
    public List<RailData> Rails { get; set; } = new();
}

/// <summary>One piece of street furniture or a parked car, standing on the ground at (x, z), facing its heading.</summary>
public sealed class PropData
{
    /// <summary>"lamp", "giveway", "sign", "shelter", "stall" or "car".</summary>
    public required string Kind { get; init; }
    public required float[] Position { get; init; }
    public float Heading { get; set; }
    /// <summary>Which colour of the palette a car or a stall's awning takes.</summary>
    public int Variant { get; set; }
}

/// <summary>
/// Ground heights every <see cref="CellSize"/> metres from <see cref="Origin"/> along +x and +z (row by row, x
/// fastest). Drawn grass on the flat, rock on steep slopes and snow above <see cref="SnowLine"/>.
/// </summary>
public sealed class TerrainData
{
    public required float[] Origin { get; init; }
    public required float CellSize { get; init; }
    public required int SamplesX { get; init; }
    public required int SamplesZ { get; init; }
    public required float[] Heights { get; init; }
    public float SnowLine { get; set; } = 10000f;
    /// <summary>Where no ground is drawn: over a tunnel, whose tube the coarse samples would otherwise cut through.</summary>
    public List<TerrainHoleData> Holes { get; set; } = new();
}

/// <summary>
/// A space the drawn ground keeps out of: a footprint of size x by z metres round a centre, turned to a heading.
/// The cells over it whose ground would come below the centre's height are left undrawn.
/// </summary>
public sealed class TerrainHoleData
{
    public required float[] Center { get; init; }
    public required float[] Size { get; init; }
    public float Heading { get; set; }
}

/// <summary>A guard rail through a line of points at road level (the rail stands on them).</summary>
public sealed class RailData
{
    public required List<float[]> Points { get; init; }
}

/// <summary>Flat solid ground whose top is at the given centre.</summary>
public sealed class GroundData
{
    public required string Name { get; init; }
    public required float[] Center { get; init; }
    public required float[] Size { get; init; }
    public required string Material { get; init; }
}

/// <summary>
/// A road: its centre line as points (heights along the line make slopes and bridges), width, lanes, whether it
/// is one way, pavements either side and, for roads on a ridge, the rock under it.
/// </summary>
public sealed class RoadData
{
    public required string Id { get; init; }
    public required List<float[]> Points { get; init; }
    public required float Width { get; init; }
    public int Lanes { get; set; } = 2;
    public bool OneWay { get; set; }
    /// <summary>Width of the flush pavement on each side (0: none).</summary>
    public float Pavement { get; set; }
    public bool GuardRails { get; set; }
    /// <summary>Width of a rock ridge under the road down to the valley floor (0: none).</summary>
    public float Ridge { get; set; }
    public float RidgeFloor { get; set; } = -40f;
    public bool Dashes { get; set; } = true;
    /// <summary>Degrees the road leans into its turns (a banked curve; 0: flat across).</summary>
    public float Bank { get; set; }
    /// <summary>Spacing of the concrete pillars that carry a raised road down to <see cref="RidgeFloor"/> (0: none).</summary>
    public float Supports { get; set; }
    /// <summary>What the road is surfaced with when not asphalt (a material name: "wood" for a plank).</summary>
    public string? Surface { get; set; }
}

public sealed class JunctionData
{
    public required string Id { get; init; }
    public required float[] Position { get; init; }
    public required List<string> Roads { get; init; }
    /// <summary>"lights" or "giveway".</summary>
    public string Control { get; set; } = "giveway";
}

/// <summary>A building: footprint centre (x, z), width (x) and depth (z), height and facade style.</summary>
public sealed class BuildingData
{
    public required float[] Footprint { get; init; }
    public required float Height { get; init; }
    /// <summary>"brick", "glass" or "concrete".</summary>
    public required string Style { get; init; }
    public float Heading { get; set; }
    /// <summary>Paint of the facade (r, g, b) instead of the style's own colour, for a building the player should know.</summary>
    public float[]? Colour { get; set; }
}

public sealed class TreeData
{
    public required float[] Position { get; init; }
    public float Scale { get; set; } = 1f;
}

/// <summary>A zebra crossing over a road: its centre, the road's heading and width.</summary>
public sealed class CrossingData
{
    public required float[] Position { get; init; }
    public float Heading { get; set; }
    public required float RoadWidth { get; init; }
}

/// <summary>Any other box: water, ramps, kerbs, rock.</summary>
public sealed class BoxData
{
    public required string Name { get; init; }
    public required float[] Center { get; init; }
    public required float[] Size { get; init; }
    public required string Material { get; init; }
    public bool Solid { get; set; } = true;
    public float Heading { get; set; }
    public float Pitch { get; set; }
    /// <summary>Paint (r, g, b) instead of the material's own colour.</summary>
    public float[]? Colour { get; set; }
    /// <summary>"box" (default) or "heap": rounded overlapping mounds filling the box, such as a bank of ploughed snow.</summary>
    public string Shape { get; set; } = "box";
}

/// <summary>The traffic's lane network: end points and junctions, the roads between them, and the cars.</summary>
public sealed class TrafficData
{
    public required List<TrafficNodeData> Nodes { get; init; }
    public required List<TrafficLinkData> Links { get; init; }
    public required int Cars { get; init; }
    public required float CarsPerKilometre { get; init; }
    public float SpawnRadius { get; set; } = 250f;
    public float DespawnRadius { get; set; } = 290f;
    public int Seed { get; set; } = 1;
    /// <summary>How far from a lit junction's centre its light poles stand, beyond the lane.</summary>
    public float PoleOffset { get; set; } = 3.2f;
}

public sealed class TrafficNodeData
{
    public required string Id { get; init; }
    public required float[] Position { get; init; }
    /// <summary>Radius of a junction; absent for a dead end.</summary>
    public float? Junction { get; set; }
    public bool Lights { get; set; }
}

public sealed class TrafficLinkData
{
    public required string From { get; init; }
    public required string To { get; init; }
    /// <summary>Offset of each lane from the road's centre line.</summary>
    public required float LaneOffset { get; init; }
    /// <summary>How far back from the junction at the start end its cars stop.</summary>
    public float? StopLineAtFrom { get; set; }
    /// <summary>How far back from the junction at the far end its cars stop (and its light pole stands).</summary>
    public float? StopLineAtTo { get; set; }
}
