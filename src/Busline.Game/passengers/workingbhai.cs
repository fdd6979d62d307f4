namespace Busline.Game.passengers;

/// <summary>The fuel attendant who works at the first tyre ("tire1").</summary>
public sealed class workingbhai : FuelAttendant
{
    protected override string SittingPointTag => "tire1";
}
