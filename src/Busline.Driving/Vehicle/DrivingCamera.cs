using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The chase view: behind and above the bus (tag "Player" unless a target is given), at the follow camera's
/// class-wide height (pulled further back the higher it is, so that the road ahead stays in view), following
/// smoothly and never looking through the ground. When scenery stands between the bus and that spot (a tunnel's
/// wall, a building, a hillside, the drawn ground over a tunnel), the camera comes in along the line from a point
/// above the bus's roof to just in front of it, at once, and eases back out slowly once the way is clear. Moving
/// bodies (the bus, traffic, people) and thin posts do not push it. It has the lowest camera priority, so any
/// cinematic camera that is switched on takes over.
/// </summary>
public sealed class DrivingCamera : Component
{
    /// <summary>The driving camera's priority: below every other camera.</summary>
    public const int LowestPriority = -1000;

    private Camera? _camera;
    private SceneObject? _found;
    private SceneObject? _sized;
    private float _roof;
    private float _rear;
    private TerrainRenderer? _terrain;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _free;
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

    /// <summary>How quickly the camera catches up (per second).</summary>
    public float Sharpness { get; set; } = 5f;

    /// <summary>How quickly the view swings round behind a turning bus (per second).</summary>
    public float HeadingSharpness { get; set; } = 3f;

    /// <summary>Closest the camera comes to the ground below it.</summary>
    public float GroundClearance { get; set; } = 1.2f;

    /// <summary>Height above the top of the bus's body of the point the camera is held out from.</summary>
    public float PivotClearance { get; set; } = 0.8f;

    /// <summary>How far inside the rear end of the bus's body the point the camera is held out from lies.</summary>
    public float RearInset { get; set; } = 2f;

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

    public Camera? Camera => _camera;

    /// <summary>How far in front of its free chase spot scenery holds the camera this frame, in metres.</summary>
    public float PulledIn { get; private set; }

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
        var tt = target.Transform;
        var targetPos = tt.Position;
        var fwd = tt.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() > 1e-4f) flat = Vector3.Normalize(flat);
        else flat = _heading;

        float dt = Clock.DeltaTime;
        if (_snap)
        {
            _heading = flat;
            // The world may have been built since the last time: look for its drawn ground again.
            _terrain = Scene.FindComponent<TerrainRenderer>(includeInactive: true);
        }
        else
        {
            var h = Vector3.Lerp(_heading, flat, 1f - MathF.Exp(-HeadingSharpness * dt));
            if (h.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(h);
        }

        var world = PhysicsWorld.Find(Scene);
        var ignore = target.GetComponent<RigidBody>();
        ChaseView(targetPos, _heading, out var desired, out var look);
        var pivot = Pivot(world, target, targetPos, ignore);
        if (world != null) desired = AboveGround(world, desired, pivot.Y, ignore);
        _free = _snap ? desired : Vector3.Lerp(_free, desired, 1f - MathF.Exp(-Sharpness * dt));

        var pos = HeldOut(world, pivot, ignore, dt);
        if (world != null) pos = AboveGround(world, pos, pivot.Y, ignore);
        _snap = false;
        // Held in close, the view looks on down the road over the roof rather than down onto it.
        look += _heading * (PulledIn * LookAheadPerMetre);

        var dir = look - pos;
        Transform.Position = pos;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// The camera on the line from the pivot above the bus to the free chase spot: as far out as the scenery in
    /// between lets it, at once when that comes nearer, slowly (after a pause, so a flickering hit does not shake the
    /// view) when the way clears.
    /// </summary>
    private Vector3 HeldOut(PhysicsWorld? world, Vector3 pivot, RigidBody? ignore, float dt)
    {
        var boom = _free - pivot;
        float length = boom.Length();
        if (length < 1e-3f)
        {
            PulledIn = 0f;
            return _free;
        }
        var dir = boom / length;
        float room = length;
        if (world != null && world.SphereCast(pivot, CameraRadius, dir, length, out var hit, ignore, fixedOnly: true, minExtent: ThinScenery))
            room = hit.Distance;
        if (_terrain is { Field: { } field } terrain && terrain.IsActiveAndEnabled && field.FirstCrossing(pivot, _free, out float along))
            room = MathF.Min(room, along * length - CameraRadius);
        room = Math.Clamp(room, 0f, length);

        float need = length - room;
        if (_snap || need >= _pulled)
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
    /// The point the camera is held out from: above the roof towards the back of the bus (so that, held in close, it
    /// still looks along the bus), brought forward when scenery stands right behind the bus.
    /// </summary>
    private Vector3 Pivot(PhysicsWorld? world, SceneObject target, Vector3 targetPos, RigidBody? ignore)
    {
        if (!ReferenceEquals(_sized, target))
        {
            _sized = target;
            var box = target.GetComponent<BoxCollider>();
            _roof = box != null ? box.Center.Y + box.Size.Y / 2 : LookHeight + 1f;
            _rear = box != null ? MathF.Max(0f, box.Size.Z / 2 - box.Center.Z - RearInset) : 0f;
        }
        var above = targetPos + new Vector3(0, _roof + PivotClearance, 0);
        float back = _rear;
        if (back <= 0f) return above;
        if (world != null && world.SphereCast(above, CameraRadius, -_heading, back, out var hit, ignore, fixedOnly: true, minExtent: ThinScenery))
            back = hit.Distance;
        return above - _heading * back;
    }

    /// <summary>
    /// Where the chase view of a bus standing at a point and facing a heading sits and what it looks at, before the
    /// ground and hills push it about (a shot that hands over to this camera ends there). The heading is taken flat.
    /// </summary>
    public void ChaseView(Vector3 targetPos, Vector3 heading, out Vector3 position, out Vector3 look)
    {
        heading.Y = 0;
        heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        float height = FollowCamera.height;
        float above = MathF.Max(0f, height - BaseHeight);
        look = targetPos + new Vector3(0, LookHeight + above * LookRisePerMetre, 0);
        position = targetPos - heading * (Distance + above * PullBackPerMetre) + new Vector3(0, height, 0);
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
