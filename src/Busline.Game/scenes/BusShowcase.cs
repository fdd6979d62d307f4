using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;

namespace Busline.Game.scenes;

/// <summary>
/// The three buses side by side on an apron, for looking them over: the city bus with its doors open, the coach with
/// its hazard lights on, the mountain bus with its lights and an indicator on. "BusShowcase" is lit for noon,
/// "BusShowcaseNight" for the night. V moves the camera round them (door side, front, rear, high). "NightDrive" is the
/// city at night with the city bus to drive.
/// </summary>
public sealed class BusShowcase : Component
{
    public const string SceneName = "BusShowcase";
    public const string NightSceneName = "BusShowcaseNight";

    /// <summary>The city at night with the city bus to drive, its lights on.</summary>
    public const string NightDriveSceneName = "NightDrive";

    private static readonly (Vector3 At, Vector3 Look)[] Views =
    {
        (new Vector3(-17f, 7f, 21f), new Vector3(1.5f, 1.2f, -1f)),
        (new Vector3(-14f, 2.4f, 8.5f), new Vector3(-7f, 1.5f, 2.5f)),
        (new Vector3(3f, 3f, 25f), new Vector3(0f, 1.3f, 0f)),
        (new Vector3(12f, 4f, -22f), new Vector3(0f, 1.3f, -1f)),
        (new Vector3(-12f, 18f, 12f), new Vector3(0f, 0f, 0f)),
    };

    private int _view;

    public static void Register(SceneDirector director)
    {
        director.Register(SceneName, s => Build(s, night: false));
        director.Register(NightSceneName, s => Build(s, night: true));
        director.Register(NightDriveSceneName, BuildNightDrive);
    }

    private static void Night(SceneLighting lighting)
    {
        lighting.TimeOfDay = TimeOfDay.Night;
        lighting.SunColor = new Color(0.12f, 0.14f, 0.22f);
        lighting.SkyAmbient = new Color(0.08f, 0.09f, 0.14f);
        lighting.GroundAmbient = new Color(0.04f, 0.04f, 0.05f);
        lighting.FogColor = new Color(0.03f, 0.04f, 0.08f);
        lighting.SkyTop = new Color(0.01f, 0.01f, 0.04f);
    }

    private static void BuildNightDrive(Scene scene)
    {
        Night(scene.CreateObject("Lighting").AddComponent<SceneLighting>());
        var city = scene.CreateObject("City");
        if (world.data.ContentCatalog.Current.Worlds.TryGetValue("city", out var cityData)) world.WorldBuilder.Build(city, cityData);
        StaticBatching.Combine(city);
        BusFactory.CreateBus(scene, 1, new Vector3(-3.25f, 0.05f, -40f), 0);
        BusFactory.CreateDrivingCamera(scene);
        BusFactory.CreateControlsOverlay(scene);
        var hud = GameUi.Canvas(scene, "HUD");
        BusLampStrip.Add(hud);
        Minimap.Add(hud);
        // V looks from the driver's seat, over the dashboard, down the lit road.
        var seat = scene.CreateObject("DriverSeat");
        var camera = seat.AddComponent<Camera>();
        camera.Priority = CameraViews.ViewPriority;
        camera.FieldOfView = 68f;
        camera.NearClip = 0.1f;
        var view = seat.AddComponent<presentation.BusView>();
        view.Offset = new Vector3(0.62f, 2.3f, 0.25f);
        view.LookAt = new Vector3(0.5f, 1.6f, 30f);
        DashboardLamps.Add(seat);
        seat.SetActive(false);
        scene.CreateObject("Seat switch").AddComponent<BusShowcase>()._seat = seat;
    }

    private SceneObject? _seat;

    private static void Build(Scene scene, bool night)
    {
        var lighting = scene.CreateObject("Lighting").AddComponent<SceneLighting>();
        if (night) Night(lighting);
        var ground = scene.CreateObject("Apron");
        var grass = new Material("showcase-grass", new Color(0.33f, 0.55f, 0.25f), TexturePattern.Grass) { TextureScale = 0.25f };
        var asphalt = new Material("showcase-asphalt", new Color(0.3f, 0.3f, 0.32f), TexturePattern.Asphalt) { TextureScale = 0.2f };
        var field = ground.CreateChild("Field", new Vector3(0, -0.5f, 0));
        MeshRenderer.Add(field, MeshFactory.Box(new Vector3(300, 1, 300), "showcase-field"), grass);
        field.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(300, 1, 300);
        var apron = ground.CreateChild("Asphalt", new Vector3(0, 0.01f, 0));
        MeshRenderer.Add(apron, MeshFactory.Plane(40, 80, "showcase-apron"), asphalt);

        var buses = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            buses[i] = BusFactory.CreateBus(scene, i + 1, new Vector3(-7f + 7f * i, 0.05f, 0), 0, null, "Bus" + (i + 1), walkerPoints: false);
            buses[i].GetComponent<BusVehicle>()!.AcceptsInput = false;
        }
        var camera = scene.CreateObject("ShowcaseCamera");
        camera.AddComponent<Camera>().FieldOfView = 50f;
        var show = camera.AddComponent<BusShowcase>();
        show._buses = buses;
        show.Place();
    }

    private SceneObject[] _buses = Array.Empty<SceneObject>();
    private bool _set;

    protected override void Update()
    {
        if (_seat != null)
        {
            if (Context.Input.WasKeyPressed(Key.V)) _seat.SetActive(!_seat.ActiveSelf);
            return;
        }
        if (!_set && Clock.Time > 1.0)
        {
            // Once the buses have settled on their springs: doors, hazards, lights.
            _set = true;
            _buses[0].GetComponent<Engine.Physics.RigidBody>()!.FreezeAll();
            _buses[1].GetComponent<BusSwitches>()!.ToggleHazards();
            var mountain = _buses[2].GetComponent<BusSwitches>()!;
            if (!mountain.Headlights) mountain.ToggleHeadlights();
            mountain.SetIndicator(Indicator.Left);
        }
        if (Context.Input.WasKeyPressed(Key.V))
        {
            _view = (_view + 1) % Views.Length;
            Place();
        }
    }

    private void Place()
    {
        var (at, look) = Views[_view];
        Transform.Position = at;
        Transform.Rotation = MathUtil.LookRotation(look - at);
    }
}
