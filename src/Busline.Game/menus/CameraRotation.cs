using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;

namespace Busline.Game.menus;

/// <summary>
/// Orbits the showroom camera round the vehicle on show: a slow idle turn, faster in the direction of a one-finger
/// horizontal drag (the mouse is the finger), with the view zooming in while dragging and back out afterwards. It
/// turns as far each second whatever the frame rate.
/// </summary>
public sealed class CameraRotation : Component
{
    public float cameraRotateSpeed = 5f;
    public Vector2 startPos;
    public Vector2 touchDeltaPosition;
    /// <summary>Orbit rate in degrees per sixtieth of a second (the angle of one frame at 60 Hz).</summary>
    public float x;
    public float y;
    public SceneObject? vehicleRoot;


    protected override void Update()
    {
        var input = Context.Input;
        float dt = Clock.DeltaTime;
        var camera = Camera.Main(Scene);

        if (input.TouchCount == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved)
            {
                x = MathUtil.Lerp(x, Math.Clamp(touch.DeltaPosition.X, -2f, 2f) * cameraRotateSpeed, 3f * dt);
                if (camera != null)
                {
                    camera.FieldOfView = Math.Clamp(camera.FieldOfView, 50f, 60f);
                    camera.FieldOfView = MathUtil.Lerp(camera.FieldOfView, 50f, dt);
                }
            }
        }
        else
        {
            x = MathUtil.Lerp(x, cameraRotateSpeed * 0.02f, 3f * dt);
            if (camera != null) camera.FieldOfView = MathUtil.Lerp(camera.FieldOfView, 60f, dt);
        }

        // The same turn per second at any frame rate.
        if (vehicleRoot != null) Transform.RotateAround(vehicleRoot.Transform.Position, Vector3.UnitY, x * 60f * dt);
    }
}
