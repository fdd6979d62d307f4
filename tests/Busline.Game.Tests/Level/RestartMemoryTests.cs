using System.Runtime.CompilerServices;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Game.foundations;
using Busline.Game.level;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Level;

/// <summary>
/// Restarting a level, by "Try again" or by Restart through the Loading wait, lets the whole of each old run go:
/// nothing that outlives a scene (the physics, the audio, the class-wide fields, the scene director) still reaches
/// one of its components. The scene's parts are only watched through weak references, from methods of their own, so
/// that nothing of the test itself keeps them.
/// </summary>
[Collection("ClassWide")]
public sealed class RestartMemoryTests
{
    public static TheoryData<int, string, int, string> Levels => new()
    {
        // mode, level key, level, scene
        { PrefKeys.ModeCareer, PrefKeys.Career, 2, SceneNames.GamePlay },
        { PrefKeys.ModeHillDrive, PrefKeys.HillDriving, 1, SceneNames.GamePlay },
        { PrefKeys.ModeStunt, PrefKeys.Stunt, 1, SceneNames.GamePlay2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Old_runs_of_a_restarted_level_are_unreachable(int mode, string key, int level, string scene)
    {
        using var host = new HeadlessHost(registerScenes: c => GameScenes.Register(c.Director));
        var store = host.Context.Store;
        store.SetInt(PrefKeys.Mode, mode);
        store.SetInt(key, level);
        store.SetInt(PrefKeys.Bus, 1);
        host.LoadScene(scene);
        host.Step();
        host.PressButton("SteerButtons");
        var watched = new List<WeakReference>();
        // Try again while driving, Restart through Loading, then Try again from the pause panel.
        foreach (var how in new[] { "try again", "restart", "paused try again" })
        {
            Drive(host);
            Watch(host, watched);
            Restart(host, how, scene);
        }
        Drive(host);
        var left = StillReachable(watched);
        Assert.True(left.Count == 0, $"{left.Count} parts of old runs are still reachable, among them: {string.Join(", ", left.Take(8))}");
    }

    /// <summary>Two seconds at the wheel, so that the run has moved, made contacts and played its sounds.</summary>
    private static void Drive(HeadlessHost host)
    {
        host.Context.Input.SetKey(Key.W, true);
        host.StepSeconds(2);
        host.Context.Input.SetKey(Key.W, false);
        host.Step();
    }

    /// <summary>A weak reference to every component of the active scene, apart from those of the objects that survive scene loads.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Watch(HeadlessHost host, List<WeakReference> watched)
    {
        var parts = new List<Component>();
        host.Scene.GetComponents(parts, includeInactive: true);
        foreach (var c in parts)
        {
            var root = c.SceneObject;
            while (root.Parent != null) root = root.Parent;
            if (!root.SurvivesSceneLoads) watched.Add(new WeakReference(c));
        }
        Assert.NotEmpty(watched);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Restart(HeadlessHost host, string how, string scene)
    {
        int loads = host.Context.Director.LoadCount;
        var manager = (ILevelManager?)host.FindComponent<GameManager>(includeInactive: false) ?? host.FindComponent<GameManage2>(includeInactive: false)!;
        switch (how)
        {
            case "restart":
                if (manager is GameManager career) career.Restart();
                else ((GameManage2)manager).Restart();
                break;
            case "paused try again":
                manager.PauseBtn();
                host.Step();
                host.PressButton("PauseRetry");
                break;
            default:
                manager.Retrybtn();
                break;
        }
        Assert.True(host.StepUntil(() => host.Context.Director.LoadCount > loads && host.SceneName == scene, 10), $"{how}: the level did not come back");
        host.Step();
        // Through Loading the steering choice is asked again.
        if (host.Find("SteerButtons") is { ActiveInHierarchy: true }) host.PressButton("SteerButtons");
    }

    /// <summary>What of the watched parts a full collection leaves, as "type on object".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<string> StillReachable(List<WeakReference> watched)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var left = new List<string>();
        foreach (var w in watched)
            if (w.Target is Component c) left.Add($"{c.GetType().Name} on \"{c.SceneObject.Name}\"");
        return left;
    }
}
