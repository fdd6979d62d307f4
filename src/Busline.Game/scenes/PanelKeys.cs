using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>
/// Keyboard and gamepad help for one panel: Esc (or the gamepad's B) goes back while the panel is shown, and when the
/// player is steering the menus by keys the panel's first button takes the focus as the panel opens.
/// </summary>
public sealed class PanelKeys : Component
{
    /// <summary>What going back does on this panel (none: Esc does nothing here).</summary>
    public Action? back;

    /// <summary>Focused when the panel opens while keys are in use.</summary>
    public Button? first;

    /// <summary>While any of these is shown, a panel over this one takes the keys.</summary>
    public List<SceneObject> blockers = new();

    private sealed class Gate
    {
        public long Frame = -1;
    }

    private Gate? _gate;
    private bool _fieldFocusedLastFrame;

    protected override void OnEnable()
    {
        if (first != null && Context.UI.ShowFocus && !Scene.IsBuilding) Context.UI.Focus(first);
    }

    protected override void Start() => _gate = Scene.GetService(_ => new Gate());

    protected override void Update()
    {
        var input = Context.Input;
        bool pressed = input.WasKeyPressed(Key.Escape) || input.WasButtonPressed(GamepadButton.B);
        // Esc in the name field only lets go of the field.
        if (!pressed || _fieldFocusedLastFrame || back == null || _gate == null) return;
        for (int i = 0; i < blockers.Count; i++)
            if (blockers[i].ActiveInHierarchy) return;
        // One Esc goes back one step, even when the panel it opens also listens.
        if (_gate.Frame == Clock.FrameCount) return;
        _gate.Frame = Clock.FrameCount;
        back();
    }

    protected override void LateUpdate() => _fieldFocusedLastFrame = Context.UI.FocusedTextField != null;
}
