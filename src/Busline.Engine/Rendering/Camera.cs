using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// A camera. Among the active cameras the one with the highest priority draws the frame
/// (the driving camera has the lowest; cinematic and cutscene cameras are higher).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public int Priority { get; set; }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.53f, 0.72f, 0.9f);

    /// <summary>The camera that draws: the highest priority among the active, enabled cameras (first in scene order on a tie).</summary>
    public static Camera? Current(Scene scene)
    {
        // One list per scene, shared by everything that asks (drawing, sound, traffic), read again after a change.
        var all = scene.GetService(static _ => new ComponentCache<Camera>()).In(scene);
        Camera? best = null;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority) best = c;
        }
        return best;
    }

    /// <summary>The main camera: the first active object tagged "MainCamera" that carries a camera, else the current one.</summary>
    public static Camera? Main(Scene scene)
    {
        var tagged = scene.FindWithTag("MainCamera");
        return tagged?.GetComponent<Camera>() ?? Current(scene);
    }
}
