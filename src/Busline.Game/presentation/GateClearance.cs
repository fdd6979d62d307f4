using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;

namespace Busline.Game.presentation;

/// <summary>
/// Keeps a route's gates from filling the picture: while the camera that draws is about to pass through a gate (or
/// has just passed it), between its posts and below its beam, that gate is not drawn. Its trigger stays as it was.
/// </summary>
public sealed class GateClearance : Component
{
    private readonly List<MeshRenderer> _found = new();
    private SceneObject[] _gates = Array.Empty<SceneObject>();
    private MeshRenderer[][] _parts = Array.Empty<MeshRenderer[]>();
    private bool[] _hidden = Array.Empty<bool>();

    /// <summary>Half the width between a gate's posts, in metres.</summary>
    public float HalfWidth { get; set; } = 6.4f;

    /// <summary>Height of a gate's beam above the road, in metres.</summary>
    public float Height { get; set; } = 5.5f;

    /// <summary>Metres before and after a gate within which the camera passing through hides it.</summary>
    public float Reach { get; set; } = 8f;

    /// <summary>Metres beyond its posts and above its beam that still count as passing through.</summary>
    public float Margin { get; set; } = 2f;

    protected override void Start()
    {
        int n = SceneObject.ChildCount;
        _gates = new SceneObject[n];
        _parts = new MeshRenderer[n][];
        _hidden = new bool[n];
        for (int i = 0; i < n; i++)
        {
            _gates[i] = SceneObject.GetChild(i);
            _found.Clear();
            _gates[i].GetComponentsInChildren(_found, includeInactive: true);
            _parts[i] = _found.ToArray();
        }
        _found.Clear();
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Current(Scene);
        if (camera == null) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i < _gates.Length; i++)
        {
            var gate = _gates[i];
            if (!gate.ActiveSelf) continue;
            var t = gate.Transform;
            var d = eye - t.Position;
            bool through = MathF.Abs(Vector3.Dot(d, t.Forward)) < Reach
                           && MathF.Abs(Vector3.Dot(d, t.Right)) < HalfWidth + Margin
                           && d.Y > -Margin && d.Y < Height + Margin;
            if (through == _hidden[i]) continue;
            _hidden[i] = through;
            foreach (var part in _parts[i]) part.Enabled = !through;
        }
    }
}
