/*
 * Builds a headless host with a single scene and records the operations its controls call. Build
 * adds the recorder before it runs the test's own function, and Recorder later finds it by the
 * object name "Recorder", so a test must not give that name to another object.
 */
using Busline.Engine.Core;
using Busline.Engine.Hosting;

namespace Busline.Engine.Tests.UI;

/// <summary>Counts the operations that buttons call on it.</summary>
public sealed class OperationRecorder : Component
{
    public List<string> Calls { get; } = new();

    public void A() => Calls.Add("A");

    public void B() => Calls.Add("B");

    public void C() => Calls.Add("C");

    public void Submit() => Calls.Add("Submit");
}

/// <summary>A headless host with one scene built by the test.</summary>
public static class UiScene
{
    public static HeadlessHost Build(Action<Scene, OperationRecorder> build, int width = 1280, int height = 720)
    {
        var host = new HeadlessHost();
        host.Register("Test", scene =>
        {
            var recorder = scene.CreateObject("Recorder").AddComponent<OperationRecorder>();
            build(scene, recorder);
        });
        host.LoadScene("Test");
        // The size is set before the frame below, so the host is handed over with one frame
        // already run at that size.
        host.SetScreenSize(width, height);
        host.RunFrame();
        return host;
    }

    public static OperationRecorder Recorder(this HeadlessHost host) => host.Get("Recorder").GetComponent<OperationRecorder>()!;
}
