using Busline.Engine.Core;
using Busline.Engine.UI;
using Busline.Game.level;

namespace Busline.Game.scenes;

/// <summary>On the failure panel: tells the player why the level failed.</summary>
public sealed class FailureReasonText : Component
{
    public Label? text;

    protected override void OnEnable() => Show();

    protected override void Update() => Show();

    private void Show()
    {
        if (text != null) text.Text = LevelOutcome.failureReason.Length > 0 ? LevelOutcome.failureReason : LevelOutcome.ForbiddenZone;
    }
}
