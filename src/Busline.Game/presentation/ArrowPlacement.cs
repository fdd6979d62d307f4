using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.presentation;

/// <summary>
/// Keeps a guidance arrow where it helps and out of the way: above the bus, lifted as far as it takes to keep it
/// above the middle of the picture (where the bus and the road just ahead are), moved on ahead of the camera when
/// that is held in close behind the bus, drawn smaller the nearer the camera is, and tilted towards the camera so
/// that its face shows whichever way it points, while the chase camera draws; any other camera sees it where it
/// always rides.
/// </summary>
public sealed class ArrowPlacement : Component
{
    // The arrow's model in its own units: half its length, width and thickness, and how far its base hangs under its middle.
    private const float HalfLength = 1.6f;
    private const float HalfWidth = 1f;
    private const float HalfThickness = 0.2f;
    private const float Underside = 0.3f;

    /// <summary>The arrow's model (a child of this object), scaled and tilted here.</summary>
    public Transform? Model { get; set; }

    /// <summary>Height above the bus's origin at which the arrow rides when the view leaves it room there.</summary>
    public float Height { get; set; } = 5.6f;

    /// <summary>The least the arrow leans back towards the camera, in degrees.</summary>
    public float Lean { get; set; } = 20f;

    /// <summary>The most it leans back, in degrees.</summary>
    public float MaxLean { get; set; } = 70f;

    /// <summary>The camera sees the arrow's face from at least this many degrees off its plane.</summary>
    public float FaceAngle { get; set; } = 35f;

    /// <summary>The model's scale when the camera is at <see cref="FullSizeDistance"/> or further.</summary>
    public float ModelScale { get; set; } = 1.5f;

    /// <summary>Nearer than this to the camera, in metres, the arrow is drawn smaller in proportion...</summary>
    public float FullSizeDistance { get; set; } = 16f;

    /// <summary>... down to this share of its size.</summary>
    public float MinScale { get; set; } = 0.3f;

    /// <summary>
    /// The arrow's lowest point stays at least this share of the half-height of the picture above its middle: the
    /// top of the central box the arrow keeps out of.
    /// </summary>
    public float ClearAbove { get; set; } = 0.3f;

    /// <summary>
    /// The arrow's highest point stays at most this share of the half-height of the picture above its middle: under the
    /// HUD's instruction line. An arrow that does not fit between this and <see cref="ClearAbove"/> is drawn smaller.
    /// </summary>
    public float ClearBelow { get; set; } = 0.52f;

    /// <summary>The arrow stays at least this far ahead of the camera, in metres, along the way it looks.</summary>
    public float MinAhead { get; set; } = 8f;

    /// <summary>The most the arrow is lifted above <see cref="Height"/>, in metres.</summary>
    public float MaxLift { get; set; } = 8f;

    private Camera? _checked;
    private bool _chasing;
    private bool _nearStop;
    private BusVehicle? _vehicle;

    /// <summary>Close short of a stop that waits for the bus the arrow goes: the stop's painted bay shows the way.</summary>
    public void SetNearStop(bool near) => _nearStop = near;

    protected override void LateUpdate()
    {
        var bus = Transform.Parent;
        var model = Model;
        var camera = Camera.Current(Scene);
        if (bus == null || model == null || camera == null) return;
        // No arrow while the game holds the bus (a cutscene, a stop's boarding shot) or over the bay of the next stop.
        _vehicle ??= bus.Owner.GetComponent<BusVehicle>();
        bool shown = !_nearStop && (_vehicle == null || _vehicle.DrivingControlsOn);
        if (model.Owner.ActiveSelf != shown) model.Owner.SetActive(shown);
        if (!shown) return;
        if (!ReferenceEquals(camera, _checked))
        {
            _checked = camera;
            _chasing = camera.SceneObject.GetComponent<DrivingCamera>() != null;
        }
        if (!_chasing)
        {
            // A shot of a cutscene or a stop frames the arrow where it always rides.
            Transform.LocalPosition = new Vector3(0, Height, -0.5f);
            model.LocalScale = new Vector3(ModelScale);
            model.LocalRotation = MathUtil.Euler(-Lean, 0, 0);
            return;
        }
        var view = camera.Transform;
        var eye = view.Position;
        var forward = view.Forward;
        var up = view.Up;

        var at = bus.TransformPoint(new Vector3(0, Height, -0.5f));
        var level = new Vector3(forward.X, 0, forward.Z);
        float levelLength = level.Length();
        if (levelLength > 1e-3f)
        {
            level /= levelLength;
            float ahead = Vector3.Dot(at - eye, level);
            if (ahead < MinAhead) at += level * (MinAhead - ahead);
        }
        float scale = ModelScale * Math.Clamp(Vector3.Distance(at, eye) / FullSizeDistance, MinScale, 1f);

        // Lifted until every corner of it is seen at least ClearAbove of the half-height above the middle of the picture
        // (worked out twice: the lean it takes up there shifts its corners a little); drawn smaller when it then
        // reaches up over the instruction line.
        var turned = Transform.Rotation;
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var lifted = Lift(at, eye, forward, up, turned, scale, tanHalf, out float low, out float high);
        if (high > ClearBelow && high - low > 1e-3f)
        {
            scale *= MathF.Max(MinScale, (ClearBelow - ClearAbove) / (high - low) * 0.96f);
            lifted = Lift(at, eye, forward, up, turned, scale, tanHalf, out _, out _);
        }
        at = lifted;
        Transform.Position = at;
        model.LocalScale = new Vector3(scale);
        model.LocalRotation = Quaternion.Inverse(turned) * Tilt(eye, at) * turned;
    }

    /// <summary>
    /// Where the arrow rides once lifted so that all of it is seen at least <see cref="ClearAbove"/> of the half-height
    /// above the middle of the picture, and how high in the picture (shares of the half-height) its lowest and highest
    /// points then are.
    /// </summary>
    private Vector3 Lift(Vector3 at, Vector3 eye, Vector3 forward, Vector3 up, Quaternion turned, float scale, float tanHalf,
        out float low, out float high)
    {
        float slope = ClearAbove * tanHalf;
        float across = up.Y - slope * forward.Y;
        var lifted = at;
        if (across > 1e-3f)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                var tilted = Tilt(eye, lifted) * turned;
                float lift = 0f;
                for (int i = 0; i < 8; i++)
                {
                    var to = at + Vector3.Transform(Corner(i) * scale, tilted) - eye;
                    lift = MathF.Max(lift, (slope * Vector3.Dot(to, forward) - Vector3.Dot(to, up)) / across);
                }
                lifted = at + new Vector3(0, MathF.Min(lift, MaxLift), 0);
            }
        }
        low = float.MaxValue;
        high = float.MinValue;
        var shown = Tilt(eye, lifted) * turned;
        for (int i = 0; i < 8; i++)
        {
            var to = lifted + Vector3.Transform(Corner(i) * scale, shown) - eye;
            float depth = Vector3.Dot(to, forward);
            if (depth < 1e-3f) continue;
            float y = Vector3.Dot(to, up) / (depth * tanHalf);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return lifted;
    }

    private static Vector3 Corner(int i) =>
        new((i & 1) == 0 ? -HalfWidth : HalfWidth, (i & 2) == 0 ? -Underside : HalfThickness, (i & 4) == 0 ? -HalfLength : HalfLength);

    /// <summary>
    /// The lean back that shows the arrow's face to the camera whichever way it points: about the level line across
    /// the view, its top towards the camera.
    /// </summary>
    private Quaternion Tilt(Vector3 eye, Vector3 at)
    {
        var toEye = eye - at;
        float level = MathF.Sqrt(toEye.X * toEye.X + toEye.Z * toEye.Z);
        if (level < 1e-3f) return Quaternion.Identity;
        float elevation = MathF.Atan2(toEye.Y, level);
        float lean = Math.Clamp(FaceAngle * MathUtil.Deg2Rad - elevation, Lean * MathUtil.Deg2Rad, MaxLean * MathUtil.Deg2Rad);
        var axis = Vector3.Cross(Vector3.UnitY, new Vector3(toEye.X, 0, toEye.Z) / level);
        return Quaternion.CreateFromAxisAngle(axis, lean);
    }
}
