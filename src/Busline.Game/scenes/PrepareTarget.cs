using Busline.Engine.Core;
using Busline.Engine.Storage;
using Busline.Game.foundations;
using Busline.Game.level;

namespace Busline.Game.scenes;

/// <summary>
/// Starts building the scene the Loading wait leads to in the background (where the host allows it), with the
/// fixed collision geometry of the mode and level the player picked, and the world renderer uploads its meshes
/// during the wait, so the change at its end takes a frame like any other.
/// </summary>
public sealed class PrepareTarget : Component
{
    protected override void Start()
    {
        var target = LoadingScr.TargetScene(LoadingScr.loadinteger);
        if (target == null) return;
        // Read here, on the main thread: the store is not for the background build, which finds the pick among the
        // scene's services.
        var pick = Pick.Read(Context.Store);
        Context.Director.PrepareScene(target, scene => SwitchedOnAtStart(scene, pick), scene => scene.Services[typeof(Pick)] = pick);
    }

    /// <summary>The stored choices that decide what the gameplay scene holds and what its manager switches on.</summary>
    public sealed record Pick(int Mode, int CareerLevel, int HillLevel, int StuntLevel, int Bus)
    {
        public static Pick Read(IPreferenceStore store) => new(store.GetInt(PrefKeys.Mode), store.GetInt(PrefKeys.Career),
            store.GetInt(PrefKeys.HillDriving), store.GetInt(PrefKeys.Stunt), store.GetInt(PrefKeys.Bus));

        /// <summary>
        /// The pick a scene is built for: the one left in its services when it is built ahead, otherwise what the
        /// store says now (a build on the main thread).
        /// </summary>
        public static Pick For(Scene scene) => scene.GetService(s => Read(s.Context.Store));

        /// <summary>Career levels are played in career mode; every other stored mode plays hill drive, as the manager does.</summary>
        public bool Career => Mode == PrefKeys.ModeCareer;
    }

    /// <summary>
    /// What the level managers of a freshly built gameplay scene switch on in their start steps for this pick: the
    /// mode's root, the hill-drive bus and the level root (an unknown level counts as the nearest one, as they play it).
    /// </summary>
    public static IReadOnlyCollection<SceneObject> SwitchedOnAtStart(Scene scene, Pick pick)
    {
        var on = new HashSet<SceneObject>();
        var managers = new List<GameManager>();
        scene.GetComponents(managers, includeInactive: true);
        foreach (var m in managers)
        {
            if (pick.Career)
            {
                Add(on, m.careermode);
                Add(on, Level(m.careerlevels, pick.CareerLevel));
                continue;
            }
            Add(on, m.hilldrivingmode);
            var ring = m.buses.Count > 0 ? m.buses : new List<SceneObject> { m.bus1!, m.bus2!, m.bus3! };
            Add(on, pick.Bus >= 1 && pick.Bus <= ring.Count ? ring[pick.Bus - 1] : ring[0]);
            Add(on, Level(m.hilldrivinglevels, pick.HillLevel));
        }
        var stunts = new List<GameManage2>();
        scene.GetComponents(stunts, includeInactive: true);
        foreach (var m in stunts) Add(on, Level(m.levels, pick.StuntLevel));
        return on;
    }

    private static SceneObject? Level(List<SceneObject> levels, int n) => levels.Count == 0 ? null : levels[Math.Clamp(n - 1, 0, levels.Count - 1)];

    private static void Add(HashSet<SceneObject> on, SceneObject? o)
    {
        if (o != null) on.Add(o);
    }
}
