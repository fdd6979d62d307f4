namespace Busline.Engine.Physics;

/// <summary>
/// Something that acts on bodies at every fixed physics step, just before the world advances
/// (vehicle suspension and tyres). Register it with <see cref="PhysicsWorld.AddStepListener"/>.
/// </summary>
public interface IPhysicsStepListener
{
    void OnPhysicsStep(float dt);
}
