/*
 * Checks the Animator component on a generated walking figure and on a simple barrier, all in a
 * HeadlessHost without a window. FigureScene builds and loads a one-figure scene; a test then
 * drives time either through the host, which steps the whole scene, or by calling Advance on the
 * animator alone. Results are read back from bone and mesh positions, so the tests judge the pose
 * that comes out. Tests that measure a pose straight after Play set BlendTime to 0 first, since a
 * blend would still mix in the former pose.
 */
using System.Numerics;
using Busline.Engine.Animation;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Rendering;

namespace Busline.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Asks for the same state in each Update, as game code that holds a state would. If Play
    /// restarted a running state, StateTime could not grow past about one frame.
    /// </summary>
    private sealed class PlaysEveryFrame : Component
    {
        public string State = AnimationStates.Walk;
        protected internal override void Update() => SceneObject.GetComponent<Animator>()!.Play(State);
    }

    /// <summary>
    /// LoadScene runs the registered build callback before it returns, which is why figure can be
    /// returned as non-null. The extra callback runs inside that build, so components it adds are
    /// there from the scene's first frame.
    /// </summary>
    private static (HeadlessHost Host, HumanoidFigure Figure) FigureScene(Action<Scene, HumanoidFigure>? extra = null)
    {
        var host = new HeadlessHost();
        HumanoidFigure? figure = null;
        host.Register("s", scene =>
        {
            figure = HumanoidFigure.Create(scene, "walker", FigureLook.Student);
            extra?.Invoke(scene, figure);
        });
        host.LoadScene("s");
        return (host, figure!);
    }

    [Fact]
    public void State_already_playing_goes_on_and_another_state_starts_from_the_beginning()
    {
        var (host, figure) = FigureScene((_, f) => f.SceneObject.AddComponent<PlaysEveryFrame>());
        var animator = figure.SceneObject.GetComponent<Animator>()!;
        host.StepSeconds(1.0);
        Assert.True(animator.IsPlaying(AnimationStates.Walk));
        Assert.InRange(animator.StateTime, 0.95f, 1.05f);

        // The component passes the new name to Play in the next Update, so a single Step is enough
        // to switch and StateTime then covers one frame at most.
        figure.SceneObject.GetComponent<PlaysEveryFrame>()!.State = AnimationStates.Work;
        host.Step();
        Assert.Equal(AnimationStates.Work, animator.CurrentState);
        Assert.False(animator.IsPlaying(AnimationStates.Walk));
        Assert.InRange(animator.StateTime, 0f, 0.02f);
        host.StepSeconds(1.0);
        // Crouched once the blend is over: the hips are far below their standing height.
        Assert.True(figure.Bone(HumanBone.Hips).Position.Y < 0.6f);
    }

    [Fact]
    public void Unknown_state_changes_nothing()
    {
        var (_, figure) = FigureScene();
        var animator = figure.SceneObject.GetComponent<Animator>()!;
        Assert.False(animator.Play("Nope"));
        Assert.Null(animator.CurrentState);

        // Part two repeats the refusal while a state is running: neither the current state nor its
        // 0.7 s of play time may be touched by the failed Play.
        animator.Play(AnimationStates.Idle);
        animator.Advance(0.7f);
        Assert.False(animator.Play("Move_walk225"));  // names are exact
        Assert.Equal(AnimationStates.Idle, animator.CurrentState);
        Assert.Equal(0.7f, animator.StateTime, 3);
        Assert.False(animator.IsPlaying("Nope"));
    }

    [Theory]
    [InlineData(AnimationStates.Walk)]
    [InlineData(AnimationStates.Idle)]
    [InlineData(AnimationStates.Work)]
    [InlineData(AnimationStates.Wash)]
    public void Poses_keep_the_feet_on_the_ground_and_the_head_on_top(string state)
    {
        var (_, figure) = FigureScene();
        var animator = figure.SceneObject.GetComponent<Animator>()!;
        animator.BlendTime = 0;
        animator.Play(state);
        var shoes = new List<MeshRenderer>();
        figure.GetRenderers(shoes);
        // Only the shoe meshes count as feet. Should the mesh name change, the list is empty,
        // lowest stays at float.MaxValue and the range check below fails instead of passing
        // unnoticed.
        shoes.RemoveAll(r => r.Mesh!.Name != "figure.shoe");
        // Twelve steps of 0.083 s sample about one second of the state, so the check covers poses
        // along the motion and not just its first one.
        for (int i = 0; i < 12; i++)
        {
            animator.Advance(0.083f);
            float lowest = float.MaxValue;
            // Takes the lowest shoe vertex in world space, so a tilted foot is measured at its
            // real lowest point. One foot near the ground is enough; the other may be lifted.
            foreach (var shoe in shoes)
                foreach (var p in shoe.Mesh!.Positions) lowest = MathF.Min(lowest, Vector3.Transform(p, shoe.Transform.WorldMatrix).Y);
            Assert.InRange(lowest, -0.08f, 0.15f);
            Assert.True(figure.Bone(HumanBone.Head).Position.Y > figure.Bone(HumanBone.Hips).Position.Y + 0.3f);
        }
    }

    [Fact]
    public void Walking_swings_the_legs_in_turn()
    {
        var (_, figure) = FigureScene();
        var animator = figure.SceneObject.GetComponent<Animator>()!;
        animator.BlendTime = 0;
        animator.Play(AnimationStates.Walk);
        animator.Advance(0.24f);  // a quarter of a stride: left leg forward
        // Each leg is judged by the Z position of its shin bone, with positive Z as forward.
        float leftFoot = figure.Bone(HumanBone.ShinLeft).Position.Z, rightFoot = figure.Bone(HumanBone.ShinRight).Position.Z;
        Assert.True(leftFoot > 0.1f && rightFoot < -0.1f, $"left {leftFoot}, right {rightFoot}");
        // The clock now stands at 0.24 + 0.476 = 0.716 s, three quarters of a stride of about 0.95
        // s.
        animator.Advance(0.476f); // half a stride later the legs have swapped
        Assert.True(figure.Bone(HumanBone.ShinLeft).Position.Z < -0.1f);
        Assert.True(figure.Bone(HumanBone.ShinRight).Position.Z > 0.1f);
    }

    [Fact]
    public void Barrier_arm_swings_up_and_stays_up()
    {
        var host = new HeadlessHost();
        SceneObject? arm = null;
        Animator? animator = null;
        host.Register("s", scene =>
        {
            var post = scene.CreateObject("toll sign");
            post.CreateChild("Post");
            // The arm is a child named BarrierPoses.ArmName, next to a plain Post, while the
            // Animator sits on their parent.
            arm = post.CreateChild(BarrierPoses.ArmName, new Vector3(0, 1, 0));
            animator = post.AddComponent<Animator>();
        });
        host.LoadScene("s");
        Assert.Equal(Vector3.UnitX, arm!.Transform.Right);
        animator!.Play(AnimationStates.BarrierSwing);
        host.StepSeconds(0.5);
        float halfway = arm.Transform.Right.Y;
        // Right.Y is the sine of the arm's angle above level: 0.2 is about 12 degrees and 0.95
        // about 72, so the arm must be on its way, neither resting nor done.
        Assert.InRange(halfway, 0.2f, 0.95f);
        // Three more seconds go well past the swing, so this also shows that the arm does not fall
        // back or start again. The position check then proves that it only turned.
        host.StepSeconds(3);
        Assert.True(arm.Transform.Right.Y > 0.99f);
        Assert.Equal(new Vector3(0, 1, 0), arm.Transform.LocalPosition);
    }

    [Fact]
    public void Added_states_play_by_name_and_stop_returns_the_bones_to_rest()
    {
        var (_, figure) = FigureScene();
        var animator = figure.SceneObject.GetComponent<Animator>()!;
        animator.BlendTime = 0;
        // The pose function ignores its time argument, so the arm is held at 150 degrees however
        // far the state is advanced.
        animator.AddState("wave", (a, t) => a.Rotate(HumanBone.UpperArmRight, 0, 0, 150f));
        Assert.True(animator.HasState("wave"));
        Assert.True(animator.Play("wave"));
        animator.Advance(0.1f);
        var hand = figure.Bone(HumanBone.ForearmRight);
        Assert.True(hand.Position.Y > figure.Bone(HumanBone.UpperArmRight).Position.Y);
        // The hand is read right after Stop with no Advance between, so Stop itself has to put the
        // bones back.
        animator.Stop();
        Assert.True(hand.Position.Y < figure.Bone(HumanBone.UpperArmRight).Position.Y);
        Assert.Null(animator.CurrentState);
    }
}
