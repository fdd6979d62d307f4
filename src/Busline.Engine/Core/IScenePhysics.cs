namespace Busline.Engine.Core;

/// <summary>What the frame loop needs of a scene's physics world.</summary>
public interface IScenePhysics : IDisposable
{
    /// <summary>Step (2) of the frame: runs the fixed steps due for this much game time, each followed by its trigger and collision events.</summary>
    void Simulate(double gameSeconds);
}
