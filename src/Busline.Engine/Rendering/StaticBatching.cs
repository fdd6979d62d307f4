using System.Numerics;
using Busline.Engine.Core;

namespace Busline.Engine.Rendering;

/// <summary>
/// Bakes the static mesh renderers below a root into merged meshes, so a town of thousands of boxes costs a few
/// draw calls. The originals are switched off (their objects, colliders and components stay); the merged meshes
/// hang under the root, so switching the root off hides them too.
/// </summary>
public static class StaticBatching
{
    /// <summary>Name of the child object that holds the merged meshes.</summary>
    public const string MergedObjectName = "Merged static geometry";

    /// <param name="root">Object whose active, static renderers (its own included) are merged.</param>
    /// <param name="regionSize">Side of the square regions in metres that are merged separately (culled separately).</param>
    /// <returns>The object holding the merged renderers, or null when there was nothing to merge.</returns>
    /// <param name="detailLevels">Coarser levels for distance (see <see cref="MeshMerger.DetailLevels"/>); none when null.</param>
    public static SceneObject? Combine(SceneObject root, float regionSize = 64f, IReadOnlyList<DetailLevel>? detailLevels = null)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Matrix4x4.Invert(root.Transform.WorldMatrix, out var toRoot);
        var merger = new MeshMerger(regionSize) { ScaleTexturesWithPieces = true, DetailLevels = detailLevels };
        var merged = new List<MeshRenderer>();
        var shared = new Dictionary<(TexturePattern, float), Material>();
        foreach (var r in renderers)
        {
            if (!r.IsStatic || !r.IsVisible) continue;
            var material = r.Material!;
            var color = r.Tint;
            // Lit, solid surfaces that differ only in colour go into one mesh with the colour in its vertices: a
            // street of houses in twenty paints costs one draw, not twenty. Glowing and see-through ones keep their
            // own material (lamps are lit from it, and blending needs its alpha).
            if (!material.Unlit && !material.Transparent)
            {
                var key = (material.Pattern, material.TextureScale);
                if (!shared.TryGetValue(key, out var common))
                    shared[key] = common = new Material($"{material.Pattern} in vertex colours", Color.White, material.Pattern) { TextureScale = material.TextureScale };
                color = material.Color * r.Tint;
                material = common;
            }
            // Merged in the root's own space, so the root may still be placed or moved as a whole.
            merger.Add(r.Mesh!, r.Transform.WorldMatrix * toRoot, material, color);
            merged.Add(r);
        }
        if (merger.PieceCount == 0) return null;
        var holder = root.CreateChild(MergedObjectName);
        foreach (var m in merger.Build(root.Name))
        {
            var mr = MeshRenderer.Add(holder, m.Mesh, m.Material);
            mr.IsStatic = true;
            if (m.Lods.Count > 0) mr.Lods = m.Lods;
        }
        foreach (var r in merged) r.Enabled = false;
        return holder;
    }
}
