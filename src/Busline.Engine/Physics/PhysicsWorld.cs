using System.Numerics;
using Busline.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Busline.Engine.Physics;

/// <summary>
/// The physics of one scene over a Jitter2 world, stepped at a fixed 1/60 s of game time. After each step it
/// reports trigger entries and collision entries to the components of both objects, before the per-frame steps.
/// Created on the scene the first time a rigid body or collider appears in it.
/// </summary>
public sealed class PhysicsWorld : IScenePhysics
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedTimeStep = 1f / 60f;

    /// <summary>Most steps one frame may run; time beyond that is dropped so a slow frame does not snowball.</summary>
    public const int MaxStepsPerFrame = 8;

    private const double StepSeconds = 1.0 / 60.0;

    private readonly World _world;
    private readonly Scene _scene;

    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodiesLeaving = new();
    private readonly List<Collider> _collidersLeaving = new();
    private readonly List<BodyLink> _links = new();
    private readonly List<BoxCollider> _triggers = new();
    private readonly List<Collider> _ahead = new();
    private readonly List<IPhysicsStepListener> _listeners = new();
    private readonly List<IPhysicsStepListener> _listenerWork = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<IDynamicTreeProxy> _queryHits = new(256);
    private readonly List<long> _pairScratch = new(64);
    private readonly Dictionary<long, int> _pairs = new(256);
    private readonly List<PendingEvent> _events = new(64);
    private readonly List<PendingEvent> _delivering = new(64);
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;

    private double _accumulator;
    private bool _structureDirty;
    private int _nextLinkId = 1;
    private JRigidBody? _rayIgnore;
    private bool _rayFixedOnly;
    private float _rayMinExtent;
    private bool _disposed;

    private PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = new World
        {
            AllowDeactivation = true,
            SubstepCount = 1,
            // Contacts solved in an order of their own, not in the order the broad phase found them: its pair table
            // hashes with a seed that differs in every process, so a drive would end differently in each.
            SolveMode = SolveMode.Deterministic,
        };
        _rayFilter = RayFilter;
        _sweepFilter = RayFilter;
    }

    /// <summary>The scene's physics world, made and set on the scene when it has none yet.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.Physics is PhysicsWorld w && !w._disposed) return w;
        var made = new PhysicsWorld(scene);
        scene.Physics = made;
        return made;
    }

    /// <summary>The scene's physics world, or null when nothing physical exists in it.</summary>
    public static PhysicsWorld? Find(Scene scene) => scene.Physics as PhysicsWorld;

    public Scene Scene => _scene;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the Jitter world (including its fixed null body).</summary>
    public int BodyCount
    {
        get { EnsureResolved(); return _world.RigidBodies.Count; }
    }

    /// <summary>Awake bodies in the Jitter world.</summary>
    public int ActiveBodyCount
    {
        get { EnsureResolved(); return _world.RigidBodies.ActiveCount; }
    }

    public void AddStepListener(IPhysicsStepListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveStepListener(IPhysicsStepListener listener) => _listeners.Remove(listener);

    // ------------------------------------------------------------------ stepping

    /// <summary>Frame step (2): runs the fixed steps due for this much game time, each followed by its events.</summary>
    public void Simulate(double gameSeconds)
    {
        if (_disposed) return;
        if (gameSeconds > 0) _accumulator += gameSeconds;
        int steps = 0;
        while (_accumulator + 1e-9 >= StepSeconds)
        {
            if (steps == MaxStepsPerFrame) { _accumulator = 0; break; }
            _accumulator -= StepSeconds;
            Step();
            steps++;
        }
        if (_accumulator < 0) _accumulator = 0;
    }

    /// <summary>Runs one fixed step now and delivers its events.</summary>
    public void Step()
    {
        if (_disposed) return;
        DropUnclaimedAhead();
        EnsureResolved();
        SyncFromTransforms();

        _listenerWork.Clear();
        _listenerWork.AddRange(_listeners);
        for (int i = 0; i < _listenerWork.Count; i++) _listenerWork[i].OnPhysicsStep(FixedTimeStep);
        _listenerWork.Clear();
        // A listener may have switched things on or off.
        EnsureResolved();

        _world.Step(FixedTimeStep, false);
        StepCount++;
        // The collisions begun in this step in the order of the bodies' numbers, for the same reason.
        SortByPair(_events);

        WriteBack();
        FindTriggerEntries();
        DeliverEvents();
    }

    private void SyncFromTransforms()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var t = link.Owner.Transform;
            var body = link.Body;
            if (t.Version != link.Version)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                var com = pos + Vector3.Transform(link.CenterOfMass, rot);
                var rb = link.Component;
                if (rb != null && rb.BodyType == BodyType.Kinematic && !rb.IsFrozen)
                {
                    // Reach the new pose by moving through the step, so that the body pushes what it meets.
                    var delta = com - (Vector3)body.Position;
                    // A jump of more than a metre in one step (60 m/s) is a teleport, not a drive.
                    if (delta.LengthSquared() > 1f)
                    {
                        body.Position = com;
                        body.Orientation = rot;
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                    }
                    else
                    {
                        body.Velocity = delta / FixedTimeStep;
                        body.AngularVelocity = AngularVelocityBetween(body.Orientation, rot, FixedTimeStep);
                        link.DrivenByTransform = true;
                    }
                }
                else
                {
                    body.Position = com;
                    body.Orientation = rot;
                }
                link.Version = t.Version;
            }
            else if (link.DrivenByTransform)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                link.DrivenByTransform = false;
            }
        }
    }

    private static JVector AngularVelocityBetween(JQuaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return JVector.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    private void WriteBack()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var rb = link.Component;
            if (rb == null || rb.BodyType == BodyType.Static || rb.IsFrozen) continue;
            var body = link.Body;
            if (rb.BodyType == BodyType.Kinematic)
            {
                // A kinematic body moving by a velocity of its own carries its object along.
                if (link.DrivenByTransform) continue;
                if (((Vector3)body.Velocity).LengthSquared() == 0 && ((Vector3)body.AngularVelocity).LengthSquared() == 0) continue;
            }
            else if (!body.IsActive) continue;
            Quaternion rot = body.Orientation;
            var pos = (Vector3)body.Position - Vector3.Transform(link.CenterOfMass, rot);
            var t = link.Owner.Transform;
            t.SetPositionAndRotation(pos, rot);
            link.Version = t.Version;
        }
    }

    // ------------------------------------------------------------------ triggers and collisions

    private void FindTriggerEntries()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.GetTriggerShape();
            var tr = trigger.Transform;
            JVector pos = tr.TransformPoint(trigger.Center);
            JQuaternion ori = tr.Rotation;
            shape.CalculateBoundingBox(ori, pos, out JBoundingBox box);
            var triggerBody = trigger.FindRigidBody();
            bool triggerMoves = triggerBody != null && triggerBody.BodyType != BodyType.Static;

            _queryHits.Clear();
            _world.DynamicTree.Query(_queryHits, box);
            var found = trigger.Found;
            found.Clear();
            for (int h = 0; h < _queryHits.Count; h++)
            {
                if (_queryHits[h] is not RigidBodyShape s || s.RigidBody == null) continue;
                if (s.RigidBody.Tag is not BodyLink link || link.Removed) continue;
                if (!triggerMoves && !link.IsMoving) continue; // fixed geometry never enters a fixed volume
                if (triggerBody != null && link.Component == triggerBody) continue; // its own body
                var other = link.ColliderOf(s);
                if (other == null || found.Contains(other) || other.SceneObject == trigger.SceneObject) continue;
                var b = s.RigidBody;
                JQuaternion bo = b.Orientation;
                JVector bp = b.Position;
                if (!NarrowPhase.Overlap(shape, s, ori, bo, pos, bp)) continue;
                found.Add(other);
                if (!trigger.Inside.Contains(other))
                    _events.Add(new PendingEvent(trigger.SceneObject, other.SceneObject, true));
            }
            (trigger.Inside, trigger.Found) = (trigger.Found, trigger.Inside);
            trigger.Found.Clear();
        }
        _queryHits.Clear();
    }

    internal void OnContactBegin(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyLink a || arbiter.Body2.Tag is not BodyLink b) return;
        ref var data = ref arbiter.Handle.Data;
        // A collider with a friction of its own sets the pair's (the bodies' larger one was put in when it began).
        ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
        float? f1 = a.ColliderOf(k1, k2)?.Friction, f2 = b.ColliderOf(k1, k2)?.Friction;
        if (f1 != null || f2 != null) data.Friction = MathF.Min(f1 ?? float.MaxValue, f2 ?? float.MaxValue);
        long key = PairKey(a, b);
        _pairs.TryGetValue(key, out int count);
        _pairs[key] = count + 1;
        if (count == 0) _events.Add(new PendingEvent(EventObject(a), EventObject(b), false, key));
    }

    internal void OnContactEnd(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not BodyLink a || arbiter.Body2.Tag is not BodyLink b) return;
        long key = PairKey(a, b);
        if (!_pairs.TryGetValue(key, out int count)) return;
        if (count <= 1) _pairs.Remove(key);
        else _pairs[key] = count - 1;
    }

    private static long PairKey(BodyLink a, BodyLink b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>The object a collision names: the rigid body's object, or the lone collider's.</summary>
    private static SceneObject EventObject(BodyLink link) => link.Component?.SceneObject ?? link.Owner;

    private void ForgetPairs(BodyLink link)
    {
        _pairScratch.Clear();
        foreach (var key in _pairs.Keys)
        {
            int lo = (int)(key >> 32), hi = (int)(uint)key;
            if (lo == link.Id || hi == link.Id) _pairScratch.Add(key);
        }
        for (int i = 0; i < _pairScratch.Count; i++) _pairs.Remove(_pairScratch[i]);
        _pairScratch.Clear();
    }

    private void DeliverEvents()
    {
        if (_events.Count == 0) return;
        _delivering.Clear();
        _delivering.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            var e = _delivering[i];
            Send(e.A, e.B, e.Trigger);
            Send(e.B, e.A, e.Trigger);
        }
        _delivering.Clear();
    }

    private static void Send(SceneObject target, SceneObject other, bool trigger)
    {
        if (target.IsRemoved) return;
        var comps = target.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (trigger) c.OnTriggerEnter(other);
            else c.OnCollisionEnter(other);
        }
    }

    // ------------------------------------------------------------------ ray casts

    /// <summary>
    /// Casts a ray against the solid colliders (trigger volumes are not hit).
    /// </summary>
    /// <param name="ignore">A body whose colliders the ray passes through (the caster's own).</param>
    /// <param name="fixedOnly">Only fixed geometry (colliders without a moving rigid body) is hit.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null, bool fixedOnly = false)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, ignore, fixedOnly, 0f, out var dir)) return false;
        JVector o = origin;
        JVector d = dir * maxDistance;
        bool found = _world.DynamicTree.RayCast(o, d, 1f, _rayFilter, null, out var proxy, out var normal, out float lambda);
        if (!found)
        {
            // A ray exactly along a shared mesh edge can slip between two triangles: try again a millimetre aside.
            o = origin + new Vector3(0.001f, 0, 0.001f);
            found = _world.DynamicTree.RayCast(o, d, 1f, _rayFilter, null, out proxy, out normal, out lambda);
        }
        EndQuery();
        float dist = lambda * maxDistance;
        return found && Hit(proxy, origin + dir * dist, normal, dist, out hit);
    }

    /// <summary>
    /// Sweeps a sphere along a line against the solid colliders (trigger volumes are not hit) and reports where its
    /// centre is when it first touches one; a sphere that starts touching reports distance zero.
    /// </summary>
    /// <param name="ignore">A body whose colliders the sphere passes through (the caster's own).</param>
    /// <param name="fixedOnly">Only fixed geometry (colliders without a moving rigid body) is hit.</param>
    /// <param name="minExtent">Colliders narrower than this across both level axes (posts, poles) are passed through.</param>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit,
        RigidBody? ignore = null, bool fixedOnly = false, float minExtent = 0f)
    {
        hit = default;
        if (!(radius > 0) || !BeginQuery(direction, maxDistance, ignore, fixedOnly, minExtent, out var dir)) return false;
        JVector o = origin;
        JVector d = dir * maxDistance;
        bool found = _world.DynamicTree.SweepCastSphere(radius, o, d, 1f, _sweepFilter, null, out var proxy, out _, out var pointB,
            out var normal, out float lambda);
        EndQuery();
        return found && Hit(proxy, lambda > 0 ? pointB : origin, normal, lambda * maxDistance, out hit);
    }

    /// <summary>Sets up the filter of a ray or sweep; false when there is nothing to cast.</summary>
    private bool BeginQuery(Vector3 direction, float maxDistance, RigidBody? ignore, bool fixedOnly, float minExtent, out Vector3 dir)
    {
        dir = default;
        if (_disposed || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        EnsureResolved();
        dir = direction / len;
        _rayIgnore = ignore?.Link?.Body;
        _rayFixedOnly = fixedOnly;
        _rayMinExtent = minExtent;
        return true;
    }

    private void EndQuery()
    {
        _rayIgnore = null;
        _rayFixedOnly = false;
        _rayMinExtent = 0f;
    }

    private static bool Hit(IDynamicTreeProxy? proxy, Vector3 point, Vector3 normal, float distance, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyLink link) return false;
        var collider = link.ColliderOf(s);
        if (collider == null) return false;
        hit = new RaycastHit(point, normal, distance, collider, link.Component);
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (_rayMinExtent > 0)
        {
            var box = proxy.WorldBoundingBox;
            if (box.Max.X - box.Min.X < _rayMinExtent && box.Max.Z - box.Min.Z < _rayMinExtent) return false;
        }
        if (_ahead.Count > 0 && s.RigidBody?.Tag is BodyLink { Ahead: { Registered: false } }) return false;
        if (_rayFixedOnly && s.RigidBody?.Tag is BodyLink link && link.IsMoving) return false;
        return _rayIgnore == null || !ReferenceEquals(s.RigidBody, _rayIgnore);
    }

    // ------------------------------------------------------------------ building ahead

    /// <summary>
    /// For a scene built ahead on a background thread (nothing else touches it yet): makes the static bodies of its
    /// fixed geometry (solid colliders with no rigid body above them) now, so that the first frame after the scene
    /// is loaded does not spend its time putting thousands of shapes into the world. That covers the colliders
    /// switched on, and those whose switched-off ancestors are all in <paramref name="switchedOnLater"/> (what the
    /// scene's first start steps are known to switch on). Until a collider's enable hook claims its body, ray casts
    /// pass through it; bodies still unclaimed at the first step are taken out again, so a wrong guess costs only time.
    /// </summary>
    public static void PrepareFixedGeometry(Scene scene, IReadOnlyCollection<SceneObject>? switchedOnLater = null)
    {
        var colliders = new List<Collider>();
        scene.GetComponents(colliders, includeInactive: true);
        PhysicsWorld? world = null;
        foreach (var col in colliders)
        {
            if (!col.Enabled || col.IsTriggerVolume || col.Registered || col.OwnLink != null || col.FindAnyRigidBody() != null) continue;
            if (!WillBeActive(col.SceneObject, switchedOnLater)) continue;
            world ??= Of(scene);
            col.World = world;
            world.AttachAhead(col);
        }
    }

    private static bool WillBeActive(SceneObject o, IReadOnlyCollection<SceneObject>? switchedOnLater)
    {
        for (var a = o; a != null; a = a.Parent)
            if (!a.ActiveSelf && (switchedOnLater == null || !switchedOnLater.Contains(a))) return false;
        return true;
    }

    private void AttachAhead(Collider col)
    {
        var link = NewStaticLink(col);
        link.Ahead = col;
        Attach(col, link);
        link.ShapesChanged = false;
        _ahead.Add(col);
    }

    /// <summary>Takes out the bodies made ahead whose colliders were not switched on after all.</summary>
    private void DropUnclaimedAhead()
    {
        if (_ahead.Count == 0) return;
        for (int i = 0; i < _ahead.Count; i++)
        {
            var col = _ahead[i];
            var link = col.OwnLink;
            if (link != null) link.Ahead = null;
            if (col.Registered || link == null) continue;
            col.Shapes.Clear();
            col.Link = null;
            col.OwnLink = null;
            col.GeometryChanged = true;
            RemoveLink(link);
        }
        _ahead.Clear();
    }

    /// <summary>
    /// Runs a small world for a few steps (a box dropped on a triangle floor, a trigger, ray casts) so that the
    /// physics code is compiled before the first gameplay frame needs it. Safe on any thread: the world is its own.
    /// </summary>
    public static void WarmUp(GameContext context)
    {
        var scene = new Scene("", context);
        try
        {
            var floor = scene.CreateObject("Floor");
            floor.AddComponent<MeshCollider>().SetMesh(Rendering.MeshFactory.Plane(20f, 20f));
            var box = scene.CreateObject("Box");
            box.Transform.Position = new Vector3(0, 1f, 0);
            box.AddComponent<RigidBody>().Mass = 100f;
            box.AddComponent<BoxCollider>();
            var zone = scene.CreateObject("Zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            var world = Of(scene);
            for (int i = 0; i < 30; i++)
            {
                world.Step();
                world.Raycast(new Vector3(0, 5f, 0), -Vector3.UnitY, 10f, out _);
            }
        }
        finally
        {
            scene.Unload();
        }
    }

    // ------------------------------------------------------------------ registration

    internal void RegisterBody(RigidBody body)
    {
        if (_disposed || body.Registered) return;
        body.Registered = true;
        _bodiesLeaving.Remove(body);
        _bodies.Add(body);
        _structureDirty = true;
    }

    internal void UnregisterBody(RigidBody body)
    {
        if (!body.Registered) return;
        body.Registered = false;
        _bodies.Remove(body);
        if (body.Link != null) _bodiesLeaving.Add(body);
        _structureDirty = true;
    }

    internal void RegisterCollider(Collider collider)
    {
        if (_disposed || collider.Registered) return;
        collider.Registered = true;
        _collidersLeaving.Remove(collider);
        _colliders.Add(collider);
        _structureDirty = true;
    }

    internal void UnregisterCollider(Collider collider)
    {
        if (!collider.Registered) return;
        collider.Registered = false;
        _colliders.Remove(collider);
        _collidersLeaving.Add(collider);
        if (collider is BoxCollider box) { box.Inside.Clear(); box.Found.Clear(); }
        _structureDirty = true;
    }

    internal void MarkStructureChanged() => _structureDirty = true;

    /// <summary>Brings the Jitter world in line with the registered bodies and colliders.</summary>
    private void EnsureResolved()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;

        // Bodies that left: their colliders fall back to static bodies of their own (or leave too).
        for (int i = 0; i < _bodiesLeaving.Count; i++)
        {
            var rb = _bodiesLeaving[i];
            var link = rb.Link;
            if (link == null) continue;
            for (int c = 0; c < link.Colliders.Count; c++)
            {
                var col = link.Colliders[c];
                col.Link = null;
                col.Shapes.Clear();
            }
            link.Colliders.Clear();
            RemoveLink(link);
            rb.Link = null;
        }
        _bodiesLeaving.Clear();

        // New bodies.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Link != null) continue;
            var t = rb.Transform;
            var jb = _world.CreateRigidBody();
            jb.Position = t.TransformPoint(rb.CenterOfMass);
            jb.Orientation = t.Rotation;
            var link = new BodyLink(this, _nextLinkId++, jb, rb, rb.SceneObject) { Version = t.Version };
            rb.Link = link;
            _links.Add(link);
            rb.ConfigureNewBody(jb);
        }

        // Colliders that left.
        for (int i = 0; i < _collidersLeaving.Count; i++) Detach(_collidersLeaving[i], true);
        _collidersLeaving.Clear();

        // Every collider to the body it belongs to now.
        _triggers.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var col = _colliders[i];
            if (col.IsTriggerVolume)
            {
                Detach(col, true);
                _triggers.Add((BoxCollider)col);
                continue;
            }
            if (col is BoxCollider solid && solid.Inside.Count > 0) solid.Inside.Clear(); // no longer a trigger
            var owner = col is MeshCollider ? null : col.FindRigidBody();
            BodyLink target;
            if (owner != null && owner.Link != null)
            {
                target = owner.Link;
                if (col.OwnLink != null && col.Link != col.OwnLink) { RemoveLink(col.OwnLink); col.OwnLink = null; }
            }
            else
            {
                if (col.OwnLink == null || col.OwnLink.Removed)
                {
                    if (col.Link != null) Detach(col, false);
                    target = NewStaticLink(col);
                }
                else target = col.OwnLink;
            }
            bool rebuild = col.GeometryChanged || col.Link != target || target.ShapesChanged;
            if (!rebuild) continue;
            if (col.Link != null) Detach(col, col.Link != target);
            Attach(col, target);
        }

        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            link.ShapesChanged = false;
            if (!link.MassChanged) continue;
            link.MassChanged = false;
            var rb = link.Component;
            if (rb == null) continue;
            link.Body.SetMassInertia(rb.Mass);
            // The mass update may reset the motion; apply the component's settings again.
            rb.ApplyMotion();
        }
    }

    /// <summary>A static body of its own for a collider that no rigid body owns, at the collider's pose.</summary>
    private BodyLink NewStaticLink(Collider col)
    {
        var t = col.Transform;
        var jb = _world.CreateRigidBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.MotionType = MotionType.Static;
        // A pair rubs with the larger friction of the two: fixed geometry leaves it to the moving body.
        jb.Friction = 0;
        col.OwnLink = new BodyLink(this, _nextLinkId++, jb, null, col.SceneObject) { Version = t.Version };
        _links.Add(col.OwnLink);
        return col.OwnLink;
    }

    private void Attach(Collider col, BodyLink link)
    {
        _shapeScratch.Clear();
        var body = link.Body;
        Vector3 origin = body.Position;
        Quaternion orientation = body.Orientation;
        if (link.Component != null)
        {
            // Place shapes from the object's current pose: the body may lag a frame behind its transform.
            var t = link.Owner.Transform;
            orientation = t.Rotation;
            origin = t.TransformPoint(link.CenterOfMass);
        }
        col.BuildShapes(origin, orientation, _shapeScratch);
        col.Shapes.Clear();
        col.Shapes.AddRange(_shapeScratch);
        if (_shapeScratch.Count > 0) body.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        col.Link = link;
        col.GeometryChanged = false;
        if (!link.Colliders.Contains(col)) link.Colliders.Add(col);
        link.MassChanged = true;
        ForgetPairs(link);
    }

    /// <summary>Takes a collider's shapes out of its body; a lone collider's own body goes too when asked.</summary>
    private void Detach(Collider col, bool dropOwnBody)
    {
        var link = col.Link;
        if (link != null)
        {
            if (!link.Removed && col.Shapes.Count > 0)
                link.Body.RemoveShapes(col.Shapes, MassInertiaUpdateMode.Preserve);
            link.Colliders.Remove(col);
            link.MassChanged = true;
            ForgetPairs(link);
        }
        col.Shapes.Clear();
        col.Link = null;
        col.GeometryChanged = true;
        if (dropOwnBody && col.OwnLink != null)
        {
            RemoveLink(col.OwnLink);
            col.OwnLink = null;
        }
    }

    private void RemoveLink(BodyLink link)
    {
        if (link.Removed) return;
        link.Removed = true;
        ForgetPairs(link);
        link.Unhook();
        link.Body.Tag = null;
        _world.Remove(link.Body);
        _links.Remove(link);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _links.Count; i++) _links[i].Removed = true;
        _links.Clear();
        for (int i = 0; i < _bodies.Count; i++) { _bodies[i].Registered = false; _bodies[i].Link = null; }
        for (int i = 0; i < _colliders.Count; i++) { _colliders[i].Registered = false; _colliders[i].Link = null; _colliders[i].OwnLink = null; }
        _bodies.Clear();
        _colliders.Clear();
        _triggers.Clear();
        _listeners.Clear();
        _world.Dispose();
        if (_scene.Physics == this) _scene.Physics = null;
    }

    /// <summary>
    /// Orders a step's entries by their pair (an insertion sort: a step begins only a few, and the library's generic
    /// sort sets itself up on its first use, which would allocate in the middle of a frame).
    /// </summary>
    private static void SortByPair(List<PendingEvent> events)
    {
        for (int i = 1; i < events.Count; i++)
        {
            var e = events[i];
            int j = i - 1;
            while (j >= 0 && events[j].Pair > e.Pair)
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = e;
        }
    }

    /// <summary>An entry to deliver; <see cref="Pair"/> orders the collisions begun in one step.</summary>
    private readonly record struct PendingEvent(SceneObject A, SceneObject B, bool Trigger, long Pair = 0);
}
