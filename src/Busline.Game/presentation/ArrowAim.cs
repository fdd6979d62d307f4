using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Game.presentation;

/// <summary>How the guidance arrows turn: forward axis at the goal, the world's up as up.</summary>
internal static class ArrowAim
{
    public static void Turn(Transform arrow, SceneObject goal) => arrow.LookAt(goal.Transform.Position, Vector3.UnitY);
}
