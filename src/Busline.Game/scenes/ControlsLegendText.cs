using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Engine.UI;

namespace Busline.Game.scenes;

/// <summary>Writes the controls legend's keys and gamepad buttons from the bindings in force, again whenever they change.</summary>
public sealed class ControlsLegendText : Component
{
    /// <summary>One label per action for the keys, one for the gamepad, in the order of <see cref="InputAction"/>.</summary>
    public List<Label> keyLabels = new();
    public List<Label> padLabels = new();

    /// <summary>The bus's switches on one line: "Horn H · Indicators Q / E · ...".</summary>
    public Label? switchesLabel;

    private int _shownVersion = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var bindings = Context.Input.Bindings;
        if (bindings.Version == _shownVersion) return;
        _shownVersion = bindings.Version;
        for (int i = 0; i < keyLabels.Count && i < (int)InputAction.Count; i++)
            keyLabels[i].Text = InputNames.Keys(bindings, (InputAction)i);
        for (int i = 0; i < padLabels.Count && i < (int)InputAction.Count; i++)
            padLabels[i].Text = InputNames.Pad(bindings, (InputAction)i);
        if (switchesLabel != null) switchesLabel.Text = Switches(bindings);
    }

    private static string Switches(InputBindings b)
    {
        string K(InputAction a) => InputNames.Of(b.KeyOf(a));
        return $"Horn {K(InputAction.Horn)}  ·  Indicators {K(InputAction.IndicatorLeft)} / {K(InputAction.IndicatorRight)}  ·  " +
               $"Hazards {K(InputAction.Hazards)}  ·  Lights {K(InputAction.Lights)}  ·  Doors {K(InputAction.Doors)}  ·  " +
               $"Parking brake {K(InputAction.ParkingBrake)}  ·  Map {K(InputAction.Minimap)}  ·  " +
               $"Back on the road {K(InputAction.Recover)}  ·  Look back {K(InputAction.LookBack)}";
    }
}
