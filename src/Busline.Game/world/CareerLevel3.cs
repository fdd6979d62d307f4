using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.level;
using Busline.Game.passengers;

namespace Busline.Game.world;

/// <summary>
/// Career level 3, "The long run": one trip up the avenue from the depot to the city toll with every kind of stop
/// on the way. The bus picks up passengers at the depot and the market (where two get off), fuels, collects
/// students at the school, lets the cricket team off at the ground in the park, collects tourists at the hotel
/// (which opens the wash bay beyond it), is washed, drops the students at the college, collects a prisoner and
/// his escort at the police station and the officers at the army post (their jeeps appear and the convoy waits
/// past the crossing), and after the crossing drops the prisoners at the prison, the tourists and the labourers
/// in the old town, the officers at the barracks (the convoy halts) and the last passengers at the terminus;
/// then a tip, the toll and the goal. All stops are on the kerb side of the northbound lane.
/// </summary>
public static class CareerLevel3
{
    /// <summary>Middle of the northbound lane of the avenue.</summary>
    public const float LaneX = -3.25f;

    public const float StartZ = -10f;
    public const float GoalZ = 310f;

    // Stop lines along the lane (the bus's front comes to rest on them), one bay every 19 m.
    public const float DepotZ = 15f, MarketZ = 34f, FuelZ = 53f, SchoolZ = 72f, CricketZ = 91f, HotelZ = 110f,
        WashZ = 129f, CollegeZ = 148f, PoliceZ = 167f, ArmyPostZ = 186f, PrisonZ = 225f, OldTownZ = 244f,
        BarracksZ = 263f, TerminusZ = 282f;

    public const float BusServiceTipZ = 40f, ConvoyTriggerZ = 204f, NextCityTipZ = 288f, TollTriggerZ = 292f, TollBarrierZ = 304f;

    private static readonly Color Passengers = new(0.24f, 0.52f, 0.86f);
    private static readonly Color Students = new(0.98f, 0.78f, 0.12f);
    private static readonly Color Prisoners = new(0.95f, 0.5f, 0.1f);
    private static readonly Color Army = new(0.42f, 0.55f, 0.22f);
    private static readonly Color Tourists = new(0.72f, 0.32f, 0.85f);
    private static readonly Color Cricket = new(0.25f, 0.8f, 0.45f);
    private static readonly Color Fuel = new(0.88f, 0.16f, 0.12f);
    private static readonly Color Wash = new(0.15f, 0.6f, 0.98f);
    private static readonly Color PoliceBlue = new(0.16f, 0.24f, 0.5f);

    private const float Pickup = 5f, DropOff = 7f, LastStop = 5f, Service = 7f;

    /// <summary>Builds the level's content under its root (the root is switched on by the level manager).</summary>
    public static void Build(SceneObject level)
    {
        SmallCity.Start(level, new Vector3(LaneX, 0.05f, StartZ), 0);
        var route = LevelRoute.Add(level, 36f, Lane(StartZ), Lane(GoalZ + 12f));
        float[] halts = { DepotZ, MarketZ, FuelZ, SchoolZ, CricketZ, HotelZ, WashZ, CollegeZ, PoliceZ, ArmyPostZ, PrisonZ, OldTownZ, BarracksZ, TerminusZ };
        foreach (float z in halts) route.Halts.Add(Lane(z));

        int person = 0;

        // 1. Depot: three passengers board.
        var (depot, depotSite) = StoryKit.Stop<pickupcode>(level, "DepotStop", Lane(DepotZ), 0, Passengers, StopShot.Boarding, Pickup);
        depot.animcam = depotSite.Camera; depot.drivecamera = depotSite.DriveCamera; depot.drivecanvas = depotSite.DriveCanvas;
        Boarders<passengercode>(level, depotSite, "Depot passenger", WalkerGroup.Passenger, ref person, 3);
        StoryKit.Board(level, "Depot board", World(-14.5f, DepotZ - 8f), 90, Passengers, new Vector2(3.2f, 1.0f));

        // 2. Market: two board while one gets off.
        var (market, marketSite) = StoryKit.Stop<pickupcodestop2>(level, "MarketStop", Lane(MarketZ), 0, Passengers, StopShot.Boarding, Pickup);
        market.animcam = marketSite.Camera; market.drivecamera = marketSite.DriveCamera; market.drivecanvas = marketSite.DriveCanvas;
        Boarders<passengercodestop2>(level, marketSite, "Market passenger", WalkerGroup.Passenger, ref person, 2);
        Figures.Walker<passengerdropcode>(level, "Market leaving passenger", marketSite.AtBus(-1.3f, 4.6f, 0.05f), 0, true,
            WalkerLooks.For(WalkerGroup.Passenger, person++));

        // The bus-service tip, just before the fuel stop.
        var serviceTip = WorldKit.Trigger<tipbusservice>(level, "BusServiceTip", new Vector3(LaneX, 2f, BusServiceTipZ), new Vector3(5f, 4f, 2f));
        serviceTip.tip = StoryKit.TipPanel(level, "TipBusService", "BUS SERVICE",
            "The fuel stop is just ahead. Pull in and the attendants fill up the bus: 200 cash.", serviceTip);

        // 3. Fuel stop: two attendants work at the tyres.
        var (fuel, fuelSite) = StoryKit.Stop<gasstationcode>(level, "FuelStop", Lane(FuelZ), 0, Fuel, StopShot.Fuel, Service);
        fuel.animcam = fuelSite.Camera; fuel.drivecamera = fuelSite.DriveCamera; fuel.drivecanvas = fuelSite.DriveCanvas;

        // Guidance: the arrow over the depot stop, then the one over the market stop, then the one over the fuel stop.
        depot.arrowpointing1 = ArrowOf(depotSite);
        depot.arrowpointing2 = market.arrowpoiting2 = ArrowOf(marketSite);
        market.arrowpoiting3 = ArrowOf(fuelSite);
        market.arrowpoiting2.SetActive(false);
        market.arrowpoiting3.SetActive(false);
        StoryKit.FuelStation(fuelSite.Stop);
        Figures.Staff<workingbhai>(level, "Fuel attendant 1", fuelSite.AtBus(-4.6f, 4.6f), 90, WalkerLooks.For(WalkerGroup.Attendant, 0));
        Figures.Staff<workingbhaii>(level, "Fuel attendant 2", fuelSite.AtBus(-4.6f, -4.4f), 90, WalkerLooks.For(WalkerGroup.Attendant, 1));

        // 4. School: three students in uniform board.
        var (school, schoolSite) = StoryKit.Stop<pickstudents>(level, "SchoolStop", Lane(SchoolZ), 0, Students, StopShot.Boarding, Pickup);
        school.checkpointcamera = schoolSite.Camera; school.drivecamera = schoolSite.DriveCamera; school.drivecanvas = schoolSite.DriveCanvas;
        Boarders<studentcode>(level, schoolSite, "Student", WalkerGroup.Student, ref person, 3);
        StoryKit.Board(level, "School board", World(-14.5f, SchoolZ - 4f), 90, Students, new Vector2(3.6f, 1.2f));

        // 5. Cricket ground: the team, aboard from the depot, gets off in pairs.
        var (cricket, cricketSite) = StoryKit.Stop<DropCricketTeam>(level, "CricketGroundStop", Lane(CricketZ), 0, Cricket, StopShot.Alighting, DropOff);
        cricket.animcamera = cricketSite.Camera; cricket.drivecamera = cricketSite.DriveCamera; cricket.drivecanvas = cricketSite.DriveCanvas;
        Alighters<cricketteamdroped>(level, cricketSite, "Cricketers", WalkerGroup.Cricketer, WalkerGroup.Cricketer, 2, pairs: true);
        StoryKit.CricketGround(level, World(-29f, 56f, 0));
        Figures.Bystander(level, "Cricket umpire", World(-28.2f, 46.8f, 0.06f), 0, WalkerLooks.For(WalkerGroup.Cricketer, 7) with
        {
            Shirt = new Color(0.95f, 0.95f, 0.95f), Trousers = new Color(0.15f, 0.15f, 0.2f), Hat = HatStyle.WideBrim,
            HatColor = new Color(0.95f, 0.95f, 0.9f), Prop = FigureProp.None,
        });

        // 6. Hotel: tourists with their luggage board; once they are aboard the wash bay ahead opens.
        var (hotel, hotelSite) = StoryKit.Stop<pickforeigners>(level, "HotelStop", Lane(HotelZ), 0, Tourists, StopShot.Boarding, Pickup);
        hotel.checkpointcamera = hotelSite.Camera; hotel.drivecamera = hotelSite.DriveCamera; hotel.drivecanvas = hotelSite.DriveCanvas;
        Boarders<foreignerscode>(level, hotelSite, "Tourist", WalkerGroup.Foreigner, ref person, 3);
        StoryKit.Board(level, "Hotel board", World(-14.5f, HotelZ - 4f), 90, Tourists, new Vector2(3.6f, 1.2f));

        // 7. Wash bay (switched on by the hotel stop): the washer hoses the bus down.
        var washStation = level.CreateChild("WashStation");
        var (wash, washSite) = StoryKit.Stop<gasstationcode>(washStation, "WashStop", Lane(WashZ), 0, Wash, StopShot.Wash, Service);
        wash.animcam = washSite.Camera; wash.drivecamera = washSite.DriveCamera; wash.drivecanvas = washSite.DriveCanvas;
        StoryKit.WashBay(washSite.Stop);
        var washer = Figures.Staff<washingwalabhai>(washStation, "Washer", washSite.AtBus(-3.1f, -0.3f), 90, WalkerLooks.For(WalkerGroup.Washer, 0));
        washer.pani = Water(washStation, washSite);
        washStation.SetActive(false);
        hotel.checkpointcomplete = washStation;

        // 8. College: the students get off.
        var (college, collegeSite) = StoryKit.Stop<dropstudents>(level, "CollegeStop", Lane(CollegeZ), 0, Students, StopShot.Alighting, DropOff);
        college.animcamera = collegeSite.Camera; college.drivecamera = collegeSite.DriveCamera; college.drivecanvas = collegeSite.DriveCanvas;
        Alighters<studentsdroped>(level, collegeSite, "Student leaving", WalkerGroup.Student, WalkerGroup.Student, 2, pairs: false);
        StoryKit.Board(level, "College board", World(-14.5f, CollegeZ - 8f), 90, Students, new Vector2(3.6f, 1.2f));

        // 9. Police station: a prisoner with his escort boards, twice.
        var (police, policeSite) = StoryKit.Stop<pickprisoners>(level, "PoliceStationStop", Lane(PoliceZ), 0, Prisoners, StopShot.Boarding, Pickup);
        police.checkpointcamera = policeSite.Camera; police.drivecamera = policeSite.DriveCamera; police.drivecanvas = policeSite.DriveCanvas;
        Figures.Walker<prisonpolicecode>(level, "Prisoner and escort 1", policeSite.AtBus(-5.6f, 2.2f), 90,
            false, WalkerLooks.For(WalkerGroup.Prisoner, 0), WalkerLooks.For(WalkerGroup.Police, 0));
        Figures.Walker<prisonpolicecode>(level, "Prisoner and escort 2", policeSite.AtBus(-6.6f, -0.4f), 90,
            false, WalkerLooks.For(WalkerGroup.Prisoner, 1), WalkerLooks.For(WalkerGroup.Police, 1));
        StoryKit.Board(level, "Police board", World(-14.5f, PoliceZ - 4f), 90, PoliceBlue, new Vector2(3.6f, 1.2f));

        // 10. Army post: the officers board; then their jeeps appear and the convoy is armed.
        var (armyPost, armyPostSite) = StoryKit.Stop<pickarmyofficers>(level, "ArmyPostStop", Lane(ArmyPostZ), 0, Army, StopShot.Boarding, Pickup);
        armyPost.checkpointcamera = armyPostSite.Camera; armyPost.drivecamera = armyPostSite.DriveCamera; armyPost.drivecanvas = armyPostSite.DriveCanvas;
        Boarders<armyofficerspicked>(level, armyPostSite, "Officer", WalkerGroup.ArmyOfficer, ref person, 3);
        armyPost.armyjeep1 = StoryKit.Jeep(level, "ArmyJeep1", World(-8.2f, ArmyPostZ - 15f, 0.06f), 0);
        armyPost.armyjeep2 = StoryKit.Jeep(level, "ArmyJeep2", World(-8.2f, ArmyPostZ - 20.5f, 0.06f), 0);
        armyPost.armyjeep1.SetActive(false);
        armyPost.armyjeep2.SetActive(false);
        StoryKit.Board(level, "Army post board", World(-14.5f, ArmyPostZ - 8f), 90, Army, new Vector2(3.6f, 1.2f));

        // The convoy: two army trucks wait past the crossing and drive a loop round the east blocks once armed.
        var (truck1, truck2) = Convoy(level);
        var convoy = WorldKit.Trigger<convoycode>(level, "ConvoyTrigger", new Vector3(LaneX, 2f, ConvoyTriggerZ), new Vector3(5f, 4f, 3f));
        convoy.car1 = truck1;
        convoy.car2 = truck2;

        // 11. Prison: the prisoner gets off, and then a prisoner with his escort.
        var (prison, prisonSite) = StoryKit.Stop<dropprisoners>(level, "PrisonStop", Lane(PrisonZ), 0, Prisoners, StopShot.Alighting, DropOff);
        prison.animcamera = prisonSite.Camera; prison.drivecamera = prisonSite.DriveCamera; prison.drivecanvas = prisonSite.DriveCanvas;
        Figures.Walker<prisonersdroped>(level, "Prisoner leaving", prisonSite.AtBus(-1.3f, 4.6f, 0.05f), 0, true, WalkerLooks.For(WalkerGroup.Prisoner, 2));
        Figures.Walker<prisonersssdroped>(level, "Prisoner and escort leaving", prisonSite.AtBus(-0.7f, 5.4f, 0.05f), 0, true,
            WalkerLooks.For(WalkerGroup.Prisoner, 3), WalkerLooks.For(WalkerGroup.Police, 2));
        StoryKit.Board(level, "Prison board", World(-14.5f, PrisonZ - 8f), 90, Prisoners, new Vector2(3.6f, 1.2f));

        // 12. Old town: the tourists and the labourers get off.
        var (oldTown, oldTownSite) = StoryKit.Stop<Dropforeigners>(level, "OldTownStop", Lane(OldTownZ), 0, Tourists, StopShot.Alighting, DropOff);
        oldTown.animcamera = oldTownSite.Camera; oldTown.drivecamera = oldTownSite.DriveCamera; oldTown.drivecanvas = oldTownSite.DriveCanvas;
        Figures.Walker<foreignersdroped>(level, "Tourists leaving", oldTownSite.AtBus(-1.3f, 4.6f, 0.05f), 0, true,
            WalkerLooks.For(WalkerGroup.Foreigner, 4), WalkerLooks.For(WalkerGroup.Foreigner, 5));
        Figures.Walker<laboursdropcode>(level, "Labourer leaving", oldTownSite.AtBus(-0.7f, 5.4f, 0.05f), 0, true, WalkerLooks.For(WalkerGroup.Labourer, 0));
        StoryKit.Board(level, "Old town board", World(-14.5f, OldTownZ - 8f), 90, Tourists, new Vector2(3.6f, 1.2f));

        // 13. Barracks: the officers get off and the convoy halts wherever it is.
        var (barracks, barracksSite) = StoryKit.Stop<droparmymans>(level, "BarracksStop", Lane(BarracksZ), 0, Army, StopShot.Alighting, DropOff);
        barracks.animcamera = barracksSite.Camera; barracks.drivecamera = barracksSite.DriveCamera; barracks.drivecanvas = barracksSite.DriveCanvas;
        barracks.armycar1 = truck1;
        barracks.armycar2 = truck2;
        Figures.Walker<armymandroped>(level, "Officer leaving", barracksSite.AtBus(-1.3f, 4.6f, 0.05f), 0, true, WalkerLooks.For(WalkerGroup.ArmyOfficer, 3));
        Figures.Walker<armymanndropedd>(level, "Officers leaving", barracksSite.AtBus(-0.7f, 5.4f, 0.05f), 0, true,
            WalkerLooks.For(WalkerGroup.ArmyOfficer, 4), WalkerLooks.For(WalkerGroup.ArmyOfficer, 5));
        StoryKit.Board(level, "Barracks board", World(-14.5f, BarracksZ - 8f), 90, Army, new Vector2(3.6f, 1.2f));

        // 14. Terminus: the last passengers get off.
        var (terminus, terminusSite) = StoryKit.Stop<laststop>(level, "TerminusStop", Lane(TerminusZ), 0, Passengers, StopShot.Alighting, LastStop);
        terminus.animcam = terminusSite.Camera; terminus.drivecamera = terminusSite.DriveCamera; terminus.drivecanvas = terminusSite.DriveCanvas;
        Figures.Walker<passengerdropall>(level, "Passenger leaving", terminusSite.AtBus(-1.3f, 4.6f, 0.05f), 0, true,
            WalkerLooks.For(WalkerGroup.Passenger, person++));
        Figures.Walker<passengerdropall2>(level, "Passengers leaving", terminusSite.AtBus(-0.7f, 5.4f, 0.05f), 0, true,
            WalkerLooks.For(WalkerGroup.Passenger, person++), WalkerLooks.For(WalkerGroup.Passenger, person++));
        StoryKit.Board(level, "Terminus board", World(-14.5f, TerminusZ - 8f), 90, Passengers, new Vector2(3.6f, 1.2f));

        // The next-city tip, the toll and the goal beyond it.
        var cityTip = WorldKit.Trigger<tipnextcity>(level, "NextCityTip", new Vector3(LaneX, 2f, NextCityTipZ), new Vector3(5f, 4f, 2f));
        cityTip.tip = StoryKit.TipPanel(level, "TipNextCity", "NEXT CITY",
            "The road beyond the toll leads to the next city. The toll takes 100 cash.", cityTip);
        var toll = WorldKit.Trigger<tooltax>(level, "Toll", new Vector3(LaneX, 2f, TollTriggerZ + 1f), new Vector3(5f, 4f, 2f));
        toll.stopsign = StoryKit.TollPlaza(level, Lane(TollBarrierZ), 0);
        WorldKit.Trigger<storycheckpointcomplete>(level, "Goal", new Vector3(LaneX, 2f, GoalZ + 2f), new Vector3(5f, 4f, 4f), WorldKit.GoalGlow);
    }

    /// <summary>A point in the middle of the northbound lane.</summary>
    private static Vector3 Lane(float z) => new(LaneX, 0.02f, z);

    private static Vector3 World(float x, float z, float y = 0f) => new(x, y, z);

    /// <summary>
    /// Boarding walkers waiting on the pavement by the stop's shelter, facing the road, all within a boarding's
    /// walk (5 s at 1.5 m/s) of the door.
    /// </summary>
    private static void Boarders<T>(SceneObject level, StopSite site, string name, WalkerGroup group, ref int person, int count)
        where T : Component, new()
    {
        // Places in the frame of the bus at rest: the door is at (-1.9, 4.8).
        ReadOnlySpan<Vector2> places = stackalloc Vector2[] { new(-5.3f, 3.6f), new(-6.3f, 1.6f), new(-5.6f, -0.6f), new(-7.0f, 3.0f) };
        for (int i = 0; i < count; i++)
        {
            var p = places[i % places.Length];
            Figures.Walker<T>(level, $"{name} {i + 1}", site.AtBus(p.X, p.Y), 80 + 12 * i, false, WalkerLooks.For(group, group == WalkerGroup.Passenger ? person++ : i));
        }
    }

    /// <summary>
    /// Alighting walkers, hidden inside the bus by the front door: they show as they get off and walk to the kerb
    /// point behind the door, the second one a step behind the first.
    /// </summary>
    private static void Alighters<T>(SceneObject level, StopSite site, string name, WalkerGroup first, WalkerGroup second, int count, bool pairs)
        where T : Component, new()
    {
        for (int i = 0; i < count; i++)
        {
            var at = i == 0 ? site.AtBus(-1.3f, 4.6f, 0.05f) : site.AtBus(-0.7f, 5.4f, 0.05f);
            if (pairs)
                Figures.Walker<T>(level, $"{name} {i + 1}", at, 0, true, WalkerLooks.For(first, 2 * i), WalkerLooks.For(second, 2 * i + 1));
            else
                Figures.Walker<T>(level, $"{name} {i + 1}", at, 0, true, WalkerLooks.For(first, i));
        }
    }

    /// <summary>The wash's water: the washer's hose at the bus's side and the portal's jets on its roof.</summary>
    private static SceneObject Water(SceneObject parent, StopSite site)
    {
        var pani = parent.CreateChild("pani");
        var hose = WaterSpray.Create(pani, "Hose", site.AtBus(-2.75f, 0.1f, 1.35f), 90, 1.45f);
        hose.SceneObject.SetActive(true);
        for (int i = 0; i < 2; i++)
        {
            var jet = WaterSpray.Create(pani, "Portal jet " + (i + 1), site.AtBus(-1.2f + 1.1f * i, 4.3f, 4.3f), 0, 1f);
            jet.Transform.Rotation = MathUtil.Euler(80, 0, 0);
            jet.SceneObject.SetActive(true);
        }
        pani.SetActive(false);
        return pani;
    }

    /// <summary>The arrow over a stop's line (its fourth marker, hidden by the stop when the bus arrives).</summary>
    private static SceneObject ArrowOf(StopSite site) => site.Stop.GetChild(3);

    /// <summary>The convoy's loop and its two trucks, standing (their path movers off) where the loop starts.</summary>
    private static (SceneObject, SceneObject) Convoy(SceneObject level)
    {
        var path = level.CreateChild("ConvoyPath");
        var points = path.AddComponent<AIWayPoints>();
        // Up the avenue's southbound lane, round behind the east blocks, back along the cross street and into the avenue.
        ReadOnlySpan<Vector2> loop = stackalloc Vector2[]
        {
            new(3.25f, 218f), new(3.25f, 300f), new(3.25f, 420f), new(14f, 440f), new(40f, 444f), new(55.5f, 425f),
            new(55.5f, 300f), new(55.5f, 236f), new(55f, 203.5f), new(25f, 203.5f), new(4.5f, 207f),
        };
        for (int i = 0; i < loop.Length; i++)
        {
            var wp = path.CreateChild("Waypoint" + i);
            wp.Transform.Position = new Vector3(loop[i].X, 0.02f, loop[i].Y);
            points.waypoints.Add(wp);
        }
        var t1 = ConvoyTruck(level, "ConvoyTruck1", path, 0.3f);
        var t2 = ConvoyTruck(level, "ConvoyTruck2", path, 0.16f);
        return (t1, t2);
    }

    private static SceneObject ConvoyTruck(SceneObject level, string name, SceneObject path, float time)
    {
        var truck = StoryKit.Truck(level, name);
        var mover = truck.AddComponent<BezierMover>();
        mover.waypointscontainer = path;
        mover.tangentLengths = 5f;
        mover.speed = 6.5f;
        mover.time = time;
        var at = mover.Plot(time);
        truck.Transform.Position = at;
        truck.Transform.Rotation = MathUtil.LookRotation(mover.Plot(time + 0.001f) - at, Vector3.UnitY);
        mover.Enabled = false;
        return truck;
    }
}
