using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Driving.Traffic;

/// <summary>
/// Where the player's bus (the active object tagged "Player") is for the traffic: its footprint, height and
/// velocity, read once a frame. The object is looked up again now and then, and at once when it goes away.
/// </summary>
public sealed class TrafficPlayer
{
    public const string PlayerTag = "Player";

    private const float SearchInterval = 0.5f;
    private const float RecheckInterval = 2f;

    private SceneObject? _object;
    private RigidBody? _body;
    private BoxCollider? _box;
    private float _searchTimer;

    public bool IsPresent { get; private set; }

    public SceneObject? Object => IsPresent ? _object : null;

    public Footprint Footprint { get; private set; }

    /// <summary>Height of the bus's origin (road level).</summary>
    public float Height { get; private set; }

    /// <summary>Velocity on the ground plane.</summary>
    public Vector2 Velocity { get; private set; }

    public float Speed { get; private set; }

    /// <summary>Reads the bus's pose for this frame.</summary>
    public void Refresh(Scene scene, float dt)
    {
        bool gone = _object == null || _object.IsRemoved || !_object.ActiveInHierarchy;
        // Just went away: look again at once; otherwise now and then.
        if (gone && IsPresent) _searchTimer = 0f;
        _searchTimer -= dt;
        if (_searchTimer <= 0f)
        {
            _searchTimer = gone ? SearchInterval : RecheckInterval;
            var found = scene.FindWithTag(PlayerTag);
            if (found != _object) Attach(found);
            gone = _object == null;
        }
        IsPresent = !gone;
        if (!IsPresent) return;

        var t = _object!.Transform;
        var centre = _box != null ? _box.WorldCenter : t.Position;
        float halfWidth = 1.25f, halfLength = 2.5f;
        if (_box != null)
        {
            var size = _box.Size * t.LossyScale;
            halfWidth = MathF.Abs(size.X) / 2;
            halfLength = MathF.Abs(size.Z) / 2;
        }
        Footprint = new Footprint(Footprint.Flat(centre), Footprint.FlatDirection(t.Forward), halfWidth, halfLength);
        Height = t.Position.Y;
        var v = _body != null ? _body.Velocity : Vector3.Zero;
        Velocity = new Vector2(v.X, v.Z);
        Speed = Velocity.Length();
    }

    /// <summary>Forgets the bus (a scene was left).</summary>
    public void Clear()
    {
        Attach(null);
        IsPresent = false;
        _searchTimer = 0;
    }

    private void Attach(SceneObject? obj)
    {
        _object = obj;
        _body = obj?.GetComponent<RigidBody>();
        _box = null;
        if (obj == null) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is BoxCollider b && !b.IsTrigger) { _box = b; break; }
    }
}
