/*
 * Builds the bus selection screen: a walled showroom, the buses on its turntable, an orbiting
 * camera and the overlay of cards and buttons. Build makes the carselectionn component first and
 * fills its lists of buses, prices and purchase keys; BuildOverlay then reads those lists and
 * hands back the buttons, markers and notice it makes. In the lists, bus n sits at index n - 1.
 * The code here only builds the objects and sets their starting state; the buttons call methods of
 * carselectionn, which acts on the references it was given.
 */
using System.Globalization;
using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.menus;
using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>
/// The scene "CarSelection": the three buses on a turntable in a showroom that the camera orbits, each with a card
/// that tells its name and how it drives, the buy buttons and lock markers of buses 2 and 3, the cash, the
/// not-enough-cash notice, and next and back.
/// </summary>
public static class CarSelectionScene
{
    public static void Build(Scene scene)
    {
        SoundScene.AddSoundManager(scene);
        var selection = scene.CreateObject("CarSelection").AddComponent<carselectionn>();

        var content = ContentCatalog.Current;
        var turntable = BuildShowroom(scene);
        // The three lists grow together, one entry per bus, and the catalog needs a price and a
        // purchase key for every bus in the roster. All the buses stand on the same spot, so only
        // the first starts switched on; two shown at once would overlap.
        for (int n = 1; n <= BusModel.Roster.Count; n++)
        {
            var bus = ShowBus(scene, turntable, n);
            bus.SetActive(n == 1);
            selection.buses.Add(bus);
            selection.prices.Add(content.Prices[n - 1]);
            selection.purchaseKeys.Add(content.PurchaseKeys[n - 1]);
        }
        // The named fields point at the same objects as the list. Bus 1 must exist, while the
        // other two stay null when the roster is shorter.
        selection.bus1 = selection.buses[0];
        selection.bus2 = selection.buses.Count > 1 ? selection.buses[1] : null;
        selection.bus3 = selection.buses.Count > 2 ? selection.buses[2] : null;

        var cameraObj = scene.CreateObject("ShowroomCamera");
        cameraObj.Tag = "MainCamera";
        cameraObj.Transform.Position = new Vector3(8.5f, 4.4f, -11.5f);
        cameraObj.Transform.LookAt(new Vector3(0, 0.4f, 0));
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = new Color(0.05f, 0.06f, 0.10f);
        // The turntable, not a bus, is the orbit's centre, so changing the bus on show leaves the
        // camera's target as it is.
        cameraObj.AddComponent<CameraRotation>().vehicleRoot = turntable;

        // Comes last because the overlay makes one card per entry in selection.buses and reads
        // selection.prices.
        BuildOverlay(scene, selection);
    }

    /// <summary>Floor, turntable, back walls and light; returns the turntable, the point the camera orbits.</summary>
    private static SceneObject BuildShowroom(Scene scene)
    {
        var room = scene.CreateObject("Showroom");
        var light = room.AddComponent<SceneLighting>();
        light.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));
        light.SunColor = new Color(1f, 0.96f, 0.9f);
        light.SkyAmbient = new Color(0.45f, 0.48f, 0.58f);
        light.GroundAmbient = new Color(0.22f, 0.2f, 0.2f);
        light.FogColor = new Color(0.05f, 0.06f, 0.10f);
        light.FogEnabled = false;

        var floor = room.CreateChild("Floor", new Vector3(0, -0.02f, 0));
        MeshRenderer.Add(floor, MeshFactory.Plane(90, 90, "showroom-floor"), new Material("showroom-floor", new Color(0.16f, 0.17f, 0.21f), TexturePattern.Checker) { TextureScale = 0.25f }).IsStatic = true;
        var wallMat = new Material("showroom-wall", new Color(0.20f, 0.22f, 0.30f));
        // The room is closed on all four sides because the orbiting camera can face any of them.
        // The walls are 1 thick and centred 26 out, so their inner faces lie at 25.5, well beyond
        // the camera's starting distance of about 14.3 from the centre.
        Block(room, "WallBack", new Vector3(0, 6, 26), new Vector3(60, 12, 1), wallMat);
        Block(room, "WallLeft", new Vector3(-26, 6, 0), new Vector3(1, 12, 60), wallMat);
        Block(room, "WallRight", new Vector3(26, 6, 0), new Vector3(1, 12, 60), wallMat);
        Block(room, "WallFront", new Vector3(0, 6, -26), new Vector3(60, 12, 1), wallMat);
        // Unlit keeps the stripe's colour the same on every wall, whichever way the light falls.
        // Each strip is 0.2 thick and centred at 25.4, so it reaches from 25.3 to 25.5 and rests
        // against the wall's inner face.
        var stripe = new Material("showroom-stripe", new Color(0.98f, 0.74f, 0.10f)) { Unlit = true };
        Block(room, "StripeBack", new Vector3(0, 3, 25.4f), new Vector3(60, 0.3f, 0.2f), stripe);
        Block(room, "StripeLeft", new Vector3(-25.4f, 3, 0), new Vector3(0.2f, 0.3f, 60), stripe);
        Block(room, "StripeRight", new Vector3(25.4f, 3, 0), new Vector3(0.2f, 0.3f, 60), stripe);
        Block(room, "StripeFront", new Vector3(0, 3, -25.4f), new Vector3(60, 0.3f, 0.2f), stripe);

        var turntable = scene.CreateObject("Turntable");
        var disc = turntable.CreateChild("Disc", new Vector3(0, 0.1f, 0));
        MeshRenderer.Add(disc, MeshFactory.Cylinder(9f, 0.2f, 48, "turntable"), new Material("turntable", new Color(0.34f, 0.36f, 0.42f))).IsStatic = true;
        // Slightly wider than the disc and half as high, so it shows as a bright ring round the
        // disc's foot.
        var rim = turntable.CreateChild("Rim", new Vector3(0, 0.05f, 0));
        MeshRenderer.Add(rim, MeshFactory.Cylinder(9.4f, 0.1f, 48, "turntable-rim"), stripe).IsStatic = true;
        return turntable;
    }

    /// <summary>
    /// The size goes into the mesh itself and the object's scale is left alone; the center is
    /// relative to the parent.
    /// </summary>
    private static void Block(SceneObject parent, string name, Vector3 center, Vector3 size, Material material)
    {
        var o = parent.CreateChild(name, center);
        MeshRenderer.Add(o, MeshFactory.Box(size, name), material).IsStatic = true;
    }

    /// <summary>A bus standing on the turntable: built as the drivable bus, but held still and deaf to the controls.</summary>
    private static SceneObject ShowBus(Scene scene, SceneObject turntable, int number)
    {
        // The height of 0.2 is the top of the disc, which is 0.2 thick and centred at 0.1.
        var bus = BusFactory.CreateBus(scene, number, new Vector3(0, 0.2f, 0), 30f, turntable, "bus" + number, walkerPoints: false);
        var vehicle = bus.GetComponent<BusVehicle>()!;
        vehicle.Enabled = false;
        vehicle.AcceptsInput = false;
        var body = bus.GetComponent<RigidBody>()!;
        // A static body isn't moved by gravity or contacts, so the bus stays where it was placed
        // although its vehicle component is off and no longer drives it.
        body.BodyType = BodyType.Static;
        body.FreezeAll();
        return bus;
    }

    /// <summary>
    /// Order matters here: the next button is made before the lock markers, because each marker is
    /// added to the button's locks and its cover has to lie on top of the button.
    /// </summary>
    private static void BuildOverlay(Scene scene, carselectionn s)
    {
        var canvas = GameUi.Canvas(scene, "CarSelectionCanvas");
        // A soft shade along the top keeps the writing readable over the showroom.
        var top = UIBuilder.Panel(canvas, "TopShade", Anchor.Top, Vector2.Zero, new Vector2(1280, 130), new Color(0.02f, 0.03f, 0.07f, 0.55f), ImageShape.Rectangle);
        top.GetComponent<Image>()!.BlocksPointer = false;

        GameUi.IconButton(canvas, "BackButton", UIIcon.ArrowLeft, Anchor.TopLeft, new Vector2(36, 28), s, nameof(carselectionn.onbackbtnclick), 80);
        MenuArt.Title(canvas, "CarTitle", "CHOOSE YOUR BUS", Anchor.Top, new Vector2(0, 30), new Vector2(700, 70), 54f, GameUi.Accent);
        s.cashshow = GameUi.Plate(canvas, "CashShow", UIIcon.Coin, Anchor.TopRight, new Vector2(-36, 34), new Vector2(250, 64), "0");

        GameUi.IconButton(canvas, "LeftButton", UIIcon.ArrowLeft, Anchor.Left, new Vector2(36, -40), s, nameof(carselectionn.leftbtnclick), 96);
        GameUi.IconButton(canvas, "RightButton", UIIcon.ArrowRight, Anchor.Right, new Vector2(-36, -40), s, nameof(carselectionn.rightbtnclick), 96);

        // One card per bus, shown while its bus is on show.
        var cards = canvas.AddComponent<ShowWith>();
        var content = ContentCatalog.Current;
        cards.sources.AddRange(s.buses);
        for (int n = 1; n <= s.buses.Count; n++) cards.targets.Add(BusCard(canvas, n, content.Prices[n - 1], content.Taglines[n - 1]));

        var nextObj = UIBuilder.Panel(canvas, "NextButton", Anchor.BottomRight, new Vector2(-40, -40), new Vector2(250, 88), GameUi.Good);
        nextObj.GetComponent<Image>()!.CornerRadius = 22f;
        // The click goes through ActionButton.Press, which calls nextbtnclick only while none of
        // the markers in its locks is shown. That is how an unbought bus keeps the player from
        // going on.
        var next = nextObj.AddComponent<ActionButton>();
        next.onPress = s.nextbtnclick;
        var nextButton = nextObj.AddComponent<Button>().Bind(next, nameof(ActionButton.Press));
        var nextText = UIBuilder.Label(nextObj, "NextButton Text", "NEXT", Anchor.Center, new Vector2(-18, 0), new Vector2(160, 80), 38f, GameUi.Ink);
        nextText.Bold = true;
        UIBuilder.Icon(nextObj, "NextButton Icon", UIIcon.ArrowRight, Anchor.Right, new Vector2(-22, 0), new Vector2(40, 40), GameUi.Ink);

        // Every bus but the free one has a buy button and a lock marker, shown while it is on show and unbought.
        s.buyButtons.Add(null);
        s.busLocks.Add(null);
        for (int n = 2; n <= s.buses.Count; n++)
        {
            // The object names count from the first bus for sale, so they run one behind the bus
            // number: bus 2 gets Buy1Button and Lock1.
            var buy = BuyButton(canvas, $"Buy{n - 1}Button", s.prices[n - 1], s, n);
            var marker = LockMarker(canvas, $"Lock{n - 1}");
            next.locks.Add(marker);
            // Both start hidden because bus 1, which needs no buying, is the one first on show.
            buy.SetActive(false);
            marker.SetActive(false);
            s.buyButtons.Add(buy);
            s.busLocks.Add(marker);
        }
        // As with the buses, the named fields repeat the list entries and stay null when the
        // roster has no such bus.
        s.buy1 = s.buyButtons.Count > 1 ? s.buyButtons[1] : null;
        s.buy2 = s.buyButtons.Count > 2 ? s.buyButtons[2] : null;
        s.lock1 = s.busLocks.Count > 1 ? s.busLocks[1] : null;
        s.lock2 = s.busLocks.Count > 2 ? s.busLocks[2] : null;

        s.notenoughcash = NotEnoughCash(canvas);

        // The next button is given as the panel's first control, and the back action is the same
        // method the on-screen back button calls.
        var keys = canvas.AddComponent<PanelKeys>();
        keys.first = nextButton;
        keys.back = s.onbackbtnclick;
    }

    /// <summary>The bus's name, a line about it and bars for its speed, power and grip beside the other two.</summary>
    private static SceneObject BusCard(SceneObject canvas, int n, int cost, string tagline)
    {
        var model = BusModel.ForNumber(n);
        var card = UIBuilder.Panel(canvas, "Bus" + n + "Card", Anchor.BottomLeft, new Vector2(40, -40), new Vector2(560, 206), GameUi.Sheet);
        var image = card.GetComponent<Image>()!;
        image.CornerRadius = 24f;
        image.OutlineColor = GameUi.Accent;
        image.OutlineWidth = 3f;
        image.BlocksPointer = false;
        var name = UIBuilder.Label(card, "Bus" + n + "Name", model.Name.ToUpperInvariant(), Anchor.TopLeft, new Vector2(26, 14), new Vector2(320, 52), 44f, GameUi.Accent);
        name.Bold = true;
        name.Alignment = HorizontalAlign.Left;
        // A price of zero reads FREE. The invariant culture keeps the digits and decimal points on
        // the card the same whatever the device's language.
        var price = UIBuilder.Label(card, "Bus" + n + "Price", cost == 0 ? "FREE" : cost.ToString(CultureInfo.InvariantCulture),
            Anchor.TopLeft, new Vector2(26, 62), new Vector2(200, 30), 24f, Color.White);
        price.Alignment = HorizontalAlign.Left;
        price.Bold = true;
        var line = UIBuilder.Label(card, "Bus" + n + "Tagline", tagline, Anchor.TopLeft, new Vector2(26, 94), new Vector2(520, 30), 21f, GameUi.Muted);
        line.Alignment = HorizontalAlign.Left;

        // Each bar is measured against the best value in the whole roster, so the leading bus
        // fills its bar. A bus with a top speed of 80 beside a best of 100 would get 0.8, a fill
        // of 240 out of 300 units.
        float maxSpeed = 0, maxPower = 0, maxGrip = 0;
        foreach (var other in BusModel.Roster)
        {
            maxSpeed = MathF.Max(maxSpeed, other.TopSpeedKmh);
            maxPower = MathF.Max(maxPower, other.MaxPower);
            maxGrip = MathF.Max(maxGrip, other.Grip);
        }
        Bar(card, "Bus" + n + "Speed", "SPEED", model.TopSpeedKmh.ToString("0", CultureInfo.InvariantCulture) + " km/h", model.TopSpeedKmh / maxSpeed, 132);
        // Power is held in watts and shown in kilowatts, so 200000 reads as 200 kW; the bar uses
        // the unconverted values, as only their ratio counts.
        Bar(card, "Bus" + n + "Power", "POWER", (model.MaxPower / 1000f).ToString("0", CultureInfo.InvariantCulture) + " kW", model.MaxPower / maxPower, 156);
        Bar(card, "Bus" + n + "Grip", "GRIP", model.Grip.ToString("0.00", CultureInfo.InvariantCulture), model.Grip / maxGrip, 180);
        // Matches the buses' own starting state, in which only bus 1 is on.
        if (n != 1) card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Draws one row of the card, with y as its middle line: the caption, track and value are 20,
    /// 12 and 22 high and start 10, 6 and 11 above it. The callers space the rows 24 apart, which
    /// keeps them from touching.
    /// </summary>
    private static void Bar(SceneObject card, string name, string caption, string value, float fraction, float y)
    {
        var label = UIBuilder.Label(card, name + " Caption", caption, Anchor.TopLeft, new Vector2(26, y - 10), new Vector2(100, 20), 17f, GameUi.Muted);
        label.Alignment = HorizontalAlign.Left;
        label.Bold = true;
        MenuArt.Rect(card, name + " Track", new Vector2(124, y - 6), new Vector2(300, 12), new Color(1, 1, 1, 0.15f));
        // Made after the track so that it lies over it. The lower limit of 0.05 leaves at least 15
        // units of fill, so a very weak value still shows as a bar.
        MenuArt.Rect(card, name + " Fill", new Vector2(124, y - 6), new Vector2(300 * Math.Clamp(fraction, 0.05f, 1f), 12), GameUi.Accent);
        var v = UIBuilder.Label(card, name + " Value", value, Anchor.TopLeft, new Vector2(436, y - 11), new Vector2(110, 22), 18f, Color.White);
        v.Alignment = HorizontalAlign.Left;
    }

    /// <summary>
    /// Number is the bus's number, not its list index. The button's right edge is 310 from the
    /// canvas edge and the next button reaches 290, which leaves a gap of 20; widening either means
    /// moving this one.
    /// </summary>
    private static SceneObject BuyButton(SceneObject canvas, string name, int price, carselectionn s, int number)
    {
        var obj = UIBuilder.Panel(canvas, name, Anchor.BottomRight, new Vector2(-310, -40), new Vector2(290, 88), GameUi.Accent);
        obj.GetComponent<Image>()!.CornerRadius = 22f;
        // Buses 2 and 3 buy through the screen's Buy1 and Buy2; any later bus through BuyBus.
        if (number == 2) obj.AddComponent<Button>().Bind(s, nameof(carselectionn.Buy1));
        else if (number == 3) obj.AddComponent<Button>().Bind(s, nameof(carselectionn.Buy2));
        else
        {
            var action = obj.AddComponent<ActionButton>();
            // The lambda captures this call's own number, so each later bus's button goes on
            // buying its own bus.
            action.onPress = () => s.BuyBus(number);
            obj.AddComponent<Button>().Bind(action, nameof(ActionButton.Press));
        }
        var text = UIBuilder.Label(obj, name + " Text", "BUY", Anchor.Left, new Vector2(22, 0), new Vector2(90, 80), 34f, GameUi.Ink);
        text.Bold = true;
        text.Alignment = HorizontalAlign.Left;
        UIBuilder.Icon(obj, name + " Coin", UIIcon.Coin, Anchor.Left, new Vector2(118, 0), new Vector2(40, 40), GameUi.Ink);
        var amount = UIBuilder.Label(obj, name + " Price", price.ToString(CultureInfo.InvariantCulture), Anchor.Right, new Vector2(-20, 0), new Vector2(120, 80), 34f, GameUi.Ink);
        amount.Bold = true;
        amount.Alignment = HorizontalAlign.Right;
        return obj;
    }

    /// <summary>
    /// A bus's lock marker: a "locked" badge on the corner of the bus's card and a lock laid over the next button,
    /// which does nothing while a marker shows.
    /// </summary>
    private static SceneObject LockMarker(SceneObject canvas, string name)
    {
        // Cover and badge share this full-canvas parent, so switching the one object shows or
        // hides both, and its state is what the next button's lock test reads.
        var marker = UIBuilder.Fill(canvas, name);
        // Anchor, offset and size repeat those of NextButton so that the cover hides it exactly;
        // change them together.
        var cover = UIBuilder.Panel(marker, name + " NextCover", Anchor.BottomRight, new Vector2(-40, -40), new Vector2(250, 88), MenuArt.Locked);
        var image = cover.GetComponent<Image>()!;
        image.CornerRadius = 22f;
        // The cover only looks like a barrier: the pointer passes through to the next button, and
        // it is ActionButton.Press that turns the click down.
        image.BlocksPointer = false;
        image.Color = new Color(0.10f, 0.12f, 0.18f);
        image.OutlineColor = GameUi.Muted.WithAlpha(0.6f);
        image.OutlineWidth = 2f;
        var icon = UIBuilder.Icon(cover, name + " NextCover Icon", UIIcon.Lock, Anchor.Left, new Vector2(26, 0), new Vector2(40, 40), GameUi.Muted);
        icon.GetComponent<Image>()!.BlocksPointer = false;
        var text = UIBuilder.Label(cover, name + " NextCover Text", "BUY FIRST", Anchor.Right, new Vector2(-22, 0), new Vector2(160, 80), 28f, GameUi.Muted);
        text.Bold = true;
        text.Alignment = HorizontalAlign.Right;

        // The card sits 40 units in from the bottom left and is 560 x 206; the badge hangs in its top right corner.
        var badge = UIBuilder.Panel(marker, name + " Badge", Anchor.BottomLeft, new Vector2(432, -184), new Vector2(150, 44), GameUi.Bad);
        badge.GetComponent<Image>()!.BlocksPointer = false;
        badge.GetComponent<Image>()!.CornerRadius = 22f;
        UIBuilder.Icon(badge, name + " Badge Icon", UIIcon.Lock, Anchor.Left, new Vector2(14, 0), new Vector2(26, 26), Color.White)
            .GetComponent<Image>()!.BlocksPointer = false;
        var badgeText = UIBuilder.Label(badge, name + " Badge Text", "LOCKED", Anchor.Right, new Vector2(-16, 0), new Vector2(100, 40), 22f, Color.White);
        badgeText.Bold = true;
        return marker;
    }

    /// <summary>
    /// Built hidden and handed to carselectionn through notenoughcash. It lies across the middle of
    /// the screen, so its panel lets the pointer through.
    /// </summary>
    private static SceneObject NotEnoughCash(SceneObject canvas)
    {
        var notice = UIBuilder.Panel(canvas, "NotEnoughCash", Anchor.Center, new Vector2(0, -70), new Vector2(620, 130), GameUi.Bad);
        var image = notice.GetComponent<Image>()!;
        image.BlocksPointer = false;
        image.OutlineColor = Color.White;
        image.OutlineWidth = 3f;
        var title = UIBuilder.Label(notice, "NotEnoughCash Title", "NOT ENOUGH CASH", Anchor.Top, new Vector2(0, 16), new Vector2(580, 54), 44f, Color.White);
        title.Bold = true;
        // The amount is fixed text and isn't read from the catalog, so it must be kept in step by
        // hand with what a level really pays.
        UIBuilder.Label(notice, "NotEnoughCash Text", "Finish levels to earn 500 each", Anchor.Top, new Vector2(0, 74), new Vector2(580, 34), 24f, Color.White);
        notice.SetActive(false);
        return notice;
    }
}
