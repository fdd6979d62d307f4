using Busline.Engine.Core;

namespace Busline.Engine.Animation;

/// <summary>The swinging arm of a barrier: an arm object lying along its local +X, hinged on its local Z axis.</summary>
public static class BarrierPoses
{
    /// <summary>Name of the arm object below the animator (the first child is used when none has the name).</summary>
    public const string ArmName = "Arm";

    public const float OpenAngle = 85f;

    public const float SwingSeconds = 1.2f;

    /// <summary>Swings the arm up over <see cref="SwingSeconds"/> (easing out) and holds it open.</summary>
    public static void Swing(Animator a, float t)
    {
        var arm = a.FindBone(ArmName);
        if (arm == null)
        {
            if (a.SceneObject.ChildCount == 0) return;
            arm = a.SceneObject.GetChild(0).Transform;
        }
        float k = MathUtil.Clamp01(t / SwingSeconds);
        float eased = 1f - (1f - k) * (1f - k);
        a.Rotate(arm, 0f, 0f, OpenAngle * eased);
    }
}
