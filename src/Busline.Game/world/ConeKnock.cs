using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.world;

/// <summary>
/// On a traffic cone: one knock from the bus is one hit. While the knocked cone tumbles about, bouncing off the bus's
/// front or rattling under its floor, it does not count again; once it lies still it is a hurdle like any other.
/// </summary>
public sealed class ConeKnock : Component, IPhysicsStepListener
{
    private RigidBody? _body;
    private PhysicsWorld? _world;
    private bool _knocked;
    private bool _spent;

    /// <summary>True from the bus's knock until the cone is at rest again.</summary>
    public bool Knocked => _knocked;

    protected override void Awake() => _body = SceneObject.GetComponent<RigidBody>();

    protected override void OnCollisionEnter(SceneObject other)
    {
        if (_knocked || !other.CompareTag(BusVehicle.PlayerTag)) return;
        // Every one of this step's entries still sees the hurdle; from the next step on it is out of the count.
        _knocked = true;
        _spent = false;
        _world = PhysicsWorld.Of(Scene);
        _world.AddStepListener(this);
    }

    public void OnPhysicsStep(float dt)
    {
        if (!_spent)
        {
            _spent = true;
            SceneObject.Tag = SceneObject.Untagged;
            return;
        }
        if (_body == null || _body.IsSleeping) Settle();
    }

    protected override void OnDisable()
    {
        if (_knocked) Settle();
    }

    private void Settle()
    {
        _knocked = false;
        _spent = false;
        SceneObject.Tag = ObstacleBuilder.HurdleTag;
        _world?.RemoveStepListener(this);
        _world = null;
    }
}
