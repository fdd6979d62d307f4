using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Driving.Vehicle;

/// <summary>
/// What the player sees of the on-screen driving controls: UI shapes built under the overlay's canvas on the
/// overlay's layout rectangles (as they are when the view is built) and given their looks every frame from the
/// overlay's state. Touch buttons show the
/// left and right buttons, the steering wheel a wheel that turns with its angle, tilt a tilted phone and a marker;
/// every type shows the pedals, the handbrake and the speedometer; while the overlay hides its controls only the
/// speedometer is drawn. Held controls sink and light up. Nothing here
/// allocates per frame: the speed's number is rebuilt only when the whole km/h change.
/// </summary>
public sealed class DrivingControlsView : Component
{
    public static readonly Color Plate = new(0.06f, 0.08f, 0.12f, 0.55f);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.75f);
    public static readonly Color Lit = new(0.98f, 0.74f, 0.10f, 0.95f);
    public static readonly Color Ink = new(0.10f, 0.11f, 0.15f);
    public static readonly Color PedalFace = new(0.56f, 0.58f, 0.62f, 0.92f);
    public static readonly Color PedalRidge = new(0.22f, 0.23f, 0.26f, 0.95f);
    public static readonly Color AcceleratorLit = new(0.30f, 0.80f, 0.36f, 0.95f);
    public static readonly Color BrakeLit = new(0.92f, 0.30f, 0.24f, 0.95f);
    public static readonly Color WheelRim = new(0.12f, 0.13f, 0.16f, 0.9f);
    public static readonly Color WheelRimHeld = new(0.80f, 0.82f, 0.86f, 0.95f);
    public static readonly Color WheelSpoke = new(0.26f, 0.27f, 0.31f, 0.92f);
    public static readonly Color Dial = new(0.05f, 0.07f, 0.10f, 0.78f);
    public static readonly Color Needle = new(1f, 0.36f, 0.18f);
    public static readonly Color RedZone = new(0.95f, 0.28f, 0.22f);
    public static readonly Color Muted = new(0.75f, 0.79f, 0.86f);

    /// <summary>How far a held pedal or button sinks, in canvas units.</summary>
    public const float SinkDepth = 5f;

    /// <summary>How far the phone of the tilt indicator leans at full tilt, in degrees.</summary>
    public const float PhoneLean = 30f;

    private DrivingControlsOverlay _overlay = null!;
    /// <summary>
    /// Control is a struct, so these fields are the stored copies: Button and Pedal fill them
    /// through out parameters, and Refresh passes them on by ref.
    /// </summary>
    private Control _left, _right, _brake, _accelerator, _handbrake;
    private Image _rim = null!, _hub = null!;
    /// <summary>
    /// Entries 0 to 2 are the spokes and entry 3 is the marker at the top of the rim. The order
    /// must match _wheelBaseAngles, which Refresh reads with the same index.
    /// </summary>
    private readonly Image[] _wheelTurning = new Image[4];
    /// <summary>
    /// Angle of each turning part when the wheel is straight. Every part is laid out pointing up,
    /// so -90 gives the left spoke, 90 the right one, 180 the lower one, and 0 leaves the marker at
    /// the top.
    /// </summary>
    private readonly float[] _wheelBaseAngles = { -90f, 90f, 180f, 0f };
    private Image _phone = null!, _phoneScreen = null!;
    private UIRect _tiltMarker = null!;
    /// <summary>
    /// How far the marker travels from the middle at full tilt: half the track's length, 108.5
    /// units for an indicator 310 wide.
    /// </summary>
    private float _tiltTrackHalf;
    private Image _needle = null!;
    private Label _speed = null!;
    private float _tiltWidth;

    /// <summary>A pressable control: its housing, the face that sinks, and what lights up.</summary>
    private struct Control
    {
        public Image Housing;
        public UIRect FaceRect;
        public Image Face;
        /// <summary>
        /// Null for pedals, which carry a caption instead; Look also uses this to choose the idle
        /// outline.
        /// </summary>
        public Image? Mark;
        public Color FaceIdle, FaceHeld, MarkIdle, MarkHeld;
    }

    // ---- what the tests and the scene read ----

    /// <summary>The object under which everything is placed: the virtual 1280x720 screen of the overlay.</summary>
    public SceneObject Screen { get; private set; } = null!;

    /// <summary>
    /// Refresh switches TurnButtons, SteeringWheel and TiltIndicator on and off with the control
    /// type; it leaves Pedals and Speedometer as they are.
    /// </summary>
    public SceneObject TurnButtons { get; private set; } = null!;
    public SceneObject SteeringWheel { get; private set; } = null!;
    public SceneObject TiltIndicator { get; private set; } = null!;
    public SceneObject Pedals { get; private set; } = null!;
    public SceneObject Speedometer { get; private set; } = null!;

    public SceneObject LeftButton { get; private set; } = null!;
    public SceneObject RightButton { get; private set; } = null!;
    public SceneObject BrakePedal { get; private set; } = null!;
    public SceneObject AcceleratorPedal { get; private set; } = null!;
    public SceneObject HandbrakeButton { get; private set; } = null!;

    /// <summary>The speedometer's needle (its rotation is the needle's angle).</summary>
    public Image SpeedNeedle => _needle;

    /// <summary>The speedometer's number.</summary>
    public Label SpeedLabel => _speed;

    /// <summary>The rim's marker at the top of the wheel, which turns with the wheel.</summary>
    public Image WheelMarker => _wheelTurning[3];

    /// <summary>The phone of the tilt indicator, which leans with the tilt.</summary>
    public Image TiltPhone => _phone;

    /// <summary>The marker that slides along the tilt indicator's track.</summary>
    public UIRect TiltMarker => _tiltMarker;

    /// <summary>True when a control's face shows it held (sunk and lit).</summary>
    public bool LooksHeld(SceneObject control)
    {
        // Only the five outer control objects match. A face, an icon or a whole group passed in
        // falls through to false.
        if (control == LeftButton) return IsLit(_left);
        if (control == RightButton) return IsLit(_right);
        if (control == BrakePedal) return IsLit(_brake);
        if (control == AcceleratorPedal) return IsLit(_accelerator);
        if (control == HandbrakeButton) return IsLit(_handbrake);
        return false;
    }

    /// <summary>
    /// Reads what was last drawn rather than the overlay's flags, so the answer dates from the
    /// latest Refresh. Look sets the colour and the offset together, and both must agree.
    /// </summary>
    private static bool IsLit(in Control c) => c.Face.Color == c.FaceHeld && c.FaceRect.Offset.Y > 0;

    /// <summary>
    /// Refreshing straight after the build hides the control types not chosen and turns the needle
    /// to its angle, instead of leaving that to the first LateUpdate.
    /// </summary>
    protected override void Awake()
    {
        BuildNow();
        Refresh();
    }

    /// <summary>
    /// Makes the controls' objects now, if not yet made: called as the scene is built, so that its first frame does
    /// not make some two hundred objects; otherwise waking up makes them.
    /// </summary>
    public void BuildNow()
    {
        // Makes a second call harmless: when the scene's builder has already called this, Awake
        // finds the objects made and goes on to Refresh.
        if (_built) return;
        _built = true;
        // The overlay has to be on this object before the build, because its layout rectangles are
        // read straight away and Refresh reads its state from then on.
        _overlay = SceneObject.GetComponent<DrivingControlsOverlay>()
                   ?? throw new InvalidOperationException("The driving controls view needs the controls overlay on its object.");
        Build();
    }

    private bool _built;

    /// <summary>
    /// The overlay works out its held flags, wheel angle and tilt in Update, so the view reads them
    /// in the later pass.
    /// </summary>
    protected override void LateUpdate() => Refresh();

    // ------------------------------------------------------------------ building

    private void Build()
    {
        var o = _overlay;
        // The overlay maps the window onto a centred 1280x720 screen; so does this object, whatever the window's shape.
        Screen = SceneObject.CreateChild("OverlayScreen");
        // With this size, a child placed from the top-left at an overlay rectangle's X and Y is
        // drawn where the overlay tests the pointer, with no conversion in between.
        Screen.AddComponent<UIRect>().Place(Anchor.Center, Vector2.Zero,
            new Vector2(DrivingControlsOverlay.VirtualWidth, DrivingControlsOverlay.VirtualHeight));

        TurnButtons = Group(Screen, "TurnButtons");
        LeftButton = Button(TurnButtons, "LeftButton", o.LeftButton, UIIcon.ArrowLeft, out _, out _left);
        RightButton = Button(TurnButtons, "RightButton", o.RightButton, UIIcon.ArrowRight, out _, out _right);

        SteeringWheel = BuildWheel(Screen, o.WheelCenter, o.WheelRadius);
        TiltIndicator = BuildTilt(Screen, o.TiltIndicator);

        Pedals = Group(Screen, "Pedals");
        HandbrakeButton = BuildHandbrake(Pedals, o.HandbrakeButton);
        BrakePedal = Pedal(Pedals, "BrakePedal", o.BrakePedal, "BRAKE", BrakeLit, out _, out _brake);
        AcceleratorPedal = Pedal(Pedals, "AcceleratorPedal", o.AcceleratorPedal, "GAS", AcceleratorLit, out _, out _accelerator);

        Speedometer = BuildSpeedometer(Screen, o.Speedometer);
    }

    /// <summary>
    /// The group fills its parent, so its children keep the same coordinates as the virtual screen,
    /// while one SetActive on the group shows or hides them together.
    /// </summary>
    private static SceneObject Group(SceneObject parent, string name)
    {
        var g = parent.CreateChild(name);
        g.AddComponent<UIRect>().Fill();
        return g;
    }

    /// <summary>A child placed by its top-left corner within its parent, in canvas units.</summary>
    private static SceneObject Placed(SceneObject parent, string name, Vector2 at, Vector2 size, out UIRect rect)
    {
        // The position counts from the parent's corner, not the screen's, which is why the wheel,
        // tilt and dial parts below are laid out from 0 within their own box.
        var obj = parent.CreateChild(name);
        rect = obj.AddComponent<UIRect>().Place(Anchor.TopLeft, at, size);
        return obj;
    }

    private static SceneObject Placed(SceneObject parent, string name, Vector2 at, Vector2 size) => Placed(parent, name, at, size, out _);

    private static Image Shape(SceneObject obj, ImageShape shape, Color color, float corner = 16f)
    {
        var image = obj.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = corner;
        // The overlay does its own hit tests from the raw mouse position, so these shapes have no
        // need to catch the pointer.
        image.BlocksPointer = false;
        return image;
    }

    private static Image Bar(SceneObject parent, string name, Vector2 at, Vector2 size, Color color) =>
        Shape(Placed(parent, name, at, size), ImageShape.Rectangle, color);

    private static Label Text(SceneObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize, Color color, bool bold)
    {
        var label = Placed(parent, name, at, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        return label;
    }

    private static Vector2 At(OverlayRect r) => new(r.X, r.Y);

    private static Vector2 SizeOf(OverlayRect r) => new(r.Width, r.Height);

    /// <summary>
    /// Nests three objects: a housing that fills the overlay's rectangle and stays still, a face
    /// inside it, and an icon under the face so that it sinks along with it.
    /// </summary>
    private static SceneObject Button(SceneObject parent, string name, OverlayRect r, UIIcon icon, out UIRect rect, out Control control)
    {
        var obj = Placed(parent, name, At(r), SizeOf(r), out rect);
        var housing = Shape(obj, ImageShape.RoundedRectangle, new Color(0, 0, 0, 0.35f), 22f);
        var faceObj = obj.CreateChild(name + "Face");
        // The margin equals the sink distance, so a held face stays inside its housing: in a
        // button 140 high the face spans 5 to 135 at rest and 10 to 140 when held.
        var faceRect = faceObj.AddComponent<UIRect>().Fill(SinkDepth);
        var face = Shape(faceObj, ImageShape.RoundedRectangle, Plate, 20f);
        face.OutlineColor = Edge;
        face.OutlineWidth = 3f;
        // BuildHandbrake finds the face and this icon again by these name endings, so both places
        // must change together.
        var iconObj = faceObj.CreateChild(name + "Icon");
        iconObj.AddComponent<UIRect>().Place(Anchor.Center, Vector2.Zero, new Vector2(r.Width * 0.5f, r.Height * 0.5f));
        var mark = Shape(iconObj, ImageShape.Icon, Color.White);
        mark.Icon = icon;
        control = new Control
        {
            Housing = housing, FaceRect = faceRect, Face = face, Mark = mark,
            FaceIdle = Plate, FaceHeld = Lit, MarkIdle = Color.White, MarkHeld = Ink,
        };
        return obj;
    }

    /// <summary>
    /// Built like Button, but with ridges and a caption on the face and no mark. The caption sits
    /// under the face, so it sinks too.
    /// </summary>
    private static SceneObject Pedal(SceneObject parent, string name, OverlayRect r, string caption, Color held,
        out UIRect rect, out Control control)
    {
        var obj = Placed(parent, name, At(r), SizeOf(r), out rect);
        var housing = Shape(obj, ImageShape.RoundedRectangle, new Color(0.02f, 0.02f, 0.03f, 0.6f), 18f);
        var faceObj = obj.CreateChild(name + "Face");
        var faceRect = faceObj.AddComponent<UIRect>().Fill(SinkDepth);
        var face = Shape(faceObj, ImageShape.RoundedRectangle, PedalFace, 14f);
        face.OutlineColor = new Color(0, 0, 0, 0.5f);
        face.OutlineWidth = 2f;
        // Rubber ridges across the face, and the pedal's name below them.
        float inner = r.Width - 2 * SinkDepth, tall = r.Height - 2 * SinkDepth;
        // Sizes are shares of the face, not the housing. The 140 by 210 accelerator has a face of
        // 130 by 200, so its ridges are 91 wide and 10 high.
        float ridgeW = inner * 0.7f, ridgeH = MathF.Max(4f, tall * 0.05f);
        // Must stay at two or more, since the spacing below divides by one less than this count.
        int ridges = tall > 180 ? 6 : 5;
        float top = tall * 0.1f, span = tall * 0.62f;
        for (int i = 0; i < ridges; i++)
        {
            // Spreads the ridges evenly with the first at the top offset and the last a full span
            // below. On a face 200 high, six ridges run from 20 to 144 in steps of 24.8, which
            // leaves the bottom for the caption.
            float y = top + span * i / (ridges - 1);
            var ridge = faceObj.CreateChild(name + "Ridge" + i);
            ridge.AddComponent<UIRect>().Place(Anchor.Top, new Vector2(0, y), new Vector2(ridgeW, ridgeH));
            Shape(ridge, ImageShape.Rectangle, PedalRidge);
        }
        var textObj = faceObj.CreateChild(name + "Caption");
        // Y points down, so the negative offset lifts the caption off the face's lower edge.
        textObj.AddComponent<UIRect>().Place(Anchor.Bottom, new Vector2(0, -tall * 0.06f), new Vector2(inner, 26));
        var label = textObj.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 20f;
        label.Bold = true;
        label.Color = Ink;
        // MarkIdle and MarkHeld stay at their defaults, as Look does not read them when there is
        // no mark.
        control = new Control
        {
            Housing = housing, FaceRect = faceRect, Face = face, Mark = null,
            FaceIdle = PedalFace, FaceHeld = held,
        };
        return obj;
    }

    private SceneObject BuildHandbrake(SceneObject parent, OverlayRect r)
    {
        var obj = Button(parent, "HandbrakeButton", r, UIIcon.None, out _, out _handbrake);
        // The handbrake's mark: a ring with a P, white like the other buttons' marks while let go, so that it does
        // not read as a lit warning lamp; held, the face lights red.
        var face = obj.FindChild("HandbrakeButtonFace")!;
        var icon = face.FindChild("HandbrakeButtonIcon")!;
        icon.GetComponent<UIRect>()!.Size = new Vector2(MathF.Min(r.Width, r.Height) * 0.66f, MathF.Min(r.Width, r.Height) * 0.66f);
        var ring = icon.GetComponent<Image>()!;
        ring.Shape = ImageShape.Circle;
        ring.Color = Color.Clear;
        ring.OutlineColor = Color.White;
        ring.OutlineWidth = 4f;
        var p = icon.CreateChild("HandbrakeP");
        p.AddComponent<UIRect>().Fill();
        var label = p.AddComponent<Label>();
        label.Text = "P";
        label.FontSize = MathF.Min(r.Width, r.Height) * 0.4f;
        label.Bold = true;
        label.Color = Color.White;
        _handbrake.Mark = ring;
        _handbrake.FaceHeld = BrakeLit;
        _handbrake.MarkIdle = Color.White;
        _handbrake.MarkHeld = Color.White;
        return obj;
    }

    private SceneObject BuildWheel(SceneObject parent, Vector2 center, float radius)
    {
        // Converts centre and radius to a top-left corner and size: a centre of (200, 560) with
        // radius 140 gives a box at (60, 420), 280 across. The circle drawn is the one in which
        // the overlay lets the wheel be grabbed.
        var obj = Placed(parent, "SteeringWheel", center - new Vector2(radius, radius), new Vector2(2 * radius, 2 * radius), out _);
        _rim = Shape(obj, ImageShape.Circle, new Color(0, 0, 0, 0.18f));
        _rim.OutlineColor = WheelRim;
        _rim.OutlineWidth = radius * 0.17f;

        // Three spokes (left, right, down) and a marker at the top of the rim, all turning about the wheel's centre.
        float spokeW = radius * 0.16f, spokeL = radius * 0.86f;
        for (int i = 0; i < 3; i++)
        {
            // Each spoke starts out pointing straight up, its lower end on the wheel's centre;
            // Refresh fans the three out by their base angles.
            var spoke = Bar(obj, "Spoke" + i, new Vector2(radius - spokeW / 2, radius - spokeL), new Vector2(spokeW, spokeL), WheelSpoke);
            // The pivot is in shares of the bar's own size, so (0.5, 1) is the middle of its lower
            // end, the wheel's centre.
            spoke.RotationPivot = new Vector2(0.5f, 1f);
            _wheelTurning[i] = spoke;
        }
        float markW = radius * 0.13f, markL = radius * 0.17f;
        var marker = Bar(obj, "WheelMarker", new Vector2(radius - markW / 2, 0), new Vector2(markW, markL), Lit);
        // The pivot lies far below the bar, on the wheel's centre. With radius 140 the marker is
        // 23.8 high and the centre 140 below its top, so 140 / 23.8 gives about 5.88 bar heights.
        marker.RotationPivot = new Vector2(0.5f, radius / markL);
        _wheelTurning[3] = marker;

        float hub = radius * 0.5f;
        // The hub is left out of _wheelTurning, so its icon stays upright while the spokes turn.
        var hubObj = Placed(obj, "Hub", new Vector2(radius - hub / 2, radius - hub / 2), new Vector2(hub, hub));
        _hub = Shape(hubObj, ImageShape.Circle, WheelRim);
        _hub.OutlineColor = WheelSpoke;
        _hub.OutlineWidth = 4f;
        var icon = Placed(hubObj, "HubIcon", new Vector2(hub * 0.2f, hub * 0.2f), new Vector2(hub * 0.6f, hub * 0.6f));
        Shape(icon, ImageShape.Icon, Muted).Icon = UIIcon.SteeringWheel;
        return obj;
    }

    private SceneObject BuildTilt(SceneObject parent, OverlayRect r)
    {
        _tiltWidth = r.Width;
        var obj = Placed(parent, "TiltIndicator", At(r), SizeOf(r), out _);
        var plate = Shape(obj, ImageShape.RoundedRectangle, Plate, 20f);
        plate.OutlineColor = Edge;
        plate.OutlineWidth = 3f;

        // A phone that leans with the tilt, over a track with a sliding marker.
        float phoneH = r.Height * 0.34f, phoneW = phoneH * 1.9f;
        var phoneAt = new Vector2((r.Width - phoneW) / 2, r.Height * 0.16f);
        _phone = Bar(obj, "Phone", phoneAt, new Vector2(phoneW, phoneH), new Color(0.85f, 0.87f, 0.9f, 0.95f));
        // The margins match on opposite sides (0.1 + 0.8 + 0.1 across, 0.14 + 0.72 + 0.14 down),
        // so the screen shares the phone's centre. It is a sibling of the phone, not a child, so
        // Refresh has to turn both by the same angle.
        _phoneScreen = Bar(obj, "PhoneScreen", phoneAt + new Vector2(phoneW * 0.1f, phoneH * 0.14f),
            new Vector2(phoneW * 0.8f, phoneH * 0.72f), new Color(0.15f, 0.35f, 0.6f, 0.95f));

        float trackY = r.Height * 0.74f, trackW = r.Width * 0.7f;
        _tiltTrackHalf = trackW / 2;
        Bar(obj, "TiltTrack", new Vector2((r.Width - trackW) / 2, trackY - 3), new Vector2(trackW, 6), new Color(1, 1, 1, 0.45f));
        Bar(obj, "TiltCentre", new Vector2(r.Width / 2 - 1.5f, trackY - 12), new Vector2(3, 24), new Color(1, 1, 1, 0.6f));
        float arrow = r.Height * 0.22f;
        Shape(Placed(obj, "TiltLeft", new Vector2(r.Width * 0.02f, trackY - arrow / 2), new Vector2(arrow, arrow)), ImageShape.Icon, Muted).Icon = UIIcon.ArrowLeft;
        Shape(Placed(obj, "TiltRight", new Vector2(r.Width * 0.98f - arrow, trackY - arrow / 2), new Vector2(arrow, arrow)), ImageShape.Icon, Muted).Icon = UIIcon.ArrowRight;
        var markerObj = obj.CreateChild("TiltMarker");
        // The 11 is half the marker's size of 22 and centres it on the track. Refresh uses the
        // same 11 for the sideways position and keeps the height set here, so size and offsets
        // change together.
        _tiltMarker = markerObj.AddComponent<UIRect>().Place(Anchor.TopLeft, new Vector2(r.Width / 2 - 11, trackY - 11), new Vector2(22, 22));
        Shape(markerObj, ImageShape.Circle, Lit);
        return obj;
    }

    private SceneObject BuildSpeedometer(SceneObject parent, OverlayRect r)
    {
        var obj = Placed(parent, "Speedometer", At(r), SizeOf(r), out _);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        var c = new Vector2(r.Width / 2, r.Height / 2);
        var dial = Shape(obj, ImageShape.Circle, Dial);
        dial.OutlineColor = Edge;
        dial.OutlineWidth = 3f;

        // Ticks every 10 km/h over the needle's sweep, longer and numbered every 20, red from 100 up.
        float max = _overlay.SpeedometerMaxKmh;
        // At least one step, because the loop divides by this count and a maximum below 5 would
        // round to none. A maximum of 120 gives 12 steps and so 13 ticks.
        int steps = Math.Max(1, (int)MathF.Round(max / 10f));
        float tickTop = radius - 7f;
        for (int i = 0; i <= steps; i++)
        {
            float kmh = max * i / steps;
            // Must match the sweep in the overlay's SpeedometerNeedleDegrees, or the needle would
            // point at the wrong tick. With a maximum of 120, tick 6 stands for 60 km/h at 0
            // degrees, straight up.
            float angle = -120f + 240f * i / steps;
            bool major = i % 2 == 0;
            float len = major ? 14f : 8f, w = major ? 3f : 2f;
            var tick = Bar(obj, "Tick" + i, new Vector2(c.X - w / 2, c.Y - tickTop), new Vector2(w, len), kmh >= 100f ? RedZone : Color.White);
            tick.Rotation = angle;
            // Puts the pivot on the dial's centre, in shares of the tick's length, so the rotation
            // carries the tick round the rim. At radius 85 the top is 78 from the centre, so a
            // tick 14 long has its pivot 78 / 14, about 5.57 lengths down.
            tick.RotationPivot = new Vector2(0.5f, tickTop / len);
            if (!major) continue;
            float a = angle * MathUtil.Deg2Rad, lr = radius - 33f;
            // Angles run clockwise from straight up and y points down, hence sine for x and minus
            // cosine for y: 90 degrees gives (1, 0), to the right. Labels are moved round the dial
            // but not rotated, so their numbers stay upright.
            var p = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * lr;
            Text(obj, "TickLabel" + i, ((int)kmh).ToString(System.Globalization.CultureInfo.InvariantCulture),
                p - new Vector2(18, 9), new Vector2(36, 18), 14f, Muted, false);
        }

        float needleL = radius - 14f, tail = 12f;
        _needle = Bar(obj, "Needle", new Vector2(c.X - 2.5f, c.Y - needleL), new Vector2(5f, needleL + tail), Needle);
        // Turns the needle about the dial's centre, with a tail of 12 sticking out behind it. At
        // radius 85 it is 71 + 12 = 83 long, so the pivot lies about 0.855 of the way down.
        _needle.RotationPivot = new Vector2(0.5f, needleL / (needleL + tail));
        var hub = Placed(obj, "NeedleHub", c - new Vector2(9, 9), new Vector2(18, 18));
        Shape(hub, ImageShape.Circle, new Color(0.2f, 0.21f, 0.24f)).OutlineColor = Needle;

        _speed = Text(obj, "SpeedNumber", "0", new Vector2(c.X - 36, c.Y + radius * 0.34f), new Vector2(72, 32), 30f, Color.White, true);
        _speed.SetNumber(0);
        Text(obj, "SpeedUnit", "km/h", new Vector2(c.X - 30, c.Y + radius * 0.72f), new Vector2(60, 16), 15f, Muted, false);
        return obj;
    }

    // ------------------------------------------------------------------ every frame

    private void Refresh()
    {
        var o = _overlay;
        // Hidden controls are left undrawn; the speedometer stays.
        bool shown = o.ControlsShown;
        Show(TurnButtons, shown && o.ShowsTurnButtons);
        Show(SteeringWheel, shown && o.ShowsSteeringWheel);
        Show(TiltIndicator, shown && o.ShowsTiltIndicator);
        Show(Pedals, shown);

        Look(ref _left, o.LeftHeld);
        Look(ref _right, o.RightHeld);
        Look(ref _brake, o.BrakeHeld);
        Look(ref _accelerator, o.AcceleratorHeld);
        Look(ref _handbrake, o.HandbrakeHeld);

        if (o.ShowsSteeringWheel)
        {
            for (int i = 0; i < _wheelTurning.Length; i++) _wheelTurning[i].Rotation = _wheelBaseAngles[i] + o.WheelAngle;
            _rim.OutlineColor = o.WheelGrabbed ? WheelRimHeld : WheelRim;
            _hub.OutlineColor = o.WheelGrabbed ? Lit : WheelSpoke;
        }
        if (o.ShowsTiltIndicator)
        {
            _phone.Rotation = o.Tilt * PhoneLean;
            _phoneScreen.Rotation = o.Tilt * PhoneLean;
            _tiltMarker.Offset = new Vector2(_tiltWidth / 2 - 11 + o.Tilt * _tiltTrackHalf, _tiltMarker.Offset.Y);
        }

        _needle.Rotation = o.SpeedometerNeedleDegrees;
        _speed.SetNumber(o.SpeedKmhShown);
    }

    private static void Show(SceneObject obj, bool shown)
    {
        // Checks the object's own flag, not whether its parents are active, and so calls SetActive
        // only when the control type has changed.
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
    }

    /// <summary>
    /// The one place that sets a control's pressed look. It writes every property for both states,
    /// so nothing carries over from the frame before.
    /// </summary>
    private static void Look(ref Control c, bool held)
    {
        c.Face.Color = held ? c.FaceHeld : c.FaceIdle;
        // A control without a mark is a pedal, so it returns to the dark outline that Pedal gave
        // it; the others return to Edge. The two colours are repeated here and must follow any
        // change made in the build.
        c.Face.OutlineColor = held ? Color.White : (c.Mark != null ? Edge : new Color(0, 0, 0, 0.5f));
        c.FaceRect.Offset = new Vector2(0, held ? SinkDepth : 0);
        if (c.Mark != null)
        {
            // A circle is the handbrake's ring, whose colour is in its outline; the arrow icons
            // are coloured by their fill.
            if (c.Mark.Shape == ImageShape.Circle) c.Mark.OutlineColor = held ? c.MarkHeld : c.MarkIdle;
            else c.Mark.Color = held ? c.MarkHeld : c.MarkIdle;
        }
    }
}
