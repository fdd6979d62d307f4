using System.Collections;
using Busline.Engine.Timing;

namespace Busline.Game.passengers;

/// <summary>
/// A fuel attendant: while the service flag is raised it walks to its tyre point at 2.5 units per second; 2.5 s
/// after its first walking frame it starts working there and lowers the service flag, and 4.5 s later it is removed.
/// </summary>
public abstract class FuelAttendant : Walker
{
    private static readonly WaitSeconds ToTheTyre = new(2.5f);
    private static readonly WaitSeconds Working = new(4.5f);

    protected FuelAttendant() => walkSpeed = 2.5f;

    protected sealed override bool FlagRaised => gasstationcode.checky;

    protected sealed override IEnumerator bandhoja()
    {
        yield return ToTheTyre;
        Play("work");
        gasstationcode.checky = false;
        yield return Working;
        SceneObject.Remove();
    }
}
