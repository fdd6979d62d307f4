using Busline.Engine.Core;
using Busline.Engine.Hosting;

namespace Busline.Game.Tests.Presentation;

/// <summary>A one-scene stage on the headless host for the presentation components, with time-based stepping.</summary>
internal sealed class Stage : IDisposable
{
    public const string SceneName = "Stage";

    public Stage(Action<Scene> build, double frameTime = 1.0 / 60.0)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        Host.Register(SceneName, build);
        Host.LoadScene(SceneName);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameContext Context => Host.Context;

    /// <summary>Game time now.</summary>
    public double Time => Host.Context.Clock.Time;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until game time has reached the given moment.</summary>
    public void StepUntilTime(double time)
    {
        while (Time < time) Host.RunFrame();
    }

    /// <summary>Paused time for a stretch of real seconds (in frames of a tenth of a second), then running time again.</summary>
    public void HoldPaused(double realSeconds)
    {
        double frame = Host.FrameTime;
        Context.Clock.TimeScale = 0.0001f;
        Host.FrameTime = 0.1;
        Host.StepSeconds(realSeconds);
        Context.Clock.TimeScale = 1f;
        Host.FrameTime = frame;
    }

    public void Dispose() => Host.Dispose();
}
