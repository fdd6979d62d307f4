using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>
/// Builds the people of a level in code. A passenger walker is an object with the walker component and an
/// animator of its own; the people it stands for are figures on its children (child 0, and child 1 for a
/// second person walking beside the first), and whatever state the walker plays is handed on to them. Staff
/// (fuel attendants, the washer) are a single figure with the component on the figure itself.
/// </summary>
public static class Figures
{
    /// <summary>The states a walker can play; each is handed on to the walker's figures.</summary>
    private static readonly string[] RelayedStates =
    {
        AnimationStates.Walk, AnimationStates.Idle, AnimationStates.Work, AnimationStates.Wash,
    };

    private static readonly Dictionary<string, AnimationPose> Relays = CreateRelays();

    /// <summary>Where the second person of a pair walks, beside and a little behind the first.</summary>
    private static readonly Vector3 FirstOfPair = new(-0.36f, 0, 0.2f);
    private static readonly Vector3 SecondOfPair = new(0.38f, 0, -0.3f);

    /// <summary>
    /// A passenger walker at a world position facing a heading (degrees about up, 0 along +Z). With
    /// <paramref name="hidden"/> every mesh renderer of its figures starts switched off (they show when they
    /// get off the bus).
    /// </summary>
    public static T Walker<T>(SceneObject parent, string name, Vector3 position, float yawDegrees, bool hidden,
        params FigureLook[] people) where T : Component, new()
    {
        if (people.Length is < 1 or > 2) throw new ArgumentException("A walker stands for one or two people.", nameof(people));
        var scene = parent.Scene;
        var obj = parent.CreateChild(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        var animator = obj.AddComponent<Animator>();
        foreach (var (state, relay) in Relays) animator.AddState(state, relay);
        for (int i = 0; i < people.Length; i++)
        {
            var offset = people.Length == 1 ? Vector3.Zero : i == 0 ? FirstOfPair : SecondOfPair;
            var figure = HumanoidFigure.Create(scene, $"{name} person {i + 1}", people[i], obj, offset);
            var own = figure.SceneObject.GetComponent<Animator>()!;
            // A slightly different pace per person, so that a group does not move in step.
            own.Speed = 0.93f + 0.07f * ((name.Length + i) % 3);
            own.Play(AnimationStates.Idle);
            if (hidden) SwitchOff(figure.SceneObject);
        }
        animator.Play(AnimationStates.Idle);
        return obj.AddComponent<T>();
    }

    /// <summary>A member of staff: one figure at a world position, with the component on the figure's own object.</summary>
    public static T Staff<T>(SceneObject parent, string name, Vector3 position, float yawDegrees, FigureLook look)
        where T : Component, new()
    {
        var figure = HumanoidFigure.Create(parent.Scene, name, look, parent);
        figure.Transform.Position = position;
        figure.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        figure.SceneObject.GetComponent<Animator>()!.Play(AnimationStates.Idle);
        return figure.SceneObject.AddComponent<T>();
    }

    /// <summary>A bystander who only stands (or plays one state) where it is put.</summary>
    public static SceneObject Bystander(SceneObject parent, string name, Vector3 position, float yawDegrees, FigureLook look,
        string state = AnimationStates.Idle)
    {
        var figure = HumanoidFigure.Create(parent.Scene, name, look, parent);
        figure.Transform.Position = position;
        figure.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        figure.SceneObject.GetComponent<Animator>()!.Play(state);
        return figure.SceneObject;
    }

    private static void SwitchOff(SceneObject figure)
    {
        var renderers = new List<MeshRenderer>();
        figure.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) r.Enabled = false;
    }

    private static Dictionary<string, AnimationPose> CreateRelays()
    {
        var relays = new Dictionary<string, AnimationPose>(StringComparer.Ordinal);
        foreach (var state in RelayedStates)
        {
            string name = state;
            relays[name] = (animator, _) =>
            {
                var obj = animator.SceneObject;
                for (int i = 0; i < obj.ChildCount; i++) obj.GetChild(i).GetComponent<Animator>()?.Play(name);
            };
        }
        return relays;
    }
}
