using System.Numerics;
using Busline.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine.Physics;

/// <summary>
/// A rigid body on a scene object. The solid colliders on its object and below it form its shape.
/// A dynamic body writes its pose back to the object after every physics step; kinematic and static bodies
/// follow the object's transform when the game moves it. Freezing every axis stops the body dead where it
/// stands; <see cref="Release"/> clears every frozen axis.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyType _bodyType = BodyType.Dynamic;
    private FrozenAxes _frozen;
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private float _friction = 0.5f;
    private float _restitution;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private bool _useGravity = true;
    private bool _keepAwake;
    private bool _ccd;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    internal PhysicsWorld? World;
    internal bool Registered;
    internal BodyLink? Link;

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            ApplyMotion();
            if (Link != null) Link.MassChanged = true;
        }
    }

    /// <summary>Mass in kilograms (dynamic bodies).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            if (Link != null) { Link.MassChanged = true; World?.MarkStructureChanged(); }
        }
    }

    /// <summary>Centre of mass in the object's local space (the body turns about it).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            // The shapes are placed around the centre of mass, so they are rebuilt.
            if (Link != null) { Link.ShapesChanged = true; World?.MarkStructureChanged(); }
        }
    }

    /// <summary>Friction coefficient (a touching pair uses the larger of the two).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = value < 0 ? 0 : value; if (Link != null) Link.Body.Friction = _friction; }
    }

    public float Restitution
    {
        get => _restitution;
        set { _restitution = Math.Clamp(value, 0f, 1f); if (Link != null) Link.Body.Restitution = _restitution; }
    }

    /// <summary>Fraction of linear velocity lost at each physics step.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Clamp(value, 0f, 1f); ApplyDamping(); }
    }

    /// <summary>Fraction of angular velocity lost at each physics step.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Clamp(value, 0f, 1f); ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Link != null) Link.Body.AffectedByGravity = value; }
    }

    /// <summary>Never falls asleep (a vehicle the player drives).</summary>
    public bool KeepAwake
    {
        get => _keepAwake;
        set { _keepAwake = value; ApplySleep(); }
    }

    /// <summary>Continuous collision detection for fast bodies.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Link != null) Link.Body.EnableCcd = value; }
    }

    /// <summary>The axes held still. Setting it takes effect at once.</summary>
    public FrozenAxes Constraints
    {
        get => _frozen;
        set
        {
            value &= FrozenAxes.All;
            if (_frozen == value) return;
            _frozen = value;
            ApplyMotion();
        }
    }

    /// <summary>True when every position and rotation axis is frozen.</summary>
    public bool IsFrozen => _frozen == FrozenAxes.All;

    /// <summary>Freezes every position and rotation axis: the body stops dead where it stands.</summary>
    public void FreezeAll() => Constraints = FrozenAxes.All;

    /// <summary>Clears every frozen axis, whatever was frozen before.</summary>
    public void Release() => Constraints = FrozenAxes.None;

    /// <summary>True once the body exists in the physics world.</summary>
    public bool IsInWorld => Link != null;

    public bool IsSleeping => Link != null && !Link.Body.IsActive;

    /// <summary>True while any of the body's colliders touches another body.</summary>
    public bool IsTouching => Link != null && Link.Body.Contacts.Count > 0;

    /// <summary>World-space centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Link != null ? Link.Body.Position : Transform.TransformPoint(_centerOfMass);

    public Quaternion Rotation => Link != null ? (Quaternion)Link.Body.Orientation : Transform.Rotation;

    /// <summary>Linear velocity in m/s; zero while frozen on every axis.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (IsFrozen) return Vector3.Zero;
            return Link != null ? Link.Body.Velocity : _pendingVelocity;
        }
        set
        {
            if (IsFrozen || _bodyType == BodyType.Static) return;
            if (Link == null) { _pendingVelocity = value; return; }
            Link.DrivenByTransform = false;
            Link.Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in rad/s (world axes); zero while frozen on every axis.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (IsFrozen) return Vector3.Zero;
            return Link != null ? Link.Body.AngularVelocity : _pendingAngularVelocity;
        }
        set
        {
            if (IsFrozen || _bodyType == BodyType.Static) return;
            if (Link == null) { _pendingAngularVelocity = value; return; }
            Link.DrivenByTransform = false;
            Link.Body.AngularVelocity = value;
        }
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Link == null || IsFrozen) return Vector3.Zero;
        var b = Link.Body;
        JVector r = worldPoint - (Vector3)b.Position;
        return b.Velocity + (b.AngularVelocity % r);
    }

    private bool CanBePushed => Link != null && _bodyType == BodyType.Dynamic && !IsFrozen;

    /// <summary>Adds a force (N) at the centre of mass for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!CanBePushed) return;
        JVector f = force;
        Link!.Body.AddForce(f);
    }

    /// <summary>Adds a force (N) at a world point for the next step.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint)
    {
        if (!CanBePushed) return;
        JVector f = force, p = worldPoint;
        Link!.Body.AddForce(f, p);
    }

    /// <summary>Changes the velocity at once by an impulse (N s) at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!CanBePushed) return;
        JVector j = impulse;
        Link!.Body.ApplyImpulse(j);
    }

    /// <summary>Changes the velocity and spin at once by an impulse (N s) at a world point.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (!CanBePushed) return;
        JVector j = impulse, p = worldPoint;
        Link!.Body.ApplyImpulse(j, p);
    }

    /// <summary>Changes the spin at once by an angular impulse (N m s, world axes).</summary>
    public void AddAngularImpulse(Vector3 angularImpulse)
    {
        if (!CanBePushed) return;
        var b = Link!.Body;
        JVector a = angularImpulse;
        b.AngularVelocity += JVector.Transform(a, b.Data.InverseInertiaWorld);
    }

    /// <summary>Mass felt by an impulse along a direction at a world point (translation and turning together).</summary>
    public float GetEffectiveMass(Vector3 worldPoint, Vector3 direction)
    {
        if (!CanBePushed) return float.PositiveInfinity;
        var b = Link!.Body;
        JVector n = Vector3.Normalize(direction);
        JVector r = worldPoint - (Vector3)b.Position;
        var rn = r % n;
        float inv = 1f / b.Mass + JVector.Dot(rn, JVector.Transform(rn, b.Data.InverseInertiaWorld));
        return inv > 0 ? 1f / inv : float.PositiveInfinity;
    }

    /// <summary>Moves the object and its body at once (no sweep); velocities are kept unless cleared.</summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool clearVelocity = true)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (Link != null)
        {
            Link.Body.Position = Transform.TransformPoint(_centerOfMass);
            Link.Body.Orientation = Transform.Rotation;
            Link.Version = Transform.Version;
            if (clearVelocity && _bodyType != BodyType.Static)
            {
                Link.Body.Velocity = JVector.Zero;
                Link.Body.AngularVelocity = JVector.Zero;
            }
            Link.Body.SetActivationState(true);
        }
        else if (clearVelocity)
        {
            _pendingVelocity = Vector3.Zero;
            _pendingAngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Link?.Body.SetActivationState(true);

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(Scene);
        World.RegisterBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.UnregisterBody(this);
    }

    /// <summary>Copies the settings onto the Jitter body just made for this component.</summary>
    internal void ConfigureNewBody(JRigidBody b)
    {
        b.Friction = _friction;
        b.Restitution = _restitution;
        b.AffectedByGravity = _useGravity;
        b.EnableCcd = _ccd;
        b.Damping = (_linearDamping, _angularDamping);
        ApplySleep();
        ApplyMotion();
        if (!IsFrozen && _bodyType != BodyType.Static)
        {
            b.Velocity = _pendingVelocity;
            b.AngularVelocity = _pendingAngularVelocity;
        }
        _pendingVelocity = Vector3.Zero;
        _pendingAngularVelocity = Vector3.Zero;
    }

    internal void ApplyMotion()
    {
        if (Link == null) return;
        var b = Link.Body;
        Link.DrivenByTransform = false;
        if (_bodyType == BodyType.Static)
        {
            b.AllowedMotion = MotionAxes.All;
            b.MotionType = MotionType.Static;
            return;
        }
        if (IsFrozen)
        {
            // Held still: a kinematic body at rest (others still bump into it).
            b.AllowedMotion = MotionAxes.All;
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            return;
        }
        if (_bodyType == BodyType.Kinematic)
        {
            b.AllowedMotion = MotionAxes.All;
            b.MotionType = MotionType.Kinematic;
            return;
        }
        bool wasDynamic = b.MotionType == MotionType.Dynamic;
        b.MotionType = MotionType.Dynamic;
        if (!wasDynamic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        b.AllowedMotion = ToMotionAxes(_frozen);
        if (_frozen != FrozenAxes.None)
        {
            // Take the motion off the frozen axes right away.
            var v = b.Velocity;
            var w = b.AngularVelocity;
            if ((_frozen & FrozenAxes.PositionX) != 0) v.X = 0;
            if ((_frozen & FrozenAxes.PositionY) != 0) v.Y = 0;
            if ((_frozen & FrozenAxes.PositionZ) != 0) v.Z = 0;
            if ((_frozen & FrozenAxes.RotationX) != 0) w.X = 0;
            if ((_frozen & FrozenAxes.RotationY) != 0) w.Y = 0;
            if ((_frozen & FrozenAxes.RotationZ) != 0) w.Z = 0;
            b.Velocity = v;
            b.AngularVelocity = w;
        }
        b.SetActivationState(true);
    }

    private static MotionAxes ToMotionAxes(FrozenAxes f)
    {
        var m = MotionAxes.All;
        if ((f & FrozenAxes.PositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((f & FrozenAxes.PositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((f & FrozenAxes.PositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((f & FrozenAxes.RotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((f & FrozenAxes.RotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((f & FrozenAxes.RotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private void ApplyDamping()
    {
        if (Link != null) Link.Body.Damping = (_linearDamping, _angularDamping);
    }

    private void ApplySleep()
    {
        if (Link == null) return;
        Link.Body.DeactivationTime = _keepAwake ? TimeSpan.FromDays(365) : TimeSpan.FromSeconds(1);
    }
}
