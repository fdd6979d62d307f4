using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Drives the bus: a rigid body carried by four ray-cast wheels with springs and dampers, pulled by its rear
/// wheels, braked by all four, steered by the front pair with less lock at speed (and, while the keys steer and
/// none is held, eased along the lane it is in), slowed by rolling
/// resistance and air drag. Reverses from a stand with the brake pedal held, holds still on slopes when no
/// pedal is pressed, and locks the rear wheels with the handbrake. In the air it keeps itself level so that
/// it lands on its wheels; lying on its side or roof for 3 s it is set back on its wheels where it is.
/// </summary>
public sealed class BusVehicle : Component, IPhysicsStepListener
{
    public const string PlayerTag = "Player";

    private static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    private readonly WheelState[] _wheels = new WheelState[4];
    private readonly float[] _spring = new float[4];
    private readonly float[] _damper = new float[4];
    private readonly SceneObject?[] _wheelModels = new SceneObject?[4];
    private readonly Quaternion[] _wheelBaseRotation = new Quaternion[4];
    private readonly Vector3[] _tyreImpulse = new Vector3[4];
    private readonly Vector3[] _tyreAt = new Vector3[4];
    private BusModel _model = BusModel.City;
    private int _number = 1;
    private RigidBody? _body;
    private BusSwitches? _switches;
    private PhysicsWorld? _world;
    private float _airTime;
    private float _overlaySearch;
    private float _assistWait;

    /// <summary>The bus's number as the player's choice stores it (1 free, 2 and 3 bought).</summary>
    public int BusNumber
    {
        get => _number;
        set
        {
            _number = value;
            _model = BusModel.ForNumber(value);
            if (_body != null) ApplyModel();
        }
    }

    public BusModel Model => _model;

    public VehicleInput Input { get; } = new();

    /// <summary>The on-screen controls read while they are switched on; found in the scene when not set.</summary>
    public DrivingControlsOverlay? Overlay { get; set; }

    /// <summary>The lane the steering assist eases the bus along: the active one in the scene as the bus starts, or the one a level hands over.</summary>
    public ILaneGuide? LaneGuide { get; set; }

    /// <summary>The steering the assist adds this step, -1 to 1 like <see cref="VehicleInput.Steer"/>.</summary>
    public float AssistSteer { get; private set; }

    /// <summary>When false the bus ignores the player (a cutscene drives the camera).</summary>
    public bool AcceptsInput { get; set; } = true;

    /// <summary>
    /// The player may drive: input is accepted and the driving controls are on. While a cutscene, a level's opening
    /// shot or a stop's hold has switched the controls off, the keys and the gamepad do not drive the bus either.
    /// A bus without any controls overlay in its scene is always driven from the keys.
    /// </summary>
    public bool DrivingControlsOn => AcceptsInput && (Overlay == null || Overlay.SceneObject.ActiveInHierarchy);

    public RigidBody? Body => _body;

    /// <summary>Speed along the bus's heading, m/s (negative when reversing).</summary>
    public float ForwardSpeed { get; private set; }

    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    public int GroundedWheels { get; private set; }

    /// <summary>Front-wheel steering angle in degrees, positive to the right.</summary>
    public float SteerAngleDegrees { get; private set; }

    /// <summary>Cosine of the bus's tilt from upright (1 upright, 0 on its side, -1 on its roof).</summary>
    public float Uprightness { get; private set; } = 1f;

    /// <summary>How long the bus has been lying on its side or roof.</summary>
    public float OverturnedSeconds { get; private set; }

    /// <summary>How long it lies over before it is set back on its wheels.</summary>
    public float SetBackDelay { get; set; } = 3f;

    /// <summary>Times the bus has been set back on its wheels.</summary>
    public int SetBackCount { get; private set; }

    public ReadOnlySpan<WheelState> Wheels => _wheels;

    protected override void Awake()
    {
        _body = SceneObject.GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody>();
        for (int i = 0; i < 4; i++)
        {
            _wheelModels[i] = SceneObject.FindChild(WheelNames[i]);
            _wheelBaseRotation[i] = _wheelModels[i]?.Transform.LocalRotation ?? Quaternion.Identity;
        }
        ApplyModel();
    }

    protected override void OnEnable()
    {
        _world = PhysicsWorld.Of(Scene);
        _world.AddStepListener(this);
        _airTime = 0;
        OverturnedSeconds = 0;
    }

    protected override void OnDisable()
    {
        _world?.RemoveStepListener(this);
        Input.Clear();
    }

    protected override void Start()
    {
        FindOverlay();
        // A level switched on before the bus came up; one switched on after hands its lane over itself.
        LaneGuide ??= Scene.FindComponent<ILaneGuide>();
        _switches = SceneObject.GetComponent<BusSwitches>();
    }

    /// <summary>The bus's horn, indicators, lights, doors and parking brake (none on a bus built without them).</summary>
    public BusSwitches? Switches => _switches;

    private void FindOverlay() => Overlay ??= Scene.FindComponent<DrivingControlsOverlay>(includeInactive: true);

    protected override void Update()
    {
        if (Overlay == null)
        {
            // The overlay may come with a level that is switched on later: look again now and then.
            _overlaySearch += Clock.UnscaledDeltaTime;
            if (_overlaySearch >= 1f) { _overlaySearch = 0; FindOverlay(); }
        }
        if (DrivingControlsOn) Input.Update(Context.Input, Overlay, Clock.DeltaTime, ForwardSpeed);
        else Input.Clear();
        if (Overlay != null && Overlay.IsActiveAndEnabled) Overlay.SpeedKmh = SpeedKmh;
        PlaceWheelModels();
    }

    private void ApplyModel()
    {
        var s = _model;
        var rb = _body!;
        rb.Mass = s.Mass;
        rb.CenterOfMass = s.CenterOfMass;
        rb.KeepAwake = true;
        rb.Friction = 0.4f;
        // Drag is modelled by the bus itself; only a little spin damping is left to the solver.
        rb.LinearDamping = 0f;
        rb.AngularDamping = 0.002f;

        float omega = MathF.Tau * s.SpringFrequency;
        float frontShare = (s.CenterOfMass.Z - s.RearAxleZ) / s.Wheelbase;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? 1f : -1f; // +X is the driver's left
            _wheels[i] = new WheelState
            {
                LocalMount = new Vector3(side * s.HalfTrack, s.MountHeight, front ? s.FrontAxleZ : s.RearAxleZ),
                IsFront = front,
                IsDriven = !front,
                RayDistance = s.RayLength,
                ContactNormal = Vector3.UnitY,
            };
            float corner = s.Mass * (front ? frontShare : 1f - frontShare) / 2f;
            _spring[i] = corner * omega * omega;
            _damper[i] = 2f * s.DampingRatio * MathF.Sqrt(_spring[i] * corner);
        }
    }

    // ------------------------------------------------------------------ physics

    public void OnPhysicsStep(float dt)
    {
        var rb = _body;
        var world = _world;
        if (rb == null || world == null || !rb.IsInWorld || !IsActiveAndEnabled) return;
        if (rb.IsFrozen)
        {
            ForwardSpeed = 0;
            _airTime = 0;
            OverturnedSeconds = 0;
            return;
        }

        var s = _model;
        var com = rb.WorldCenterOfMass;
        var rot = rb.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var left = Vector3.Transform(Vector3.UnitX, rot);
        var vel = rb.Velocity;
        float fwdSpeed = Vector3.Dot(vel, fwd);
        ForwardSpeed = fwdSpeed;
        Uprightness = up.Y;

        // Lying on its side or roof: after a while, put it back on its wheels.
        if (up.Y < 0.5f)
        {
            OverturnedSeconds += dt;
            if (OverturnedSeconds >= SetBackDelay)
            {
                SetBack(world, rb, com, fwd, up);
                return;
            }
        }
        else OverturnedSeconds = 0;

        // 1. Suspension rays.
        int grounded = 0, drivenGrounded = 0;
        float rayLength = s.RayLength;
        var down = -up;
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            var mount = com + Vector3.Transform(w.LocalMount - s.CenterOfMass, rot);
            // The wheels stand on the ground and fixed things only: a traffic car the bus presses against never
            // lifts a wheel off the road.
            if (world.Raycast(mount, down, rayLength, out var hit, rb, fixedOnly: true))
            {
                w.Grounded = true;
                w.RayDistance = hit.Distance;
                w.Compression = rayLength - hit.Distance;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
                grounded++;
                if (w.IsDriven) drivenGrounded++;
            }
            else
            {
                w.Grounded = false;
                w.RayDistance = rayLength;
                w.Compression = 0;
                w.Load = 0;
            }
        }
        GroundedWheels = grounded;

        // 2. Springs, dampers, bump stops and anti-roll bars give each wheel its load.
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded) continue;
            var mount = w.ContactPoint + up * w.RayDistance;
            float vUp = Vector3.Dot(rb.GetPointVelocity(mount), up);
            float f = _spring[i] * w.Compression - _damper[i] * vUp;
            if (w.Compression > s.BumpStop)
            {
                float over = w.Compression - s.BumpStop;
                f += 10f * _spring[i] * over - (vUp < 0 ? 2f * _damper[i] * vUp : 0f);
            }
            w.Load = MathF.Max(0f, f);
        }
        for (int a = 0; a < 4; a += 2)
        {
            ref var l = ref _wheels[a];
            ref var r = ref _wheels[a + 1];
            if (!l.Grounded || !r.Grounded) continue;
            float bar = s.AntiRoll * _spring[a] * (l.Compression - r.Compression);
            l.Load = MathF.Max(0f, l.Load + bar);
            r.Load = MathF.Max(0f, r.Load - bar);
        }
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref _wheels[i];
            if (!w.Grounded || w.Load <= 0) continue;
            rb.AddImpulse(up * (w.Load * dt), w.ContactPoint + up * w.RayDistance);
        }

        // 3. What the pedals ask for.
        float accel = Input.Accelerator, brakePedal = Input.Brake;
        bool handbrake = Input.Handbrake;
        const float standstill = 0.8f;
        float drive = 0f, brake = 0f;
        if (accel > 0 && brakePedal <= 0)
        {
            if (fwdSpeed < -standstill) brake = accel; else drive = accel;
        }
        else if (brakePedal > 0 && accel <= 0)
        {
            if (fwdSpeed > standstill) brake = brakePedal; else drive = -brakePedal;
        }
        else if (accel > 0 && brakePedal > 0) brake = MathF.Max(accel, brakePedal);
        bool hold = accel <= 0 && brakePedal <= 0 && MathF.Abs(fwdSpeed) < 1f;
        if (_switches != null && _switches.ParkingBrake)
        {
            // The parking brake holds the bus at a stand and brakes it hard when pulled on the move.
            drive = 0f;
            if (MathF.Abs(fwdSpeed) < 1f) hold = true;
            else brake = MathF.Max(brake, 0.6f);
        }

        float driveForce = 0f;
        if (drive > 0)
        {
            float v = MathF.Max(fwdSpeed, 0f);
            float f = MathF.Min(s.MaxDriveForce, s.MaxPower / MathF.Max(v, 0.1f));
            driveForce = drive * f * Governor(v, s.TopSpeed);
        }
        else if (drive < 0)
        {
            float v = MathF.Max(-fwdSpeed, 0f);
            driveForce = drive * s.ReverseForce * Governor(v, s.ReverseTopSpeed);
        }

        // 4. Steering: less lock at speed, so that a full turn stays within the tyres and the bus stays upright.
        float speed = MathF.Abs(fwdSpeed);
        float maxSteer = s.MaxSteerDegrees * MathUtil.Deg2Rad;
        if (speed > 1f) maxSteer = MathF.Min(maxSteer, MathF.Atan(s.Wheelbase * s.SteerLateralAcceleration / (speed * speed)));
        AssistSteer = Assist(com, fwd, fwdSpeed, maxSteer, grounded, dt);
        float steer = -Math.Clamp(Input.Steer + AssistSteer, -1f, 1f) * maxSteer; // right is a turn towards -X, clockwise seen from above
        SteerAngleDegrees = -steer * MathUtil.Rad2Deg;

        // 5. Tyres: drive, brakes, rolling resistance and sideways grip, within the friction of each wheel.
        float mass = rb.Mass;
        if (grounded > 0)
        {
            float share = mass / grounded;
            float cosS = MathF.Cos(steer), sinS = MathF.Sin(steer);
            // Every wheel works from the same state, then all push together, so neither side is favoured.
            for (int i = 0; i < 4; i++)
            {
                _tyreImpulse[i] = Vector3.Zero;
                ref var w = ref _wheels[i];
                w.SteerAngle = w.IsFront ? steer : 0f;
                w.SlipSpeed = 0f;
                if (!w.Grounded) continue;
                var n = w.ContactNormal;
                var wheelFwd = w.IsFront ? fwd * cosS + left * sinS : fwd;
                var fwdG = wheelFwd - n * Vector3.Dot(wheelFwd, n);
                if (fwdG.LengthSquared() < 1e-6f) continue;
                fwdG = Vector3.Normalize(fwdG);
                var sideG = Vector3.Cross(n, fwdG);
                var vp = rb.GetPointVelocity(w.ContactPoint);
                float vLong = Vector3.Dot(vp, fwdG);
                float vLat = Vector3.Dot(vp, sideG);
                float maxJ = s.Grip * w.Load * dt;
                bool locked = handbrake && !w.IsFront;

                float jLat = -vLat * share;
                float latLimit = locked ? maxJ * s.HandbrakeGrip : maxJ;
                jLat = Math.Clamp(jLat, -latLimit, latLimit);

                float jLong = 0f;
                if (w.IsDriven && drivenGrounded > 0 && !locked) jLong += driveForce / drivenGrounded * dt;
                float resist = s.RollingResistance * w.Load * dt;
                if (brake > 0) resist += brake * s.BrakeDeceleration * share * dt;
                if (drive == 0 && w.IsDriven && drivenGrounded > 0) resist += s.EngineBraking * mass / drivenGrounded * dt;
                if (hold || locked) resist += maxJ;
                jLong += Math.Clamp(-vLong * share, -resist, resist);

                float len = MathF.Sqrt(jLong * jLong + jLat * jLat);
                if (len > maxJ && len > 0f)
                {
                    // More asked of the tyre than it can give: it slides.
                    w.SlipSpeed = MathF.Sqrt(vLat * vLat + (locked || brake > 0.5f ? vLong * vLong : 0f));
                    float k = maxJ / len;
                    jLong *= k;
                    jLat *= k;
                }
                // Tyre forces act low, near the roll centre, rather than at the road, so cornering leans the bus gently.
                float comHeight = Vector3.Dot(com - w.ContactPoint, up);
                _tyreAt[i] = w.ContactPoint + up * (0.7f * comHeight);
                _tyreImpulse[i] = fwdG * jLong + sideG * jLat;
                w.SpinAngle = (w.SpinAngle + (locked ? 0f : vLong) / s.WheelRadius * dt) % MathF.Tau;
            }

            for (int i = 0; i < 4; i++)
                if (_tyreImpulse[i] != Vector3.Zero) rb.AddImpulse(_tyreImpulse[i], _tyreAt[i]);
        }

        // 6. Air drag.
        float vv = vel.Length();
        if (vv > 0.01f) rb.AddImpulse(vel * (-0.5f * 1.2f * s.DragArea * vv * dt));

        // 7. In the air (no wheel down, nothing touched): level out, so that the bus comes down on its wheels.
        if (grounded == 0 && !rb.IsTouching)
        {
            _airTime += dt;
            if (_airTime > 0.1f) Level(rb, up, dt);
        }
        else _airTime = 0;
    }

    /// <summary>Heading error, in radians, beyond which the assist leaves the bus alone (the driver is turning off).</summary>
    private const float AssistMaxHeadingError = 25f * MathUtil.Deg2Rad;

    /// <summary>Sideways distance from the lane's middle beyond which the assist leaves the bus alone, in metres.</summary>
    private const float AssistMaxOffset = 2.2f;

    /// <summary>The most the assist turns the front wheels, in radians.</summary>
    private const float AssistMaxAngle = 6f * MathUtil.Deg2Rad;

    /// <summary>
    /// Seconds the assist waits after a steering key is let go: a driver tapping the key through a corner is steering,
    /// and only a wheel left alone for a moment is handed back to the lane.
    /// </summary>
    private const float AssistDelay = 0.8f;

    /// <summary>
    /// While the keys steer and none has been touched for a moment, a gentle pull of the wheel towards the lane's middle
    /// and along its direction, as a driver's light hands would; off when the bus is well out of the lane, turned across
    /// it or at a corner, so a turn the driver makes is never fought.
    /// </summary>
    private float Assist(Vector3 com, Vector3 fwd, float fwdSpeed, float maxSteer, int grounded, float dt)
    {
        if (Input.SteerKeyHeld || !Input.SteeredByKeys) _assistWait = AssistDelay;
        else _assistWait = MathF.Max(0f, _assistWait - dt);
        if (!VehicleSettings.SteeringAssist || LaneGuide == null || grounded < 2 || fwdSpeed < 2f) return 0f;
        if (_assistWait > 0f || !DrivingControlsOn) return 0f;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() < 0.25f) return 0f;
        flat = Vector3.Normalize(flat);
        if (!LaneGuide.TryGuide(com, out var dir, out float offsetRight, flat)) return 0f;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-4f || MathF.Abs(offsetRight) > AssistMaxOffset) return 0f;
        dir = Vector3.Normalize(dir);
        // Positive when the lane runs to the bus's right.
        float error = MathF.Atan2(flat.X * dir.Z - flat.Z * dir.X, Vector3.Dot(flat, dir));
        if (MathF.Abs(error) > AssistMaxHeadingError) return 0f;
        // Head along the lane and close the gap to its middle over the next few bus lengths.
        float angle = 0.8f * error + MathF.Atan(0.6f * offsetRight / MathF.Max(fwdSpeed, 4f));
        angle = Math.Clamp(angle, -AssistMaxAngle, AssistMaxAngle);
        return maxSteer > 1e-3f ? angle / maxSteer : 0f;
    }

    private static float Governor(float v, float top) => Math.Clamp((top - v) / (0.04f * top), 0f, 1f);

    private static void Level(RigidBody rb, Vector3 up, float dt)
    {
        var w = rb.AngularVelocity;
        var axis = Vector3.Cross(up, Vector3.UnitY);
        float sin = axis.Length();
        float angle = MathF.Atan2(sin, up.Y);
        var wanted = sin > 1e-4f ? axis / sin * (angle * 1.5f) : Vector3.Zero;
        var yaw = Vector3.UnitY * w.Y;
        var tilt = w - yaw;
        tilt = Vector3.Lerp(tilt, wanted, 1f - MathF.Exp(-3f * dt));
        rb.AngularVelocity = yaw + tilt;
    }

    /// <summary>Puts the bus back on its wheels where it lies, facing the way it was heading.</summary>
    private void SetBack(PhysicsWorld world, RigidBody rb, Vector3 com, Vector3 fwd, Vector3 up)
    {
        var heading = new Vector3(fwd.X, 0, fwd.Z);
        if (heading.LengthSquared() < 0.01f) heading = new Vector3(-up.X, 0, -up.Z);
        if (heading.LengthSquared() < 0.01f) heading = Vector3.UnitZ;
        heading = Vector3.Normalize(heading);
        float groundY = com.Y - 1.5f;
        if (world.Raycast(com + new Vector3(0, 4f, 0), -Vector3.UnitY, 40f, out var hit, rb))
            groundY = hit.Point.Y;
        rb.Teleport(new Vector3(com.X, groundY + 0.2f, com.Z), MathUtil.LookRotation(heading, Vector3.UnitY));
        for (int i = 0; i < 4; i++)
        {
            _wheels[i].Grounded = false;
            _wheels[i].Compression = 0;
            _wheels[i].Load = 0;
        }
        OverturnedSeconds = 0;
        _airTime = 0;
        SetBackCount++;
    }

    // ------------------------------------------------------------------ looks

    private void PlaceWheelModels()
    {
        var s = _model;
        for (int i = 0; i < 4; i++)
        {
            var model = _wheelModels[i];
            if (model == null) continue;
            ref var w = ref _wheels[i];
            float drop = w.Grounded ? w.RayDistance - s.WheelRadius : s.SuspensionLength;
            model.Transform.LocalPosition = new Vector3(w.LocalMount.X, w.LocalMount.Y - drop, w.LocalMount.Z);
            model.Transform.LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle) *
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle) *
                _wheelBaseRotation[i];
        }
    }
}
