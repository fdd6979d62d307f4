using Busline.Engine.Timing;

namespace Busline.Engine.Core;

/// <summary>
/// One loaded scene: its objects in scene order, its running sequences and its physics world.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    // Room for a stop's worth of removals up front: the first ones of a level allocate nothing.
    private readonly List<SceneObject> _pendingRemoval = new(32);
    private List<Component> _pendingStart = new();
    private List<Component> _startWork = new();
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private bool _orderDirty = true;
    private bool _unloading;

    internal Scene(string name, GameContext context)
    {
        Name = name;
        Context = context;
        Sequences = new SequenceScheduler(context.Clock);
    }

    public string Name { get; }

    public GameContext Context { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True while the scene's builder runs: hooks wait until the whole scene exists.</summary>
    public bool IsBuilding { get; internal set; }

    public SequenceScheduler Sequences { get; }

    /// <summary>The scene's physics world, created by the physics code when the first body or collider appears.</summary>
    public IScenePhysics? Physics { get; set; }

    /// <summary>Scene-wide services other engine parts attach (renderer caches, UI canvas state).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T GetService<T>(Func<Scene, T> create) where T : class
    {
        if (Services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        Services[typeof(T)] = made;
        return made;
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        obj.AttachToParentAtCreation(parent);
        MarkStructureChanged();
        return obj;
    }

    // Every object carrying a tag other than the default one, by tag (removed objects leave it).
    private readonly Dictionary<string, List<SceneObject>> _tagged = new(StringComparer.Ordinal);

    internal void Retag(SceneObject obj, string oldTag, string newTag)
    {
        // An unloading scene forgets its tags all at once.
        if (_unloading) return;
        if (oldTag != SceneObject.Untagged && _tagged.TryGetValue(oldTag, out var was)) was.Remove(obj);
        if (newTag == SceneObject.Untagged) return;
        if (!_tagged.TryGetValue(newTag, out var list)) _tagged[newTag] = list = new List<SceneObject>(4);
        list.Add(obj);
    }

    /// <summary>First active object with the tag in scene order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (tag == SceneObject.Untagged)
        {
            for (int i = 0; i < _roots.Count; i++)
            {
                var found = FindWithTag(_roots[i], tag);
                if (found != null) return found;
            }
            return null;
        }
        if (!_tagged.TryGetValue(tag, out var list)) return null;
        SceneObject? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy || o.IsRemoved) continue;
            if (best == null || ComesBefore(o, best)) best = o;
        }
        return best;
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy || obj.IsRemoved) return null;
        if (obj.CompareTag(tag)) return obj;
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindWithTag(children[i], tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>True when a comes before b in scene order (a parent before its children, siblings in their order).</summary>
    internal bool ComesBefore(SceneObject a, SceneObject b)
    {
        if (a == b) return false;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        // One is the other's ancestor: the ancestor comes first.
        if (x == y) return x == a;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        var siblings = x.Parent?.ChildList ?? _roots;
        return siblings.IndexOf(x) < siblings.IndexOf(y);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Every object with the tag in scene order: the active ones, or all that are not removed.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag, results, includeInactive);
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> results, bool includeInactive)
    {
        if (obj.IsRemoved || (!includeInactive && !obj.ActiveInHierarchy)) return;
        if (obj.CompareTag(tag)) results.Add(obj);
        for (int i = 0; i < obj.ChildList.Count; i++) CollectTag(obj.ChildList[i], tag, results, includeInactive);
    }

    /// <summary>First object with the name in scene order (active ones only unless asked otherwise).</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindByName(_roots[i], name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name, bool includeInactive)
    {
        if (obj.IsRemoved || (!includeInactive && !obj.ActiveInHierarchy)) return null;
        if (obj.Name == name) return obj;
        for (int i = 0; i < obj.ChildList.Count; i++)
        {
            var found = FindByName(obj.ChildList[i], name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type in scene order.</summary>
    public void GetComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes an object and its children at the end of the frame.</summary>
    public void Remove(SceneObject obj)
    {
        if (obj.IsRemoved || _pendingRemoval.Contains(obj)) return;
        _pendingRemoval.Add(obj);
    }

    public bool IsPendingRemoval(SceneObject obj) => _pendingRemoval.Contains(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void InsertRoot(int index, SceneObject obj) => _roots.Insert(index, obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MarkStructureChanged()
    {
        _orderDirty = true;
        StructureVersion++;
    }

    /// <summary>Bumped whenever objects or components are added, removed or re-parented (drawing caches its lists
    /// of renderers against it; those lists hold inactive ones too, so switching on or off does not bump it).</summary>
    public int StructureVersion { get; private set; }

    internal void MarkActivationChanged() => ActivationVersion++;

    /// <summary>Bumped whenever an object is switched on or off.</summary>
    public int ActivationVersion { get; private set; }

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    /// <summary>Fires the awake and enable hooks of every active object once the builder is done.</summary>
    internal void FinishBuilding()
    {
        IsBuilding = false;
        for (int i = 0; i < _roots.Count; i++) _roots[i].ActivateAfterBuild();
    }

    /// <summary>Step (1): start every active component not yet started, repeating until none is left.</summary>
    internal void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startWork) = (_startWork, _pendingStart);
            for (int i = 0; i < _startWork.Count; i++)
            {
                var c = _startWork[i];
                c.PendingStart = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                c.Start();
            }
            _startWork.Clear();
        }
    }

    private void RebuildOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _updateList.Clear();
        _lateList.Clear();
        for (int i = 0; i < _roots.Count; i++) CollectSteps(_roots[i], _updateList, _lateList);
    }

    private static void CollectSteps(SceneObject obj, List<Component> updates, List<Component> lates)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.HasUpdate) updates.Add(c);
            if (c.HasLateUpdate) lates.Add(c);
        }
        for (int i = 0; i < obj.ChildList.Count; i++) CollectSteps(obj.ChildList[i], updates, lates);
    }

    // The structure's version just after the last scene's survivors joined this one (-1: none did).
    private int _survivorsJoinedVersion = -1;

    /// <summary>How many roots (the first ones) joined from the last scene as it was loaded.</summary>
    public int SurvivorCount { get; private set; }

    /// <summary>
    /// True when the only change to the structure since <paramref name="version"/> was the last scene's survivors
    /// joining in front: a cache read at that version need only read the first <see cref="SurvivorCount"/> roots.
    /// </summary>
    public bool OnlySurvivorsJoinedSince(int version) =>
        version >= 0 && _survivorsJoinedVersion == StructureVersion && version == StructureVersion - 1;

    /// <summary>Works out the order of the per-frame steps ahead: for a scene built on a background thread, before it is loaded.</summary>
    internal void PrepareOrder() => RebuildOrder();

    /// <summary>
    /// The last scene's survivors were put first in scene order: the structure counts as changed, and their steps go
    /// first in an order worked out ahead, instead of the whole scene being walked again in its first frame.
    /// </summary>
    internal void SurvivorsJoined(int count)
    {
        StructureVersion++;
        _survivorsJoinedVersion = StructureVersion;
        SurvivorCount = count;
        if (_orderDirty) return;
        var updates = new List<Component>();
        var lates = new List<Component>();
        for (int i = 0; i < count; i++) CollectSteps(_roots[i], updates, lates);
        _updateList.InsertRange(0, updates);
        _lateList.InsertRange(0, lates);
    }

    /// <summary>Step (3): every active, started component's per-frame step in scene order.</summary>
    internal void RunUpdates()
    {
        RebuildOrder();
        var list = _updateList;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) c.Update();
        }
    }

    /// <summary>Step (5): late steps (cameras follow what moved).</summary>
    internal void RunLateUpdates()
    {
        RebuildOrder();
        var list = _lateList;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Started && c.IsActiveAndEnabled) c.LateUpdate();
        }
    }

    /// <summary>Step (7): removes the objects whose removal was asked for in this frame.</summary>
    internal void ProcessRemovals()
    {
        // A removal hook may ask for more removals; keep going until the list is empty.
        while (_pendingRemoval.Count > 0)
        {
            var obj = _pendingRemoval[^1];
            _pendingRemoval.RemoveAt(_pendingRemoval.Count - 1);
            if (obj.IsRemoved) continue;
            obj.RemoveNow();
            obj.DetachFromHierarchy();
            MarkStructureChanged();
        }
    }

    /// <summary>Removes everything except the survivors, which are returned in scene order.</summary>
    internal List<SceneObject> Unload()
    {
        var survivors = new List<SceneObject>();
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.SurvivesSceneLoads && !r.IsRemoved && !_pendingRemoval.Contains(r)) survivors.Add(r);
        }
        // The physics world goes first: the removed bodies and colliders then leave it as it is dropped, instead of
        // one by one from its lists.
        Physics?.Dispose();
        _unloading = true;
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var r = _roots[i];
            if (survivors.Contains(r)) continue;
            if (!r.IsRemoved) r.RemoveNow();
        }
        _unloading = false;
        _pendingRemoval.Clear();
        _roots.Clear();
        _tagged.Clear();
        _pendingStart.Clear();
        _updateList.Clear();
        _lateList.Clear();
        // A removal hook that asked for physics again made a new world.
        Physics?.Dispose();
        Physics = null;
        foreach (var s in Services.Values) (s as IDisposable)?.Dispose();
        Services.Clear();
        return survivors;
    }
}
