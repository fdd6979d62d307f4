using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Engine.Rendering;
using Busline.Engine.UI;

namespace Busline.Game.world;

/// <summary>
/// The test course's own keys, so that every control type and view can be tried: T (or the gamepad's Back button)
/// cycles the on-screen control type, C cycles the follow camera's height (4, 7, 10 m), 1 to 5 put the bus at the
/// start of the straight, the slope, the kicker, the ramp or the bumps, R puts it back where it started. A line at
/// the top of the screen says what is chosen; its text changes only when a choice does.
/// </summary>
public sealed class TestCourseKeys : Component
{
    public static readonly float[] CameraHeights = { 4f, 7f, 10f };

    // Where the lane keys put the bus: the straight's start, before the slope and the bumps, and a run-up of 60 m
    // before the kicker and the ramp (both begin at z = 80).
    private static readonly Vector3[] LaneStarts =
    {
        new(0f, 0.05f, 0f), new(TestCourse.SlopeLaneX, 0.05f, -15f), new(TestCourse.JumpLaneX, 0.05f, 20f),
        new(TestCourse.RampLaneX, 0.05f, 20f), new(TestCourse.BumpsLaneX, 0.05f, -15f),
    };

    /// <summary>The bus that the lane keys move.</summary>
    public SceneObject? Bus { get; set; }

    /// <summary>Where R puts the bus back.</summary>
    public Vector3 StartPosition { get; set; } = TestCourse.Start;

    public float StartHeading { get; set; }

    /// <summary>The line that tells the current choices.</summary>
    public Label? Hint { get; set; }

    private MobileControlType _shownType = (MobileControlType)(-1);
    private float _shownHeight = float.NaN;

    protected override void Update()
    {
        var input = Context.Input;
        if (input.WasKeyPressed(Key.T) || input.WasButtonPressed(GamepadButton.Back))
            VehicleSettings.MobileControlType = Next(VehicleSettings.MobileControlType);
        if (input.WasKeyPressed(Key.C)) FollowCamera.height = NextHeight(FollowCamera.height);
        if (input.WasKeyPressed(Key.R)) PutBus(StartPosition, StartHeading);
        for (int i = 0; i < LaneStarts.Length; i++)
            if (input.WasKeyPressed(Key.D1 + i)) PutBus(LaneStarts[i], 0f);
        ShowChoices();
    }

    /// <summary>The control type after this one, round the three.</summary>
    public static MobileControlType Next(MobileControlType type) => type switch
    {
        MobileControlType.TouchButtons => MobileControlType.SteeringWheel,
        MobileControlType.SteeringWheel => MobileControlType.Tilt,
        _ => MobileControlType.TouchButtons,
    };

    /// <summary>The camera height after this one, round the list (a height not in the list goes to the first).</summary>
    public static float NextHeight(float height)
    {
        for (int i = 0; i < CameraHeights.Length; i++)
            if (MathF.Abs(CameraHeights[i] - height) < 0.01f) return CameraHeights[(i + 1) % CameraHeights.Length];
        return CameraHeights[0];
    }

    public static string Describe(MobileControlType type) => type switch
    {
        MobileControlType.TouchButtons => "touch buttons",
        MobileControlType.SteeringWheel => "steering wheel",
        _ => "tilt",
    };

    private void PutBus(Vector3 position, float headingDegrees)
    {
        var body = Bus?.GetComponent<RigidBody>();
        if (body == null) return;
        body.Teleport(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathUtil.Deg2Rad));
    }

    private void ShowChoices()
    {
        if (Hint == null) return;
        var type = VehicleSettings.MobileControlType;
        float height = FollowCamera.height;
        if (type == _shownType && height == _shownHeight) return;
        _shownType = type;
        _shownHeight = height;
        Hint.Text = $"T controls: {Describe(type)}    C camera: {height:0.#} m    1-5 straight, slope, kicker, ramp, bumps    R start";
    }

    /// <summary>Adds the keys and their line to a drivable course scene.</summary>
    public static TestCourseKeys Add(Scene scene, SceneObject bus)
    {
        var canvas = UIBuilder.Canvas(scene, "CourseHelp");
        var hint = UIBuilder.Label(canvas, "CourseHint", "", Anchor.Top, new Vector2(0, 22), new Vector2(1240, 26), 18f,
            new Color(1f, 1f, 1f, 0.92f));
        hint.ShadowColor = new Color(0, 0, 0, 0.7f);
        var keys = scene.CreateObject("CourseKeys").AddComponent<TestCourseKeys>();
        keys.Bus = bus;
        keys.StartPosition = bus.Transform.Position;
        keys.StartHeading = MathUtil.Yaw(bus.Transform.Forward);
        keys.Hint = hint;
        return keys;
    }
}
