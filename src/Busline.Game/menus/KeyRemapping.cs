using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.foundations;
using Busline.Game.scenes;

namespace Busline.Game.menus;

/// <summary>
/// The remapping screen: after a row's key or gamepad button is chosen, the next key (or gamepad button) pressed
/// becomes that action's binding and is stored at once; Esc or B cancels, Backspace takes a gamepad binding away.
/// Keys that steer the menus or belong to the window cannot be bound. An action that shares its key or button with
/// another says so in its row, in red.
/// </summary>
public sealed class KeyRemapping : Component
{
    public static readonly Color ConflictColor = new(1f, 0.45f, 0.4f);

    /// <summary>Per action, in the order of <see cref="InputAction"/>.</summary>
    public List<Label> keyTexts = new();
    public List<Label> padTexts = new();
    public List<Label> conflictTexts = new();
    public Label? prompt;

    private InputAction? _listening;
    private bool _listeningPad;
    private long _listenFrame;
    private int _shownVersion = -1;
    private InputAction? _shownListening;
    private bool _shownPad;

    private static readonly string[] ConflictTexts = BuildConflictTexts();

    private static string[] BuildConflictTexts()
    {
        var texts = new string[(int)InputAction.Count];
        for (int i = 0; i < texts.Length; i++) texts[i] = "Also " + InputNames.Of((InputAction)i);
        return texts;
    }

    /// <summary>Which action waits for a new binding, if any.</summary>
    public InputAction? Listening => _listening;

    public bool ListeningForPad => _listeningPad;

    public void Listen(InputAction action, bool pad)
    {
        SoundManager.instance?.clickSoundPlay();
        _listening = action;
        _listeningPad = pad;
        _listenFrame = Clock.FrameCount;
    }

    public void ResetBindings()
    {
        SoundManager.instance?.clickSoundPlay();
        _listening = null;
        Context.Input.Bindings.ResetToDefaults();
        StoredSettings.WriteBindings(Context.Store, Context.Input.Bindings);
    }

    protected override void OnDisable() => _listening = null;

    protected override void Update()
    {
        if (_listening is not InputAction action || Clock.FrameCount == _listenFrame) return;
        var input = Context.Input;
        var bindings = Context.Input.Bindings;
        if (input.WasKeyPressed(Key.Escape) || (_listeningPad && input.WasButtonPressed(GamepadButton.B)))
        {
            // The Esc (or B) that cancels does not also close the screen.
            Context.UI.TakeBack();
            _listening = null;
            return;
        }
        if (_listeningPad)
        {
            if (input.WasKeyPressed(Key.Backspace) || input.WasKeyPressed(Key.Delete))
            {
                bindings.SetButton(action, null);
                Stored();
                return;
            }
            for (int b = 0; b < (int)GamepadButton.Count; b++)
            {
                var button = (GamepadButton)b;
                if (InputBindings.IsReserved(button) || !input.WasButtonPressed(button)) continue;
                bindings.SetButton(action, button);
                Stored();
                return;
            }
            return;
        }
        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (InputBindings.IsReserved(key) || !input.WasKeyPressed(key)) continue;
            bindings.SetKey(action, key);
            Stored();
            return;
        }
    }

    private void Stored()
    {
        _listening = null;
        StoredSettings.WriteBindings(Context.Store, Context.Input.Bindings);
    }

    protected override void LateUpdate()
    {
        var bindings = Context.Input.Bindings;
        if (bindings.Version == _shownVersion && _listening == _shownListening && _listeningPad == _shownPad) return;
        _shownVersion = bindings.Version;
        _shownListening = _listening;
        _shownPad = _listeningPad;
        for (int i = 0; i < (int)InputAction.Count && i < keyTexts.Count; i++)
        {
            var action = (InputAction)i;
            bool here = _listening == action;
            keyTexts[i].Text = here && !_listeningPad ? "Press a key..." : InputNames.Of(bindings.KeyOf(action));
            padTexts[i].Text = here && _listeningPad ? "Press a button..." : InputNames.Of(bindings.ButtonOf(action));
            var other = bindings.KeyConflict(action) ?? bindings.ButtonConflict(action);
            conflictTexts[i].Text = other is InputAction o ? ConflictTexts[(int)o] : "";
            conflictTexts[i].Color = ConflictColor;
        }
        if (prompt != null)
            prompt.Text = _listening == null ? "Choose a key or a button to change it."
                : _listeningPad ? "Press a gamepad button (Backspace: none, Esc: cancel)." : "Press a key (Esc: cancel).";
    }
}
