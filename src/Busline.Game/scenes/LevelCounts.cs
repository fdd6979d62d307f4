namespace Busline.Game.scenes;

/// <summary>
/// How many levels each mode has. The gameplay scenes build this many level roots and the level-selection screen
/// shows this many buttons, so the two always agree.
/// </summary>
public static class LevelCounts
{
    public const int Career = 2;
    public const int HillDrive = 2;
    public const int Stunt = 2;
}
