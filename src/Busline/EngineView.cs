using System.Numerics;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.UI;

namespace Busline;

/// <summary>The engine view's one operation: its button counts presses, moves the counter and clicks.</summary>
public sealed class EngineView : Component
{
    /// <summary>How far the counter moves along its row on each press, in canvas units.</summary>
    public const float Step = 400f;

    public Label? Counter { get; set; }

    public AudioSource? Click { get; set; }

    public int Presses { get; private set; }

    public void Press()
    {
        Presses++;
        Click?.Play();
        if (Counter == null) return;
        Counter.Text = Presses == 1 ? "Pressed 1 time" : $"Pressed {Presses} times";
        var rect = Counter.SceneObject.GetComponent<UIRect>()!;
        rect.Offset = new Vector2(EngineViewScene.CounterX + Step * (Presses % 2), rect.Offset.Y);
    }
}
