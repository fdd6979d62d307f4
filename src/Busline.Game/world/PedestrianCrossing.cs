using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Physics;
using Busline.Game.level;

namespace Busline.Game.world;

/// <summary>
/// A zebra crossing over a road with a pedestrian waiting at its kerb: the pedestrian's zone covers the crossing, so
/// every traffic car that drives over it is noted, and the pedestrian screams when a car runs into them.
/// </summary>
public static class PedestrianCrossing
{
    private const float StripeWidth = 0.55f;
    private const float Depth = 4f;

    /// <summary>
    /// A crossing centred on a point of a road running along <paramref name="roadYawDegrees"/> (0 along +Z), and its
    /// pedestrian at the kerb on the side of <paramref name="side"/> (1 the road's right-hand side, -1 its left).
    /// </summary>
    public static sp Add(SceneObject parent, Vector3 centre, float roadYawDegrees, float roadWidth, float side = 1f)
    {
        var root = parent.CreateChild("Pedestrian crossing");
        root.Transform.Position = centre;
        root.Transform.Rotation = MathUtil.Euler(0, roadYawDegrees, 0);
        // Stripes along the road, side by side across it.
        int stripes = (int)(roadWidth / (2 * StripeWidth));
        float first = -(stripes - 1) * StripeWidth;
        for (int i = 0; i < stripes; i++)
        {
            var stripe = WorldKit.Box(root, "Zebra stripe " + i, Vector3.Zero, new Vector3(StripeWidth, 0.02f, Depth), WorldKit.Lines, solid: false);
            stripe.Transform.LocalPosition = new Vector3(first + i * 2 * StripeWidth, 0.015f, 0);
            stripe.Transform.LocalRotation = Quaternion.Identity;
        }

        // The pedestrian: a body that traffic can run into (held upright and in place, free only to settle on the
        // pavement), and the zone over the crossing. Facing +Z the road's right-hand side is -X.
        var person = root.CreateChild("Crossing pedestrian");
        person.Transform.LocalPosition = new Vector3(-side * (roadWidth / 2 + 0.6f), 0.05f, -Depth / 2 - 0.3f);
        var figure = Figures.Bystander(person, "Pedestrian", Vector3.Zero, 0, WalkerLooks.For(WalkerGroup.Passenger, 11)).Transform;
        // Looking across the road, waiting to cross.
        figure.LocalPosition = Vector3.Zero;
        figure.LocalRotation = MathUtil.Euler(0, side * 90f, 0);
        var body = person.AddComponent<RigidBody>();
        body.Mass = 75f;
        body.Constraints = FrozenAxes.PositionX | FrozenAxes.PositionZ | FrozenAxes.Rotation;
        var solid = person.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.6f, 1.7f, 0.5f);
        solid.Center = new Vector3(0, 0.9f, 0);
        var zone = person.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(roadWidth, 3f, Depth);
        zone.Center = new Vector3(side * (roadWidth / 2 + 0.6f), 1.5f, Depth / 2 + 0.3f);

        var scream = person.AddComponent<AudioSource>();
        scream.Clip = parent.Scene.Context.Sounds.Scream;
        scream.Channel = AudioChannel.Effects;
        // The clip is shorter than the 3 s a scream lasts: it repeats until it is stopped.
        scream.Loop = true;
        var component = person.AddComponent<sp>();
        component.Scream = scream;
        return component;
    }
}
