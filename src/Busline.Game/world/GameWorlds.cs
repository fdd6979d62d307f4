using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Game.world.data;

namespace Busline.Game.world;

/// <summary>The worlds and level roots of a mode's gameplay scene, built from the content files.</summary>
public static class GameWorlds
{
    /// <summary>The light of the first world the given modes' levels are played in (a clear day when none).</summary>
    public static void Lighting(Scene scene, ContentCatalog content, params IReadOnlyList<LevelSlot>[] modes)
    {
        foreach (var slots in modes)
            foreach (var slot in slots)
                if (slot.Level != null && content.Worlds.TryGetValue(slot.Level.World, out var world))
                {
                    WorldBuilder.Lighting(scene, world);
                    return;
                }
        WorldKit.Lighting(scene, new Color(0.72f, 0.8f, 0.9f), new Color(0.35f, 0.55f, 0.85f));
    }

    /// <summary>
    /// Builds, under the mode root, each world the mode's levels are played in (once each), merged into static
    /// batches. Returns where the mode's buses wait: the bus park of the first world.
    /// </summary>
    public static Vector3 Build(SceneObject modeRoot, ContentCatalog content, IReadOnlyList<LevelSlot> slots)
    {
        Vector3? park = null;
        var built = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slot in slots)
        {
            if (slot.Level == null || !built.Add(slot.Level.World)) continue;
            var world = content.Worlds[slot.Level.World];
            var root = modeRoot.CreateChild("World " + world.Name);
            WorldBuilder.Build(root, world);
            StaticBatching.Combine(root);
            park ??= ContentCheck.V3(world.BusPark);
        }
        return park ?? Vector3.Zero;
    }

    /// <summary>One root per level slot (level n at element n - 1), switched off; a faulty level gets a stand-in.</summary>
    public static void Levels(SceneObject parent, string prefix, IReadOnlyList<LevelSlot> slots, List<SceneObject> roots)
    {
        foreach (var slot in slots)
        {
            var root = parent.CreateChild(prefix + slot.Number);
            if (slot.Level != null) LevelBuilder.Build(root, slot.Level);
            else root.AddComponent<LevelUnavailable>().Reason = slot.Fault ?? slot.File;
            root.SetActive(false);
            roots.Add(root);
        }
    }
}
