using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Busline.Engine.Timing;

namespace Busline.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls its hooks: awake when its object first becomes active,
/// enable and disable each time it becomes active or inactive, start once before its first per-frame step,
/// the per-frame and late steps, trigger and collision entry. Operations are found by name, so a trimmed build
/// keeps every method of every component type.
/// </summary>
[DynamicallyAccessedMembers(Operations)]
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;
    internal List<Sequence>? Sequences;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public GameContext Context => SceneObject.Scene.Context;

    public GameClock Clock => Context.Clock;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; private set; }
    internal bool PendingStart { get; set; }

    /// <summary>Components on disabled or inactive objects get no per-frame step.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object == null) return;
            if (value) { if (_object.ActiveInHierarchy && !_object.Scene.IsBuilding) Activate(); }
            else if (EnabledCalled) { EnabledCalled = false; OnDisable(); }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _object != null && _object.ActiveInHierarchy && !_object.IsRemoved;

    internal bool IsAttached => _object != null;

    internal void Attach(SceneObject obj) => _object = obj;

    internal void Activate()
    {
        if (!Awoken)
        {
            Awoken = true;
            Awake();
        }
        if (!_enabled || EnabledCalled || !SceneObject.ActiveInHierarchy) return;
        EnabledCalled = true;
        OnEnable();
        if (!Started && !PendingStart && EnabledCalled)
        {
            PendingStart = true;
            Scene.QueueStart(this);
        }
    }

    internal void Deactivate()
    {
        // Deactivating the object ends every sequence and delayed call it started.
        StopAllSequences();
        if (!EnabledCalled) return;
        EnabledCalled = false;
        OnDisable();
    }

    internal void Removed()
    {
        StopAllSequences();
        OnRemoved();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(SceneObject other) { }
    protected internal virtual void OnCollisionEnter(SceneObject other) { }
    protected internal virtual void OnRemoved() { }

    /// <summary>True when the engine type overrides the per-frame step (skips empty calls).</summary>
    internal bool HasUpdate => (Steps & ComponentSteps.Kinds.Update) != 0;
    internal bool HasLateUpdate => (Steps & ComponentSteps.Kinds.Late) != 0;

    private ComponentSteps.Kinds _steps;

    private ComponentSteps.Kinds Steps => _steps != 0 ? _steps : _steps = ComponentSteps.Of(GetType());

    /// <summary>Starts a timed sequence. It runs at once up to its first wait, then resumes after each wait of game time.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var s = new Sequence(this, routine, null);
        (Sequences ??= new List<Sequence>()).Add(s);
        Scene.Sequences.Start(s);
        return s;
    }

    /// <summary>Stops one sequence that this component started.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence == null || sequence.Owner != this) return;
        sequence.Stop();
    }

    public void StopAllSequences()
    {
        if (Sequences == null) return;
        for (int i = 0; i < Sequences.Count; i++) Sequences[i].Stop();
        Sequences.Clear();
    }

    /// <summary>Calls the parameterless operation of this component with the given name after a delay of game time.</summary>
    public Sequence Invoke(string operation, float delaySeconds)
    {
        var method = FindOperation(GetType(), operation)
            ?? throw new MissingMethodException(GetType().Name, operation);
        var s = new Sequence(this, null, method) { DelayedCallSeconds = delaySeconds };
        (Sequences ??= new List<Sequence>()).Add(s);
        Scene.Sequences.Start(s);
        return s;
    }

    /// <summary>Cancels pending delayed calls of an operation (all of them when no name is given).</summary>
    public void CancelInvoke(string? operation = null)
    {
        if (Sequences == null) return;
        for (int i = 0; i < Sequences.Count; i++)
        {
            var s = Sequences[i];
            if (s.DelayedCall != null && (operation == null || s.DelayedCall.Name == operation)) s.Stop();
        }
    }

    public bool IsInvoking(string operation)
    {
        if (Sequences == null) return false;
        for (int i = 0; i < Sequences.Count; i++)
        {
            var s = Sequences[i];
            if (!s.IsFinished && s.DelayedCall != null && s.DelayedCall.Name == operation) return true;
        }
        return false;
    }

    internal void ForgetSequence(Sequence s) => Sequences?.Remove(s);

    internal const DynamicallyAccessedMemberTypes Operations = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>Looks up a public or private parameterless operation of a component type by name.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Called with component types, whose methods the annotation on Component keeps.")]
    public static MethodInfo? FindOperation(Type type, string operation) =>
        type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    /// <summary>Calls a parameterless operation by name (what a button bound to it does).</summary>
    public void CallOperation(string operation)
    {
        var method = FindOperation(GetType(), operation) ?? throw new MissingMethodException(GetType().Name, operation);
        var result = method.Invoke(this, null);
        if (result is IEnumerator routine) StartSequence(routine);
    }
}
