/*
 * Represents one node of a scene's tree, holding its child list, its components, its tag and its
 * on/off state. Creating, re-parenting and attaching components all report to the owning scene,
 * which keeps the root list, the tag index and a cached step order. Activity is stored, not
 * computed on demand: a change to an object's own flag or parent goes through RefreshActive, which
 * walks down the tree and fires component hooks where the result differs. While the scene is
 * building, that state changes without hooks, and ActivateAfterBuild fires them once the build
 * ends. Removal has two stages, RemoveNow for hooks and flags, then DetachFromHierarchy for the
 * tree link.
 */
using System.Numerics;

namespace Busline.Engine.Core;

/// <summary>
/// An object in a scene: a name, a tag, a place in the hierarchy, a transform, components and an active flag.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    /// <summary>
    /// Order matters: siblings are updated and searched in list order, and Scene.ComesBefore
    /// compares their positions here.
    /// </summary>
    internal readonly List<SceneObject> ChildList = new();
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    private string _tag = Untagged;

    public string Tag
    {
        get => _tag;
        set
        {
            // Setting the same tag leaves the object's place in the scene's index alone.
            if (string.Equals(value, _tag, StringComparison.Ordinal)) return;
            if (!IsRemoved)
            {
                // Untag runs while _tag still holds the old value and Tagged once it holds the new
                // one. A removed object only changes its text, so it does not re-enter the index.
                Scene.Untag(this);
                _tag = value;
                Scene.Tagged(this);
            }
            else _tag = value;
        }
    }

    public Scene Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public Transform Transform { get; }

    public IReadOnlyList<SceneObject> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once the object has been removed from its scene (or is waiting for removal at the end of the frame).</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Kept when another scene is loaded (only meaningful on a root object).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active with every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public GameContext Context => Scene.Context;

    public SceneObject GetChild(int index) => ChildList[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Changes only the object's own flag. Switching on a child of an inactive parent fires nothing
    /// yet: ActiveInHierarchy stays false until the parent is switched on and its RefreshActive
    /// reaches the child.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene.MarkStructureChanged();
        RefreshActive();
    }

    /// <summary>Marks this root object to survive scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        // Scene.Unload looks for survivors among the roots only, so a child is first made a root,
        // keeping its world position and rotation. Giving it a parent later clears the flag again.
        if (Parent != null) SetParent(null, true);
        SurvivesSceneLoads = true;
    }

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public void Remove() => Scene.Remove(this);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c.IsAttached) throw new InvalidOperationException("A component belongs to one object only.");
        c.Attach(this);
        _components.Add(c);
        Scene.MarkStructureChanged();
        // During a build the hook waits for ActivateAfterBuild; on an inactive object it waits
        // until RefreshActive finds the object active.
        if (ActiveInHierarchy && !Scene.IsBuilding) c.Activate();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, despite the non-nullable type.
        component = c!;
        return c != null;
    }

    /// <summary>
    /// Appends to results without clearing it, so one list can gather from several objects.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
    }

    /// <summary>First component of the type on this object or below it, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: the whole branch of the first child is searched before the second child is
        // looked at.
        for (int i = 0; i < ChildList.Count; i++)
        {
            var found = ChildList[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Finds a descendant by name; a path with '/' walks down level by level.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // Takes the first child with the name, active or not, and never backtracks. For "a/b"
            // with two children named "a", only the first is searched for "b".
            for (int i = 0; i < current.ChildList.Count; i++)
                if (current.ChildList[i].Name == part) { next = current.ChildList[i]; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Creates a child object at a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Scene.CreateObject(name, this);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        // A cycle would make the walks up the parent chain, such as IsDescendantOf, run forever.
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException("An object cannot be parented to itself or a descendant.");
        // Read before the parent changes, because afterwards the same transform would be resolved
        // against the new parent.
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        if (Parent != null) Parent.ChildList.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = parent;
        // The object becomes the last sibling, or the last root, so its place in scene order
        // changes too.
        if (parent != null) { parent.ChildList.Add(this); SurvivesSceneLoads = false; }
        else Scene.AddRoot(this);
        Transform.MarkDirty();
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        Scene.MarkStructureChanged();
        RefreshActive();
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    internal void AttachToParentAtCreation(SceneObject? parent)
    {
        Parent = parent;
        if (parent != null) parent.ChildList.Add(this);
        else Scene.AddRoot(this);
        // Set directly, without hooks: the object has no components yet. Under an inactive parent
        // it starts inactive.
        ActiveInHierarchy = _activeSelf && (parent == null || parent.ActiveInHierarchy);
    }

    /// <summary>Recomputes the hierarchy-active state and fires enable and disable hooks where it changed.</summary>
    internal void RefreshActive()
    {
        bool now = !IsRemoved && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        // Children depend only on this state and their own flags, so an unchanged result means
        // nothing below needs a visit.
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (Scene.IsBuilding) { PropagateQuiet(); return; }
        if (now)
        {
            // The state is read again before each component because an enable hook may switch this
            // object off; the rest are then not activated.
            for (int i = 0; i < _components.Count; i++) if (ActiveInHierarchy) _components[i].Activate();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
        }
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].RefreshActive();
    }

    private void PropagateQuiet()
    {
        for (int i = 0; i < ChildList.Count; i++)
        {
            var c = ChildList[i];
            // The parent's state is already final here, so each child must be set before its own
            // children are visited.
            c.ActiveInHierarchy = c._activeSelf && ActiveInHierarchy;
            c.PropagateQuiet();
        }
    }

    /// <summary>Fires awake and enable hooks for every active object once a scene has been built.</summary>
    internal void ActivateAfterBuild()
    {
        if (!ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++) if (ActiveInHierarchy) _components[i].Activate();
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].ActivateAfterBuild();
    }

    internal void RemoveNow()
    {
        if (ActiveInHierarchy)
        {
            // Cleared before the hooks run, so they already see the object as inactive.
            ActiveInHierarchy = false;
            for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
        }
        for (int i = 0; i < _components.Count; i++) _components[i].Removed();
        // Children follow their parent's own hooks, and each still fires its disable hooks because
        // its own active state has not been cleared yet.
        for (int i = ChildList.Count - 1; i >= 0; i--) ChildList[i].RemoveNow();
        // Set only after the hooks of the whole branch, which therefore still see this object as
        // not removed.
        IsRemoved = true;
        Scene.Untag(this);
    }

    /// <summary>
    /// Unlinks only the top of a removed branch; its children stay in its ChildList.
    /// </summary>
    internal void DetachFromHierarchy()
    {
        if (Parent != null) Parent.ChildList.Remove(this);
        else Scene.RemoveRoot(this);
    }

    internal void MoveToScene(Scene scene)
    {
        // Must come before Scene is reassigned, so that the old scene drops the tag entry. The
        // root list is left to the caller, which inserts survivors at the front.
        Scene.Untag(this);
        Scene = scene;
        scene.Tagged(this);
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MoveToScene(scene);
    }

    /// <summary>Delivers trigger entry of another object to every active, enabled component of this one.</summary>
    public void SendTriggerEnter(SceneObject other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            // Checked just before each call, so a component switched off by an earlier handler is
            // skipped.
            if (c.IsActiveAndEnabled) c.OnTriggerEnter(other);
        }
    }

    /// <summary>Delivers collision entry with another object to every active, enabled component of this one.</summary>
    public void SendCollisionEnter(SceneObject other)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsActiveAndEnabled) c.OnCollisionEnter(other);
        }
    }

    public override string ToString() => $"{Name} [{Tag}]";
}
