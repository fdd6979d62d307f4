using System.Numerics;
using Busline.Engine.Rendering;

namespace Busline.Engine.Animation;

/// <summary>
/// Procedural poses of a humanoid figure. Angles in degrees about the joint's own axes: +X turns an upright part
/// (torso, head) forward and swings a hanging part (arm, leg) backward; +Z swings a hanging part towards +X.
/// </summary>
public static class HumanoidPoses
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>Steps of a walk at about 1.5 m/s: legs swing, knees lift the swinging leg, arms swing opposite.</summary>
    public static void Walk(Animator a, float t)
    {
        float p = t * 1.05f * Tau;
        float s = MathF.Sin(p), c = MathF.Cos(p);
        a.Rotate(HumanBone.ThighLeft, -s * 26f);
        a.Rotate(HumanBone.ThighRight, s * 26f);
        a.Rotate(HumanBone.ShinLeft, 6f + 38f * MathF.Max(0f, c));
        a.Rotate(HumanBone.ShinRight, 6f + 38f * MathF.Max(0f, -c));
        a.Rotate(HumanBone.UpperArmLeft, s * 20f);
        a.Rotate(HumanBone.UpperArmRight, -s * 20f);
        a.Rotate(HumanBone.ForearmLeft, -14f - 10f * MathF.Max(0f, -s));
        a.Rotate(HumanBone.ForearmRight, -14f - 10f * MathF.Max(0f, s));
        a.Offset(HumanBone.Hips, new Vector3(0, -0.035f * MathF.Abs(s), 0));
        a.Rotate(HumanBone.Hips, 0f, s * 6f);
        a.Rotate(HumanBone.Torso, 4f, -s * 9f);
        a.Rotate(HumanBone.Head, -3f, s * 3f);
    }

    /// <summary>Standing ready: knees soft, arms a little forward, slow breathing and a glance about.</summary>
    public static void Idle(Animator a, float t)
    {
        float breath = MathF.Sin(t * 0.35f * Tau);
        a.Offset(HumanBone.Hips, new Vector3(0, -0.02f + 0.004f * breath, 0));
        a.Rotate(HumanBone.ThighLeft, -9f, 0, -3f);
        a.Rotate(HumanBone.ThighRight, -9f, 0, 3f);
        a.Rotate(HumanBone.ShinLeft, 16f);
        a.Rotate(HumanBone.ShinRight, 16f);
        a.Rotate(HumanBone.Torso, 3f + 1.2f * breath);
        a.Rotate(HumanBone.Head, -2f, 12f * MathF.Sin(t * 0.17f * Tau));
        a.Rotate(HumanBone.UpperArmLeft, -8f + 1.5f * breath, 0, -6f);
        a.Rotate(HumanBone.UpperArmRight, -8f + 1.5f * breath, 0, 6f);
        a.Rotate(HumanBone.ForearmLeft, -28f);
        a.Rotate(HumanBone.ForearmRight, -28f);
    }

    /// <summary>Crouched at a wheel with both hands busy turning a spanner.</summary>
    public static void Work(Animator a, float t)
    {
        float w = t * 1.6f * Tau;
        // Thighs forward, shins back: the hips drop about 0.37 m and move back over the feet.
        a.Offset(HumanBone.Hips, new Vector3(0, -0.37f, -0.15f));
        a.Rotate(HumanBone.ThighLeft, -75f, 0, -6f);
        a.Rotate(HumanBone.ThighRight, -75f, 0, 6f);
        a.Rotate(HumanBone.ShinLeft, 115f);
        a.Rotate(HumanBone.ShinRight, 115f);
        a.Rotate(HumanBone.Torso, 32f + 3f * MathF.Sin(w));
        a.Rotate(HumanBone.Head, -22f);
        a.Rotate(HumanBone.UpperArmLeft, -62f + 14f * MathF.Sin(w), 0, -8f);
        a.Rotate(HumanBone.UpperArmRight, -62f + 14f * MathF.Sin(w + MathF.PI), 0, 8f);
        a.Rotate(HumanBone.ForearmLeft, -38f + 26f * MathF.Sin(w + 1.2f));
        a.Rotate(HumanBone.ForearmRight, -38f + 26f * MathF.Sin(w + 1.2f + MathF.PI));
    }

    /// <summary>Standing at the bus and scrubbing in circles with the right arm, the left arm holding the bucket.</summary>
    public static void Wash(Animator a, float t)
    {
        float w = t * 1.8f * Tau;
        float s = MathF.Sin(w), c = MathF.Cos(w);
        a.Offset(HumanBone.Hips, new Vector3(0.02f * s, -0.02f, 0));
        a.Rotate(HumanBone.ThighLeft, -6f, 0, -5f);
        a.Rotate(HumanBone.ThighRight, 4f, 0, 5f);
        a.Rotate(HumanBone.ShinLeft, 10f);
        a.Rotate(HumanBone.ShinRight, 8f);
        a.Rotate(HumanBone.Torso, 10f, 7f * s);
        a.Rotate(HumanBone.Head, -6f, 5f * s);
        a.Rotate(HumanBone.UpperArmRight, -78f + 12f * c, 0, 10f + 18f * s);
        a.Rotate(HumanBone.ForearmRight, -28f + 16f * c);
        a.Rotate(HumanBone.UpperArmLeft, -4f, 0, -8f);
        a.Rotate(HumanBone.ForearmLeft, -12f);
    }
}
