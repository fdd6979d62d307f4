using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The chase view: behind and above the bus (tag "Player" unless a target is given), at the follow camera's
/// class-wide height (pulled further back the higher it is, so that the road ahead stays in view), never looking
/// through the ground. Its heading trails the bus's by a short, fixed lag and never by more than a hard cap, so
/// that it stays behind the bus through every turn, and it keeps behind the bus's rear, looking forward, however the
/// bus moves (reversing too). While the look-back action is held and the driving controls are on, it looks back
/// over the bus from in front of it. When scenery stands between the bus and that spot (a tunnel's wall, a
/// building, a hillside, the drawn ground over a tunnel, a wall the bus backs up to), the camera comes in along the
/// line from a point above the bus's roof to just in front of it, at once, rising above the roof as it comes in (as
/// far as the room overhead allows) so that it still looks down the road over the bus, and eases back out slowly
/// once the way is clear. Moving bodies (the bus, traffic, people) and thin posts do not push it. It has the lowest
/// camera priority, so any cinematic camera that is switched on takes over.
/// </summary>
public sealed class DrivingCamera : Component
{
    /// <summary>The driving camera's priority: below every other camera.</summary>
    public const int LowestPriority = -1000;

    private Camera? _camera;
    private SceneObject? _found;
    private SceneObject? _sized;
    private RigidBody? _body;
    private BusVehicle? _vehicle;
    private float _roof;
    private float _rear;
    private float _front;
    private TerrainRenderer? _terrain;
    private float _yaw;
    private float _yawRate;
    private float _busYaw;
    private Vector3 _follow;
    private float _height;
    private float _lift;
    private float _pulled;
    private float _hold;
    private bool _snap = true;

    /// <summary>The object followed; when none is set, the active object tagged "Player".</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Distance behind the bus's middle, in metres.</summary>
    public float Distance { get; set; } = 13f;

    /// <summary>Height above the bus's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 2f;

    /// <summary>The follow height up to which the view keeps its distance and look height.</summary>
    public float BaseHeight { get; set; } = 4f;

    /// <summary>Metres the view pulls back for each metre of follow height above the base, so that it still shows the road ahead.</summary>
    public float PullBackPerMetre { get; set; } = 1.2f;

    /// <summary>Metres the look point rises for each metre of follow height above the base (the bus sits lower in the view).</summary>
    public float LookRisePerMetre { get; set; } = 0.25f;

    /// <summary>How quickly the view climbs or sinks to a new follow height and over the ground below it (per second).</summary>
    public float Sharpness { get; set; } = 5f;

    /// <summary>
    /// Seconds the view's heading trails the bus's: a critically damped follow, so that in a steady turn the view
    /// looks along the way the bus was heading this long ago.
    /// </summary>
    public float HeadingLag { get; set; } = 0.2f;

    /// <summary>The most the view's heading ever differs from the bus's, in degrees: never side-on.</summary>
    public float MaxHeadingOffset { get; set; } = 22f;

    /// <summary>How quickly the view takes up the bus's position (per second), with the bus's own motion carried along at once.</summary>
    public float FollowSharpness { get; set; } = 12f;

    /// <summary>Closest the camera comes to the ground below it.</summary>
    public float GroundClearance { get; set; } = 1.2f;

    /// <summary>Height above the top of the bus's body of the point the camera is held out from.</summary>
    public float PivotClearance { get; set; } = 0.8f;

    /// <summary>How far inside the rear end of the bus's body the point the camera is held out from lies.</summary>
    public float RearInset { get; set; } = 2f;

    /// <summary>Metres above that point the camera rises when scenery holds it in all the way (less when held in less).</summary>
    public float HeldInRise { get; set; } = 5f;

    /// <summary>How close the camera comes to scenery in its way (the radius of the sphere swept out to it).</summary>
    public float CameraRadius { get; set; } = 0.4f;

    /// <summary>Scenery narrower than this across (posts, poles, tree trunks) does not pull the camera in.</summary>
    public float ThinScenery { get; set; } = 1.2f;

    /// <summary>Seconds the camera waits, once the way is clear again, before it eases back out.</summary>
    public float PullOutDelay { get; set; } = 0.5f;

    /// <summary>How quickly it then eases back out (per second)...</summary>
    public float PullOutSharpness { get; set; } = 1.5f;

    /// <summary>... and no faster than this, in metres per second.</summary>
    public float PullOutSpeed { get; set; } = 5f;

    /// <summary>Metres the look point moves ahead of the bus for each metre the camera is held in.</summary>
    public float LookAheadPerMetre { get; set; } = 1f;

    /// <summary>The bus jumping further than this in one frame (set back on the road) puts the view straight behind it.</summary>
    public float JumpDistance { get; set; } = 8f;

    public Camera? Camera => _camera;

    /// <summary>How far in front of its free chase spot scenery holds the camera this frame, in metres.</summary>
    public float PulledIn { get; private set; }

    /// <summary>The view looks back over the bus this frame (the look-back action is held).</summary>
    public bool LookingBack { get; private set; }

    /// <summary>Degrees the view's heading trails the bus's this frame: the bus's heading less the view's, about the world's up.</summary>
    public float HeadingOffset { get; private set; }

    protected override void Awake()
    {
        _camera = SceneObject.GetComponent<Camera>() ?? SceneObject.AddComponent<Camera>();
        _camera.Priority = LowestPriority;
        _camera.FieldOfView = 60f;
    }

    protected override void OnEnable() => _snap = true;

    protected override void LateUpdate()
    {
        var target = ResolveTarget();
        if (target == null) return;
        if (!ReferenceEquals(_sized, target)) Measure(target);
        var tt = target.Transform;
        var targetPos = tt.Position;
        float dt = Clock.DeltaTime;
        if (_snap)
        {
            // The world may have been built since the last time: look for its drawn ground again.
            _terrain = Scene.FindComponent<TerrainRenderer>(includeInactive: true);
        }
        else if (Vector3.DistanceSquared(targetPos, _follow) > JumpDistance * JumpDistance)
        {
            _snap = true;
        }

        bool back = _vehicle != null && _vehicle.DrivingControlsOn && Context.Input.Bindings.IsDown(Context.Input, InputAction.LookBack);
        // Looking back and forth cuts straight to the other view.
        bool cut = _snap || back != LookingBack;
        LookingBack = back;

        FollowHeading(tt.Forward, dt);
        var heading = new Vector3(MathF.Sin(_yaw), 0, MathF.Cos(_yaw));
        var view = back ? -heading : heading;

        if (_snap) _follow = targetPos;
        else
        {
            // The bus's motion is carried along at once (no lag at speed); only what is left over is eased.
            if (_body != null) _follow += _body.Velocity * dt;
            _follow = Vector3.Lerp(_follow, targetPos, 1f - MathF.Exp(-FollowSharpness * dt));
        }
        _height = _snap ? FollowCamera.height : MathUtil.Lerp(_height, FollowCamera.height, 1f - MathF.Exp(-Sharpness * dt));

        var world = PhysicsWorld.Find(Scene);
        var ignore = _body;
        Spot(_follow, view, _height, out var desired, out var look);
        var pivot = Pivot(world, targetPos, view, back ? _front : _rear, ignore);
        float lift = world != null ? AboveGround(world, desired, pivot.Y, ignore).Y - desired.Y : 0f;
        _lift = cut ? lift : MathUtil.Lerp(_lift, lift, 1f - MathF.Exp(-Sharpness * dt));
        var free = desired + new Vector3(0, _lift, 0);

        var pos = HeldOut(world, pivot, free, ignore, dt, cut);
        pos = Rise(world, pos, pivot, Vector3.Distance(pivot, free), ignore);
        if (world != null) pos = AboveGround(world, pos, pivot.Y, ignore);
        _snap = false;
        // Held in close, the view looks on down the road over the roof rather than down onto it.
        look += view * (PulledIn * LookAheadPerMetre);

        var dir = look - pos;
        Transform.Position = pos;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// Turns the view's heading after the bus's: a critically damped follow (stable at any frame time) that trails a
    /// steady turn by <see cref="HeadingLag"/> seconds, held within <see cref="MaxHeadingOffset"/> degrees of the bus.
    /// A bus pointing straight up or down keeps the heading it had.
    /// </summary>
    private void FollowHeading(Vector3 forward, float dt)
    {
        float busYaw = forward.X * forward.X + forward.Z * forward.Z > 1e-4f ? MathF.Atan2(forward.X, forward.Z) : _busYaw;
        float busRate = dt > 0 ? WrapAngle(busYaw - _busYaw) / dt : 0f;
        _busYaw = busYaw;
        if (_snap)
        {
            _yaw = busYaw;
            _yawRate = 0f;
            HeadingOffset = 0f;
            return;
        }
        float goal = _yaw + WrapAngle(busYaw - _yaw);
        float omega = 2f / MathF.Max(HeadingLag, 1e-3f);
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = _yaw - goal;
        float step = (_yawRate + omega * change) * dt;
        _yawRate = (_yawRate - omega * step) * decay;
        float offset = WrapAngle(goal + (change + step) * decay - busYaw);
        float cap = MaxHeadingOffset * MathUtil.Deg2Rad;
        if (MathF.Abs(offset) > cap)
        {
            // Held at the cap, it turns with the bus.
            offset = MathF.CopySign(cap, offset);
            _yawRate = busRate;
        }
        _yaw = busYaw + offset;
        HeadingOffset = -offset * MathUtil.Rad2Deg;
    }

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>
    /// The camera on the line from the pivot above the bus to the free chase spot: as far out as the scenery in
    /// between lets it, at once when that comes nearer, slowly (after a pause, so a flickering hit does not shake the
    /// view) when the way clears.
    /// </summary>
    private Vector3 HeldOut(PhysicsWorld? world, Vector3 pivot, Vector3 free, RigidBody? ignore, float dt, bool cut)
    {
        var boom = free - pivot;
        float length = boom.Length();
        if (length < 1e-3f)
        {
            PulledIn = 0f;
            return free;
        }
        var dir = boom / length;
        float room = length;
        if (world != null && world.SphereCast(pivot, CameraRadius, dir, length, out var hit, ignore, fixedOnly: true, minExtent: ThinScenery))
            room = hit.Distance;
        if (_terrain is { Field: { } field } terrain && terrain.IsActiveAndEnabled && field.FirstCrossing(pivot, free, out float along))
            room = MathF.Min(room, along * length - CameraRadius);
        room = Math.Clamp(room, 0f, length);

        float need = length - room;
        if (cut || need >= _pulled)
        {
            _pulled = need;
            _hold = PullOutDelay;
        }
        else if ((_hold -= dt) <= 0f)
        {
            float ease = (_pulled - need) * (1f - MathF.Exp(-PullOutSharpness * dt)) + 0.05f * dt;
            _pulled = MathF.Max(need, _pulled - MathF.Min(ease, PullOutSpeed * dt));
        }
        PulledIn = MathF.Min(_pulled, length);
        return pivot + dir * (length - PulledIn);
    }

    /// <summary>
    /// Held in, the camera rises towards a spot <see cref="HeldInRise"/> metres above the pivot (all the way when held
    /// in all the way), so that backed up to a wall it looks down the road over the bus rather than along its roof.
    /// It rises no higher than the room overhead: a roof, or the drawn ground over a tunnel.
    /// </summary>
    private Vector3 Rise(PhysicsWorld? world, Vector3 pos, Vector3 pivot, float length, RigidBody? ignore)
    {
        if (PulledIn <= 0f || length < 1e-3f) return pos;
        float rise = (pivot.Y + HeldInRise - pos.Y) * MathF.Min(1f, PulledIn / length);
        if (rise <= 0.01f) return pos;
        if (world != null && world.Raycast(pos, Vector3.UnitY, rise + CameraRadius, out var roof, ignore, fixedOnly: true))
            rise = MathF.Max(0f, roof.Distance - CameraRadius);
        if (_terrain is { Field: { } field } terrain && terrain.IsActiveAndEnabled && field.Contains(pos.X, pos.Z))
        {
            float ground = field.HeightAt(pos.X, pos.Z);
            if (pos.Y < ground) rise = MathF.Min(rise, MathF.Max(0f, ground - CameraRadius - pos.Y));
        }
        pos.Y += rise;
        return pos;
    }

    /// <summary>Sizes of the followed object's body: its roof and how far its ends lie from its middle.</summary>
    private void Measure(SceneObject target)
    {
        _sized = target;
        _body = target.GetComponent<RigidBody>();
        _vehicle = target.GetComponent<BusVehicle>();
        var box = target.GetComponent<BoxCollider>();
        _roof = box != null ? box.Center.Y + box.Size.Y / 2 : LookHeight + 1f;
        _rear = box != null ? MathF.Max(0f, box.Size.Z / 2 - box.Center.Z - RearInset) : 0f;
        _front = box != null ? MathF.Max(0f, box.Size.Z / 2 + box.Center.Z - RearInset) : 0f;
    }

    /// <summary>
    /// The point the camera is held out from: above the roof towards the end of the bus nearer the camera (so that,
    /// held in close, it still looks along the bus), brought in when scenery stands right beyond that end.
    /// </summary>
    private Vector3 Pivot(PhysicsWorld? world, Vector3 targetPos, Vector3 view, float reach, RigidBody? ignore)
    {
        var above = targetPos + new Vector3(0, _roof + PivotClearance, 0);
        if (reach <= 0f) return above;
        if (world != null && world.SphereCast(above, CameraRadius, -view, reach, out var hit, ignore, fixedOnly: true, minExtent: ThinScenery))
            reach = hit.Distance;
        return above - view * reach;
    }

    /// <summary>
    /// Where the chase view of a bus standing at a point and facing a heading sits and what it looks at, before the
    /// ground and hills push it about (a shot that hands over to this camera ends there). The heading is taken flat.
    /// </summary>
    public void ChaseView(Vector3 targetPos, Vector3 heading, out Vector3 position, out Vector3 look)
    {
        heading.Y = 0;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        Spot(targetPos, heading, FollowCamera.height, out position, out look);
    }

    private void Spot(Vector3 targetPos, Vector3 view, float height, out Vector3 position, out Vector3 look)
    {
        float above = MathF.Max(0f, height - BaseHeight);
        look = targetPos + new Vector3(0, LookHeight + above * LookRisePerMetre, 0);
        position = targetPos - view * (Distance + above * PullBackPerMetre) + new Vector3(0, height, 0);
    }

    /// <summary>
    /// Lifts a point so that it stays clear of the solid ground below it, as far as the room above it allows (looking
    /// down from the higher of the point and the pivot, and up from the point under a roof).
    /// </summary>
    private Vector3 AboveGround(PhysicsWorld world, Vector3 p, float pivotY, RigidBody? ignore)
    {
        float top = MathF.Max(p.Y, pivotY) + 0.1f;
        var from = new Vector3(p.X, top, p.Z);
        if (!world.Raycast(from, -Vector3.UnitY, top - p.Y + 50f, out var hit, ignore, fixedOnly: true)) return p;
        float minY = hit.Point.Y + GroundClearance;
        if (p.Y >= minY) return p;
        float lift = minY - p.Y;
        if (world.Raycast(p, Vector3.UnitY, lift + CameraRadius, out var roof, ignore, fixedOnly: true))
            lift = MathF.Max(0f, roof.Distance - CameraRadius);
        p.Y += lift;
        return p;
    }

    private SceneObject? ResolveTarget()
    {
        if (Target != null) return Target.ActiveInHierarchy ? Target : null;
        if (_found == null || !_found.ActiveInHierarchy || _found.IsRemoved || !_found.CompareTag("Player"))
        {
            _found = Scene.FindWithTag("Player");
            if (_found != null) _snap = true;
        }
        return _found;
    }
}
