namespace Busline.Engine.Core;

/// <summary>
/// Every component of one type in a scene (active or not), read again only after objects or components came or
/// went: code that looks for them every frame walks the scene once per change instead of once per frame.
/// </summary>
public sealed class ComponentCache<T> where T : class
{
    private readonly List<T> _items = new();
    private Scene? _scene;
    private int _version;

    /// <summary>The scene's components of the type in scene order, inactive ones included.</summary>
    public List<T> In(Scene scene)
    {
        if (scene != _scene || scene.StructureVersion != _version)
        {
            _scene = scene;
            _version = scene.StructureVersion;
            _items.Clear();
            scene.GetComponents(_items, includeInactive: true);
        }
        return _items;
    }

    /// <summary>Lets go of the scene and its components.</summary>
    public void Clear()
    {
        _scene = null;
        _items.Clear();
    }
}
