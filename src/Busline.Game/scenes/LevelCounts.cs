using Busline.Game.world.data;

namespace Busline.Game.scenes;

/// <summary>
/// How many levels each mode has: one per level file. The gameplay scenes build this many level roots and the
/// level-selection screen shows this many buttons, so the two always agree.
/// </summary>
public static class LevelCounts
{
    public static int Career => ContentCatalog.Current.Career.Count;
    public static int HillDrive => ContentCatalog.Current.Hill.Count;
    public static int Stunt => ContentCatalog.Current.Stunt.Count;
}
