namespace Busline.Engine.Core;

/// <summary>
/// Every component of one type in a scene (active or not), read again only after objects or components came or
/// went: code that looks for them every frame walks the scene once per change instead of once per frame.
/// </summary>
public sealed class ComponentCache<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly List<T> _joined = new();
    private Scene? _scene;
    private int _version;

    /// <summary>The scene's components of the type in scene order, inactive ones included.</summary>
    public List<T> In(Scene scene)
    {
        if (scene == _scene && scene.StructureVersion == _version) return _items;
        if (scene == _scene && scene.OnlySurvivorsJoinedSince(_version))
        {
            // Read while it was built ahead, then joined by the last scene's survivors (in front): only they are read.
            _joined.Clear();
            var roots = scene.Roots;
            for (int i = 0; i < scene.SurvivorCount && i < roots.Count; i++) roots[i].GetComponentsInChildren(_joined, includeInactive: true);
            _items.InsertRange(0, _joined);
            _joined.Clear();
        }
        else
        {
            _items.Clear();
            scene.GetComponents(_items, includeInactive: true);
        }
        _scene = scene;
        _version = scene.StructureVersion;
        return _items;
    }

    /// <summary>Lets go of the scene and its components.</summary>
    public void Clear()
    {
        _scene = null;
        _items.Clear();
    }
}
