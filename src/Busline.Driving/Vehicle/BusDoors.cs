using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Driving.Vehicle;

/// <summary>
/// Moves the bus's door leaves as its switches open and close the doors: each leaf first swings out from the body,
/// then slides along it clear of the doorway.
/// </summary>
public sealed class BusDoors : Component
{
    private readonly List<Leaf> _leaves = new();
    private BusSwitches? _switches;
    private float _shown = -1f;

    private readonly record struct Leaf(Transform Transform, Vector3 Closed, Vector3 Out, Vector3 Along);

    /// <summary>Adds a leaf: where it sits closed, how far it swings out and how far it then slides.</summary>
    public void AddLeaf(SceneObject leaf, Vector3 outwards, Vector3 along) =>
        _leaves.Add(new Leaf(leaf.Transform, leaf.Transform.LocalPosition, outwards, along));

    public int LeafCount => _leaves.Count;

    protected override void Start() => _switches = SceneObject.GetComponent<BusSwitches>();

    protected override void Update()
    {
        float opening = _switches?.DoorOpening ?? 0f;
        if (opening == _shown) return;
        _shown = opening;
        float swing = Smooth(MathUtil.Clamp01(opening / 0.3f));
        float slide = Smooth(MathUtil.Clamp01((opening - 0.3f) / 0.7f));
        for (int i = 0; i < _leaves.Count; i++)
        {
            var l = _leaves[i];
            l.Transform.LocalPosition = l.Closed + l.Out * swing + l.Along * slide;
        }
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
