using System.Numerics;
using Busline.Driving.Vehicle;
using Busline.Engine.Core;
using Busline.Engine.Hosting;
using Busline.Engine.Input;
using Busline.Engine.Physics;
using Busline.Game.world;
using Busline.Game.world.data;

namespace Busline.Game.Tests.Vehicle;

/// <summary>A headless host on the test course with one bus, driven through the input state like a player.</summary>
public sealed class CourseDriver : IDisposable
{
    /// <param name="shippedRoster">
    /// Drive the buses of the content's roster, as the game does once it has read its content, instead of the
    /// built-in ones a bare host starts with.
    /// </param>
    public CourseDriver(int busNumber = 1, Vector3? start = null, float headingDegrees = 0f, Action<Scene>? extra = null, bool shippedRoster = false)
    {
        Host = new HeadlessHost();
        if (shippedRoster) _ = ContentCatalog.Current;
        Host.Register(TestCourse.SceneName, s =>
        {
            TestCourse.BuildDrivable(s, busNumber, start, headingDegrees);
            extra?.Invoke(s);
        });
        Host.LoadScene(TestCourse.SceneName);
        Bus = Host.FindWithTag("Player") ?? throw new InvalidOperationException("no bus");
        Vehicle = Bus.GetComponent<BusVehicle>()!;
        Body = Bus.GetComponent<RigidBody>()!;
        // Let the suspension settle.
        Host.StepSeconds(2);
    }

    public HeadlessHost Host { get; }
    public SceneObject Bus { get; }
    public BusVehicle Vehicle { get; }
    public RigidBody Body { get; }
    public InputState Input => Host.Context.Input;

    public Vector3 Position => Bus.Transform.Position;
    public float Kmh => Vehicle.ForwardSpeed * 3.6f;
    public double Time => Host.Context.Clock.Time;

    public void Key(Key key, bool down) => Input.SetKey(key, down);

    /// <summary>Holds W until the bus reaches a speed; returns the game seconds it took.</summary>
    public double AccelerateTo(float kmh, double maxSeconds = 120)
    {
        double t0 = Time;
        Key(Busline.Engine.Input.Key.W, true);
        bool reached = Host.StepUntil(() => Kmh >= kmh, maxSeconds);
        Assert.True(reached, $"bus did not reach {kmh} km/h within {maxSeconds} s (it did {Kmh:F1})");
        return Time - t0;
    }

    /// <summary>Holds the speed near a target with W alone until the bus has passed a z.</summary>
    public void CruiseUntilZ(float kmh, float z, double maxSeconds = 120)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && Position.Z < z; i++)
        {
            Key(Busline.Engine.Input.Key.W, Kmh < kmh);
            Host.Step();
        }
        Key(Busline.Engine.Input.Key.W, false);
        Assert.True(Position.Z >= z, $"bus did not pass z = {z}");
    }

    public void LetGo() => Input.ReleaseAll();

    public void Dispose() => Host.Dispose();
}
