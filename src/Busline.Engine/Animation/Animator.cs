using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Engine.Animation;

/// <summary>
/// Plays named states on its object: each state is a pose function of the time since the state began.
/// Playing the state that already plays goes on with it; another state starts from its beginning, blended in
/// from the last pose. States come from a shared library (walking, idle, working, washing, the barrier's
/// swing) and from states added to one animator.
/// </summary>
public sealed class Animator : Component
{
    private sealed class BoneState
    {
        public BoneState(Transform t) { Transform = t; RestRotation = t.LocalRotation; RestPosition = t.LocalPosition; FromRotation = RestRotation; FromPosition = RestPosition; }
        public readonly Transform Transform;
        public readonly Quaternion RestRotation;
        public readonly Vector3 RestPosition;
        public Quaternion FromRotation;
        public Vector3 FromPosition;
    }

    private static readonly Dictionary<string, AnimationPose> SharedStates = CreateLibrary();
    private static readonly object Gate = new();

    private readonly List<BoneState> _bones = new();
    private readonly Dictionary<Transform, BoneState> _byTransform = new();
    private readonly Dictionary<string, Transform?> _byName = new(StringComparer.Ordinal);
    private Dictionary<string, AnimationPose>? _ownStates;
    private AnimationPose? _pose;
    private HumanoidFigure? _figure;
    private bool _figureLooked;
    private float _blendElapsed;
    private bool _blending;

    /// <summary>Name of the state playing, or null before any has played.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds of game time (times <see cref="Speed"/>) since the current state began.</summary>
    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds over which a new state takes over from the last pose.</summary>
    public float BlendTime { get; set; } = 0.2f;

    /// <summary>The humanoid figure on the same object, if any.</summary>
    public HumanoidFigure? Figure
    {
        get
        {
            if (!_figureLooked) { _figure = SceneObject.GetComponent<HumanoidFigure>(); _figureLooked = true; }
            return _figure;
        }
    }

    /// <summary>
    /// Plays a state. The state already playing goes on (not restarted); another known state starts from its
    /// beginning. An unknown name changes nothing and returns false.
    /// </summary>
    public bool Play(string stateName)
    {
        if (stateName == CurrentState) return true;
        var pose = FindState(stateName);
        if (pose == null) return false;
        bool hadState = CurrentState != null;
        CurrentState = stateName;
        _pose = pose;
        StateTime = 0;
        if (hadState && BlendTime > 0)
        {
            for (int i = 0; i < _bones.Count; i++)
            {
                var b = _bones[i];
                b.FromRotation = b.Transform.LocalRotation;
                b.FromPosition = b.Transform.LocalPosition;
            }
            _blending = true;
            _blendElapsed = 0;
        }
        else _blending = false;
        return true;
    }

    /// <summary>True while the named state is the one playing.</summary>
    public bool IsPlaying(string stateName) => CurrentState != null && string.Equals(CurrentState, stateName, StringComparison.Ordinal);

    /// <summary>Stops playing and puts every posed bone back at rest.</summary>
    public void Stop()
    {
        CurrentState = null;
        _pose = null;
        StateTime = 0;
        _blending = false;
        for (int i = 0; i < _bones.Count; i++) ResetBone(_bones[i]);
    }

    public bool HasState(string stateName) => FindState(stateName) != null;

    /// <summary>Adds (or replaces) a state on this animator only.</summary>
    public void AddState(string stateName, AnimationPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        (_ownStates ??= new Dictionary<string, AnimationPose>(StringComparer.Ordinal))[stateName] = pose;
    }

    /// <summary>Adds (or replaces) a state in the library every animator plays from.</summary>
    public static void RegisterState(string stateName, AnimationPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        lock (Gate) SharedStates[stateName] = pose;
    }

    public static bool IsRegistered(string stateName)
    {
        lock (Gate) return SharedStates.ContainsKey(stateName);
    }

    private AnimationPose? FindState(string stateName)
    {
        if (_ownStates != null && _ownStates.TryGetValue(stateName, out var own)) return own;
        lock (Gate) return SharedStates.TryGetValue(stateName, out var shared) ? shared : null;
    }

    /// <summary>A descendant (or this object's) transform by name, looked up once; null when there is none.</summary>
    public Transform? FindBone(string name)
    {
        if (_byName.TryGetValue(name, out var t)) return t;
        var obj = SceneObject.Name == name ? SceneObject : FindDescendant(SceneObject, name);
        t = obj?.Transform;
        _byName[name] = t;
        return t;
    }

    private static SceneObject? FindDescendant(SceneObject obj, string name)
    {
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var c = obj.GetChild(i);
            if (c.Name == name) return c;
            var found = FindDescendant(c, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Turns a bone from its rest rotation by a rotation about its own axes.</summary>
    public void Rotate(Transform bone, Quaternion fromRest)
    {
        var b = Track(bone);
        bone.LocalRotation = b.RestRotation * fromRest;
    }

    /// <summary>Turns a bone from rest by angles in degrees about its own X, Y and Z axes (X first).</summary>
    public void Rotate(Transform bone, float xDegrees, float yDegrees = 0f, float zDegrees = 0f)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, xDegrees * MathUtil.Deg2Rad);
        if (yDegrees != 0) q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yDegrees * MathUtil.Deg2Rad) * q;
        if (zDegrees != 0) q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * MathUtil.Deg2Rad) * q;
        Rotate(bone, q);
    }

    /// <summary>Moves a bone from its rest position by an offset in its parent's space.</summary>
    public void Offset(Transform bone, Vector3 offset)
    {
        var b = Track(bone);
        bone.LocalPosition = b.RestPosition + offset;
    }

    public void Rotate(HumanBone bone, float xDegrees, float yDegrees = 0f, float zDegrees = 0f)
    {
        var f = Figure;
        if (f != null) Rotate(f.Bone(bone), xDegrees, yDegrees, zDegrees);
    }

    public void Offset(HumanBone bone, Vector3 offset)
    {
        var f = Figure;
        if (f != null) Offset(f.Bone(bone), offset);
    }

    private BoneState Track(Transform bone)
    {
        if (_byTransform.TryGetValue(bone, out var b)) return b;
        // First touch: the bone's pose now is its rest pose.
        b = new BoneState(bone);
        _byTransform.Add(bone, b);
        _bones.Add(b);
        return b;
    }

    private void TrackFigure()
    {
        var f = Figure;
        if (f == null || _bones.Count > 0) return;
        for (int i = 0; i < f.BoneCount; i++) Track(f.Bone((HumanBone)i));
    }

    private static void ResetBone(BoneState b)
    {
        if (b.Transform.LocalRotation != b.RestRotation) b.Transform.LocalRotation = b.RestRotation;
        if (b.Transform.LocalPosition != b.RestPosition) b.Transform.LocalPosition = b.RestPosition;
    }

    protected internal override void Awake() => TrackFigure();

    protected internal override void LateUpdate() => Advance(Clock.DeltaTime);

    /// <summary>Moves the current state on by some seconds and poses the bones (the engine calls it every frame).</summary>
    public void Advance(float seconds)
    {
        if (_pose == null) return;
        TrackFigure();
        StateTime += seconds * Speed;
        for (int i = 0; i < _bones.Count; i++) ResetBone(_bones[i]);
        _pose(this, StateTime);
        if (!_blending) return;
        _blendElapsed += seconds;
        float w = BlendTime > 0 ? MathUtil.Clamp01(_blendElapsed / BlendTime) : 1f;
        if (w >= 1f) { _blending = false; return; }
        for (int i = 0; i < _bones.Count; i++)
        {
            var b = _bones[i];
            b.Transform.LocalRotation = Quaternion.Slerp(b.FromRotation, b.Transform.LocalRotation, w);
            b.Transform.LocalPosition = Vector3.Lerp(b.FromPosition, b.Transform.LocalPosition, w);
        }
    }

    private static Dictionary<string, AnimationPose> CreateLibrary() => new(StringComparer.Ordinal)
    {
        [AnimationStates.Walk] = HumanoidPoses.Walk,
        [AnimationStates.Idle] = HumanoidPoses.Idle,
        [AnimationStates.Work] = HumanoidPoses.Work,
        [AnimationStates.Wash] = HumanoidPoses.Wash,
        [AnimationStates.BarrierSwing] = BarrierPoses.Swing,
    };
}
