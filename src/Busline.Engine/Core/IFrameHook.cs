namespace Busline.Engine.Core;

/// <summary>
/// Engine systems that take part in every frame without being components (UI input, audio, drawing).
/// </summary>
public interface IFrameHook
{
    /// <summary>Before the start steps: input has been read; UI clicks are dispatched here.</summary>
    void BeginFrame(Scene scene) { }

    /// <summary>After the late steps and before drawing.</summary>
    void AfterLateUpdate(Scene scene) { }

    /// <summary>Step (6): draws the frame.</summary>
    void Draw(Scene scene) { }
}
