using Busline.Engine.Core;

namespace Busline.Desktop;

/// <summary>Draws a scene's 3D world; the window host calls it each frame before drawing the UI on top.</summary>
public interface IWorldRenderer : IDisposable
{
    /// <summary>Draws the world from the scene's current camera. Called between BeginDrawing and EndDrawing.</summary>
    void DrawWorld(Scene scene, int width, int height);
}
