namespace Busline.Game.scenes;

/// <summary>
/// How many levels each mode has. The gameplay scenes build this many level roots and the level-selection screen
/// shows this many buttons, so the two always agree.
/// </summary>
public static class LevelCounts
{
    public const int Career = world.SmallCity.LevelCount;
    public const int HillDrive = world.SmallMountain.LevelCount;
    public const int Stunt = world.SmallStuntPark.LevelCount;
}
