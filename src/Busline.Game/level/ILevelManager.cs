using Busline.Engine.Core;

namespace Busline.Game.level;

/// <summary>What the shared level steps of <see cref="LevelRun"/> call on either level manager.</summary>
public interface ILevelManager
{
    SceneObject? PausePanel { get; }

    /// <summary>True while the failure or completion panel is up.</summary>
    bool OutcomeShown { get; }

    void missionfailed();

    void missioncomplete();

    void PauseBtn();

    void Resumebtn();

    /// <summary>"Try again": the level from its start, in seconds (see <see cref="LevelRetry"/>).</summary>
    void Retrybtn();
}
