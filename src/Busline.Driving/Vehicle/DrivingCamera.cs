using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;

namespace Busline.Driving.Vehicle;

/// <summary>
/// The chase view: behind and above the bus (tag "Player" unless a target is given), at the follow camera's
/// class-wide height (pulled further back the higher it is, so that the road ahead stays in view), following
/// smoothly and never looking through the ground. It has the lowest camera priority, so any cinematic camera that
/// is switched on takes over.
/// </summary>
public sealed class DrivingCamera : Component
{
    /// <summary>The driving camera's priority: below every other camera.</summary>
    public const int LowestPriority = -1000;

    private Camera? _camera;
    private SceneObject? _found;
    private Vector3 _heading = Vector3.UnitZ;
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

    public Camera? Camera => _camera;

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
        if (_snap) _heading = flat;
        else
        {
            var h = Vector3.Lerp(_heading, flat, 1f - MathF.Exp(-HeadingSharpness * dt));
            if (h.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(h);
        }

        var world = PhysicsWorld.Find(Scene);
        var ignore = target.GetComponent<RigidBody>();
        ChaseView(targetPos, _heading, out var desired, out var look);
        if (world != null)
        {
            desired = AboveGround(world, desired, look.Y, ignore);
            // A hill between the bus and the camera: come in front of it.
            var toCam = desired - look;
            float len = toCam.Length();
            if (len > 0.1f && world.Raycast(look, toCam, len, out var hit, ignore, fixedOnly: true))
                desired = look + toCam / len * MathF.Max(0.5f, hit.Distance - 0.5f);
        }

        var pos = _snap ? desired : Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-Sharpness * dt));
        if (world != null) pos = AboveGround(world, pos, look.Y, ignore);
        _snap = false;

        var dir = look - pos;
        Transform.Position = pos;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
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

    /// <summary>Lifts a point so that it stays clear of the ground below it (looking down from above the bus and the point).</summary>
    private Vector3 AboveGround(PhysicsWorld world, Vector3 p, float lookY, RigidBody? ignore)
    {
        float top = MathF.Max(p.Y, lookY) + 2f;
        var from = new Vector3(p.X, top, p.Z);
        if (world.Raycast(from, -Vector3.UnitY, top - p.Y + 50f, out var hit, ignore, fixedOnly: true))
        {
            float minY = hit.Point.Y + GroundClearance;
            if (p.Y < minY) p.Y = minY;
        }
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
