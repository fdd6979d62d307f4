using System.Numerics;
using Busline.Engine.Core;
using Busline.Engine.Rendering;
using Busline.Engine.UI;
using Busline.Game.scenes;

namespace Busline.Game.foundations;

/// <summary>
/// A strip across the top of the screen, over every scene, that tells the player what they must know: that
/// progress cannot be saved (for as long as that lasts: a full disk, a read-only save), or for the first seconds
/// of the run a note given at start (where the report of the last crash was written). It exists only once there
/// is something to say, and then survives scene loads.
/// </summary>
public sealed class PlayerBanner : Component
{
    /// <summary>How long the start note stays up, in real seconds.</summary>
    public const double StartNoteSeconds = 15;

    public SceneObject? Plate;
    public Label? Text;
    public string? StartNote;

    private string? _problem;
    private bool _noteShown;

    /// <summary>Puts the banner into every frame of the game: it appears when there is something to say.</summary>
    public static void Install(GameContext context, string? startNote = null) => context.FrameHooks.Add(new Hook(startNote));

    protected override void Update() => Refresh();

    /// <summary>Shows what is to be said now, or hides the strip; the text is rebuilt only when it changes.</summary>
    public void Refresh()
    {
        string? problem = Context.Store.SaveProblem;
        bool note = problem == null && StartNote != null && Clock.RealTime < StartNoteSeconds;
        if (string.Equals(problem, _problem, StringComparison.Ordinal) && note == _noteShown) return;
        _problem = problem;
        _noteShown = note;
        string? message = problem != null
            ? $"Your progress is not being saved: {problem}. The game keeps trying; nothing is lost while it runs."
            : note ? StartNote : null;
        if (Text != null && message != null) Text.Text = message;
        Plate?.SetActive(message != null);
    }

    private sealed class Hook : IFrameHook
    {
        private readonly string? _startNote;
        private PlayerBanner? _banner;

        public Hook(string? startNote) => _startNote = startNote;

        public void BeginFrame(Scene scene)
        {
            if (_banner != null && !_banner.SceneObject.IsRemoved) return;
            bool startNoteDue = _startNote != null && scene.Context.Clock.RealTime < StartNoteSeconds;
            if (scene.Context.Store.SaveProblem == null && !startNoteDue) return;
            _banner = Build(scene, _startNote);
        }

        private static PlayerBanner Build(Scene scene, string? startNote)
        {
            var canvas = UIBuilder.Canvas(scene, "PlayerBannerCanvas", sortOrder: 10_000);
            canvas.GetComponent<Canvas>()!.ArrowKeysStartNavigation = false;
            canvas.KeepAcrossSceneLoads();
            var plate = UIBuilder.Panel(canvas, "PlayerBanner", Anchor.Top, new Vector2(0, 8), new Vector2(1160, 64), GameUi.Bad.WithAlpha(0.94f));
            var text = UIBuilder.Label(plate, "PlayerBannerText", "", Anchor.Center, Vector2.Zero, new Vector2(1130, 58), 20f, Color.White);
            text.Wrap = true;
            var banner = canvas.AddComponent<PlayerBanner>();
            banner.Plate = plate;
            banner.Text = text;
            banner.StartNote = startNote;
            plate.SetActive(false);
            banner.Refresh();
            return banner;
        }
    }
}
