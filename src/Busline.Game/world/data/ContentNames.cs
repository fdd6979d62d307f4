/*
 * Holds the vocabularies that content values are checked against, along with the trigger classes
 * allowed in each mode. LevelCheck passes these arrays to its OneOf checks and calls ForMode to
 * learn which goal and failure kinds fit the level. The entries are matched as written, odd
 * spellings included, so renaming one here makes files that use the old name faulty.
 */
namespace Busline.Game.world.data;

/// <summary>The names a content file may use for classes, materials, colours and the like.</summary>
public static class ContentNames
{
    /// <summary>
    /// Must keep "noon", the value LevelData uses when a level names no time.
    /// </summary>
    public static readonly string[] TimesOfDay = { "morning", "noon", "evening", "night" };

    /// <summary>
    /// LevelCheck tests for "gasstationcode" by name and then demands a service.
    /// </summary>
    public static readonly string[] Stops =
    {
        "pickupcode", "pickupcodestop2", "pickstudents", "pickprisoners", "pickforeigners", "pickarmyofficers",
        "dropstudents", "dropprisoners", "Dropforeigners", "DropCricketTeam", "droparmymans", "laststop", "gasstationcode",
    };

    public static readonly string[] Walkers =
    {
        "passengercode", "passengercodestop2", "studentcode", "prisonpolicecode", "foreignerscode", "armyofficerspicked",
        "passengerdropcode", "cricketteamdroped", "studentsdroped", "prisonersdroped", "prisonersssdroped", "foreignersdroped",
        "laboursdropcode", "armymandroped", "armymanndropedd", "passengerdropall", "passengerdropall2",
    };

    /// <summary>
    /// LevelCheck branches on two of these: "at" needs coordinates, and "alight-pairs" needs
    /// exactly two looks.
    /// </summary>
    public static readonly string[] WalkerPlaces = { "board", "alight", "alight-pairs", "at" };

    public static readonly string[] Colours = { "passengers", "students", "prisoners", "army", "tourists", "cricket", "fuel", "wash", "police" };

    public static readonly string[] Shots = { "boarding", "alighting", "fuel", "wash" };

    /// <summary>
    /// Both names also occur in Colours and Shots, but the three fields are checked independently
    /// of each other.
    /// </summary>
    public static readonly string[] Services = { "fuel", "wash" };

    /// <summary>
    /// LevelCheck decides by class which further fields an event needs, so a new entry passes with
    /// only the common checks until it is handled there.
    /// </summary>
    public static readonly string[] Events = { "tipbusservice", "tipnextcity", "tooltax", "convoycode", "cricketground", "umpire" };

    public static readonly string[] CutsceneLasts = { "walkers", "commuters", "students", "convoy" };

    public static readonly string[] BoxShapes = { "box", "heap" };

    /// <summary>
    /// Must keep "steel", the default material of an obstacle.
    /// </summary>
    public static readonly string[] Materials = { "asphalt", "kerb", "grass", "rock", "water", "brick", "glass", "concrete", "wood", "ramp", "steel", "container", "crane", "snow" };

    public static readonly string[] BuildingStyles = { "brick", "glass", "concrete" };

    public static readonly string[] PropKinds = { "lamp", "giveway", "sign", "shelter", "stall", "car" };

    public static readonly string[] JunctionControls = { "lights", "giveway" };

    public static readonly string[] BusLooks = { "city", "coach", "mountain" };

    public static readonly string[] Ambiences = { "city", "mountains", "park" };

    /// <summary>The goal and failure trigger classes each mode uses.</summary>
    public static (string[] Goals, string Failure) ForMode(string mode) => mode switch
    {
        ContentLoader.Career => (new[] { "storycheckpointcomplete" }, "missionfailed"),
        ContentLoader.Hill => (new[] { "hilldrivecheckpointcomplete" }, "hilldrivefailed"),
        _ => (new[] { "StuntComplete", "parkingcheckpointhit" }, "FailedTrig"),
    };
}
