using Busline.Engine.Core;

namespace Busline.Game.scenes;

/// <summary>
/// The opening of a career level without a cutscene: the title card and the typed mission text over the first
/// seconds of driving (the bus is not held), then they go. Runs on game time, so a pause holds it too.
/// </summary>
public sealed class LevelIntro : Component
{
    /// <summary>Seconds the title card shows.</summary>
    public const float TitleSeconds = 4f;

    /// <summary>Seconds the mission text stays on the bottom bar.</summary>
    public const float MissionSeconds = 9f;

    public SceneObject? card;
    public SceneObject? overlay;

    private double _shown;

    protected override void Start()
    {
        overlay?.SetActive(true);
        card?.SetActive(true);
        _shown = 0;
    }

    protected override void Update()
    {
        _shown += Clock.DeltaTimeExact;
        if (_shown > TitleSeconds && card != null && card.ActiveSelf) card.SetActive(false);
        if (_shown > MissionSeconds && overlay != null && overlay.ActiveSelf) overlay.SetActive(false);
    }

    /// <summary>Adds the intro to a level root: a canvas with the title card and the mission text on a bottom bar.</summary>
    public static LevelIntro Add(SceneObject levelRoot, string kicker, string title, string mission)
    {
        var (canvas, up, down) = CutsceneKit.Letterbox(levelRoot, "Intro overlay");
        // Only the bottom bar, for the text: the top of the picture keeps the countdown and the cash in view.
        up.SetActive(false);
        var card = CutsceneKit.TitleCard(canvas, kicker, title, shown: true);
        var text = CutsceneKit.MissionText(canvas, mission, 0.5f);
        text.SetParent(down, keepWorldPosition: false);
        text.SetActive(true);
        var intro = levelRoot.CreateChild("Intro").AddComponent<LevelIntro>();
        intro.card = card;
        intro.overlay = canvas;
        return intro;
    }
}
