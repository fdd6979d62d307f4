namespace Busline.Game.passengers;

/// <summary>
/// A passenger who boards at a pick-up stop: while the stop's flag is raised it walks to the door point
/// ("mover"), and 5 s of game time after its first walking frame it is removed: it has boarded.
/// </summary>
public abstract class BoardingWalker : Walker
{
    private const float Boarding = 5f;

    protected sealed override string SittingPointTag => "mover";

    protected sealed override StackedSequence CreateBandhoja() => new(this, Boarding, SceneObject.Remove);
}
