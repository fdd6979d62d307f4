using System.Numerics;
using System.Text;
using Busline.Engine.Core;
using Busline.Engine.Physics;

namespace Busline.Game.Tests.Physics;

/// <summary>Writes every collision entry of the scene, in the order they come, to one shared log.</summary>
public sealed class SharedEntryLog : Component
{
    public StringBuilder? Log { get; set; }

    protected override void OnCollisionEnter(SceneObject other) => Log?.Append(SceneObject.Name).Append('<').Append(other.Name).Append(' ');
}

/// <summary>
/// A level plays out the same however the physics world happens to number and file its bodies: the order in which the
/// solver meets a crate's contacts with several pieces of kerb at once, and the order of the collision entries of one
/// step, may not depend on it (they did on a per-process hash seed, so a drive ended differently in every process).
/// </summary>
[Collection("ClassWide")]
public class RepeatableStepTests
{
    /// <summary>
    /// Crates dropped tumbling onto a kerb of short separate pieces, so each lands on two or three at once, then
    /// knocked about for a second and a half. Fixed pieces far off are made first, which files everything else differently.
    /// Returns the crates' poses, bit for bit, and the collision entries in order.
    /// </summary>
    private static string Play(int farPieces)
    {
        var crates = new List<SceneObject>();
        var log = new StringBuilder();
        using var host = PhysicsTestScene.Create(s =>
        {
            for (int i = 0; i < farPieces; i++)
                PhysicsTestScene.Box(s, $"far {i}", new Vector3(500f + 3f * i, 0, 500f), Vector3.One);
            for (int i = 0; i < 12; i++)
            {
                var piece = PhysicsTestScene.Box(s, $"kerb {i}", new Vector3(-6f + i, -0.25f, 0), new Vector3(1f, 0.5f, 3f));
                piece.AddComponent<SharedEntryLog>().Log = log;
            }
            for (int i = 0; i < 5; i++)
            {
                var crate = PhysicsTestScene.Box(s, $"crate {i}", new Vector3(-4.5f + 2.1f * i, 0.9f + 0.3f * i, 0.2f * i),
                    new Vector3(1.6f, 0.8f, 1.2f), BodyType.Dynamic, 40f);
                crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.15f * (i + 1));
                crate.AddComponent<SharedEntryLog>().Log = log;
                crates.Add(crate);
            }
        });
        host.Step(30);
        for (int i = 0; i < crates.Count; i++)
        {
            var rb = crates[i].GetComponent<RigidBody>()!;
            rb.Velocity = new Vector3(i % 2 == 0 ? 3f : -3f, 1f, 0.5f);
            rb.AngularVelocity = new Vector3(0.5f * i, 2f, -1f);
        }
        host.Step(90);
        var sb = new StringBuilder(log.ToString()).AppendLine();
        foreach (var c in crates)
        {
            var p = c.Transform.Position;
            var q = c.Transform.Rotation;
            sb.Append(c.Name).Append(':');
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) sb.Append(' ').Append(BitConverter.SingleToInt32Bits(f).ToString("x8"));
            sb.AppendLine();
        }
        return sb.ToString();
    }

    [Fact]
    public void The_same_scene_plays_out_bit_for_bit_the_same_however_its_bodies_are_filed()
    {
        string first = Play(0);
        foreach (int far in new[] { 1, 2, 3, 5, 8, 13 })
            Assert.Equal(first, Play(far));
    }
}
