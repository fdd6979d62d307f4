using System.Collections;
using Busline.Engine.Core;
using Busline.Engine.Timing;

namespace Busline.Game.foundations;

/// <summary>
/// The loading scene's router: every change of scene sets <see cref="loadinteger"/> and loads "Loading",
/// which waits 5 seconds and then opens the scene the target names.
/// </summary>
public sealed class LoadingScr : Component
{
    public const string SceneName = "Loading";

    public const int MainMenu = 0;
    public const int LevelSelection = 1;
    public const int CarSelection = 2;
    public const int GamePlay = 3;
    public const int GamePlay2 = 4;

    /// <summary>The loading target; kept for the whole run, never stored.</summary>
    public static int loadinteger;

    /// <summary>The scene a loading target names, or null for any other value (the game then stays here).</summary>
    public static string? TargetScene(int target) => target switch
    {
        MainMenu => "MainMenu",
        LevelSelection => "LevelSelection",
        CarSelection => "CarSelection",
        GamePlay => "GamePlay",
        GamePlay2 => "GamePlay2",
        _ => null,
    };

    protected override void Start()
    {
        Clock.TimeScale = 1f;
        StartSequence(Loadingscene());
    }

    private IEnumerator Loadingscene()
    {
        yield return new WaitSeconds(5f);
        var scene = TargetScene(loadinteger);
        if (scene != null) Context.Director.LoadScene(scene);
    }
}
