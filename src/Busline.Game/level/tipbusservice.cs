using Busline.Engine.Core;
using Busline.Game.foundations;

namespace Busline.Game.level;

/// <summary>
/// The bus-service tip. The first time the bus enters it on this installation it shows the tip panel and holds the game almost still
/// (time scale 0.00001, audio playing on); OK closes the panel and gives running time back, unless a pause,
/// failure or completion panel is up, in which case the level's paused time stays as it is.
/// </summary>
public sealed class tipbusservice : Component
{
    private const float TipTimeScale = 0.00001f;

    /// <summary>The tip panel with its OK button.</summary>
    public SceneObject? tip;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("Player") || Context.Store.GetInt(PrefKeys.Tip4) != 0) return;
        Clock.TimeScale = TipTimeScale;
        tip?.SetActive(true);
        Context.Store.SetInt(PrefKeys.Tip4, 1);
    }

    /// <summary>The tip panel's OK button.</summary>
    public void okbtnclick()
    {
        tip?.SetActive(false);
        if (LevelRun.IsHeld) return;
        Clock.TimeScale = 1f;
        Context.Audio.Paused = false;
    }
}
