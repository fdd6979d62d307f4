using Busline.Engine.Core;
using Busline.Game.foundations;

namespace Busline.Game.world;

/// <summary>
/// Stands in for a level whose file could not be used: when it comes on it says why in the log and takes the
/// player back to level selection, where the level shows as unavailable.
/// </summary>
public sealed class LevelUnavailable : Component
{
    public string Reason = "";

    protected override void Start()
    {
        Context.Log.Warn("this level cannot be played: " + Reason);
        Clock.TimeScale = 1f;
        LoadingScr.loadinteger = LoadingScr.LevelSelection;
        Context.Director.LoadScene(LoadingScr.SceneName);
    }
}
