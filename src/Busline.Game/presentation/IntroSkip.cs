using Busline.Engine.Core;
using Busline.Engine.Input;
using Busline.Game.level;

namespace Busline.Game.presentation;

/// <summary>
/// Cuts a level's opening short: Esc, Enter, Space or the pad's A end whatever opening plays (cutscene, fly-over,
/// flight along the route) and hand the bus to the player. A level started again by "Try again" skips its opening
/// by itself. Esc that ends an opening does not also pause the level.
/// </summary>
public sealed class IntroSkip : Component
{
    /// <summary>Running seconds at the start of a retried level in which openings that start are skipped.</summary>
    public const float RetryWindow = 0.5f;

    private readonly List<ISkippableIntro> _intros = new();
    private bool _armed;
    private bool _retry;
    private double _running;

    protected override void Start() => _retry = LevelRetry.Retrying;

    protected override void Update()
    {
        if (Clock.TimeScale < 1f || LevelRun.IsHeld)
        {
            _armed = false;
            return;
        }
        _running += Clock.DeltaTimeExact;
        if (_retry)
        {
            SkipPlaying();
            if (_running > RetryWindow) _retry = LevelRetry.Retrying = false;
            return;
        }
        // The press that closed a panel holding time (the steering choice, the pause) comes in the frame time runs
        // again, so the first running frame only arms the skip.
        if (!_armed)
        {
            _armed = true;
            return;
        }
        var input = Context.Input;
        bool escape = input.WasKeyPressed(Key.Escape);
        if (!escape && !input.WasKeyPressed(Key.Enter) && !input.WasKeyPressed(Key.Space) && !input.WasButtonPressed(GamepadButton.A)) return;
        if (SkipPlaying() && escape) Context.UI.TakeBack();
    }

    /// <summary>Skips every opening that plays now; true when there was one.</summary>
    private bool SkipPlaying()
    {
        _intros.Clear();
        Scene.GetComponents(_intros);
        bool any = false;
        for (int i = 0; i < _intros.Count; i++)
        {
            if (!_intros[i].Playing) continue;
            _intros[i].Skip();
            any = true;
        }
        _intros.Clear();
        return any;
    }
}
