using Busline.Engine.Core;
using Busline.Game.scenes;

namespace Busline.Game.level;

/// <summary>
/// "Try again" in seconds: the level's scene is built again in the background (where the host can) while the old
/// one stays on screen, then swapped in without the Loading wait; the new run keeps the steering choice and skips
/// the level's opening. Without a background build the scene is built in the frame that loads it.
/// </summary>
public sealed class LevelRetry : Component
{
    /// <summary>True from a retry until the new run's start has passed: no steering choice, no opening.</summary>
    public static bool Retrying { get; internal set; }

    private string? _scene;
    private static long _pressedAt;

    /// <summary>True from the press until the new scene is swapped in.</summary>
    public bool Pending => _scene != null;

    /// <summary>Starts building <paramref name="sceneName"/> again for the stored pick; a second press while one is pending does nothing.</summary>
    public void Begin(string sceneName)
    {
        if (_scene != null) return;
        _scene = sceneName;
        Retrying = true;
        _pressedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        var pick = PrepareTarget.Pick.Read(Context.Store);
        Context.Director.PrepareScene(sceneName, scene => PrepareTarget.SwitchedOnAtStart(scene, pick),
            scene => scene.Services[typeof(PrepareTarget.Pick)] = pick);
    }

    /// <summary>
    /// Called by the level manager in the first frame the player can drive: logs how long the retry took from the
    /// press, once.
    /// </summary>
    public static void Driving(GameContext context)
    {
        if (_pressedAt == 0) return;
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_pressedAt).TotalSeconds;
        _pressedAt = 0;
        context.Log.Info($"Try again: driving {seconds:F2} s after the press");
    }

    protected override void Update()
    {
        if (_scene == null) return;
        if (Context.Director.IsPreparing) return;
        new LevelRun(this).SwapIn(_scene);
        _scene = null;
    }
}
