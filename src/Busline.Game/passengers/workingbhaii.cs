namespace Busline.Game.passengers;

/// <summary>The fuel attendant who works at the second tyre ("tire2").</summary>
public sealed class workingbhaii : FuelAttendant
{
    protected override string SittingPointTag => "tire2";
}
