namespace Busline.Game.passengers;

/// <summary>
/// A fuel attendant: while the service flag is raised it walks to its tyre point at 2.5 units per second; 2.5 s
/// after its first walking frame it starts working there and lowers the service flag, and 4.5 s later it is removed.
/// </summary>
public abstract class FuelAttendant : Walker
{
    private const float ToTheTyre = 2.5f;
    private const float Working = 4.5f;

    protected FuelAttendant() => walkSpeed = 2.5f;

    protected sealed override bool FlagRaised => gasstationcode.checky;

    protected sealed override StackedSequence CreateBandhoja() => new(this, ToTheTyre, Work, Working, SceneObject.Remove);

    private void Work()
    {
        Play("work");
        gasstationcode.checky = false;
    }
}
