using Busline.Engine.Core;
using Busline.Game.passengers;

namespace Busline.Game.level;

/// <summary>
/// The army convoy's trigger: once the officers are aboard (<see cref="pickarmyofficers.check1"/>), the bus entering
/// it sets both convoy vehicles moving along their paths.
/// </summary>
public sealed class convoycode : Component
{
    public SceneObject? car1;
    public SceneObject? car2;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!pickarmyofficers.check1 || !other.CompareTag("Player")) return;
        SwitchOn(car1);
        SwitchOn(car2);
    }

    private static void SwitchOn(SceneObject? vehicle)
    {
        var mover = vehicle?.GetComponent<BezierMover>();
        if (mover != null) mover.Enabled = true;
    }
}
