using System.Collections;
using Busline.Engine.Audio;
using Busline.Engine.Core;
using Busline.Engine.Timing;
using Busline.Engine.UI;

namespace Busline.Game.presentation;

/// <summary>
/// Typewriter text: the label on this object is cleared and typed out again one character (or a few) every 0.05 s of
/// game time, with a click for each step, after a delay.
/// </summary>
public sealed class TextEffect : Component
{
    private static readonly WaitSeconds CharacterDelay = new(0.05f);

    private Label? txt;
    private string story = "";

    /// <summary>Type the label's text each time the object becomes active.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds before typing starts.</summary>
    public float Delay;

    /// <summary>Played once for each step typed.</summary>
    public AudioSource? Click;

    /// <summary>Characters typed at each step (a long text types in a few at a time, so that it is soon all there).</summary>
    public int CharactersPerStep = 1;

    private Sequence? _typing;

    protected override void Awake() => txt = SceneObject.GetComponent<Label>();

    protected override void OnEnable()
    {
        if (PlayOnAwake) ChangeText(txt?.Text ?? "", Delay);
    }

    /// <summary>Types a text into the label after a delay of game time, stopping any typing under way.</summary>
    public void ChangeText(string _text, float _delay)
    {
        if (_typing != null)
        {
            StopSequence(_typing);
            _typing = null;
        }
        // A start still waiting from an earlier call would type the new text a second time, interleaved.
        CancelInvoke(nameof(Start_PlayText));
        story = _text;
        if (txt != null) txt.Text = "";
        Invoke(nameof(Start_PlayText), _delay);
    }

    /// <summary>Types the label's current text again.</summary>
    public void CallNow() => ChangeText(txt?.Text ?? "", Delay);

    private void Start_PlayText() => _typing = StartSequence(PlayText());

    private IEnumerator PlayText()
    {
        string text = story;
        if (text.Length == 0) yield break;
        int step = Math.Max(1, CharactersPerStep);
        for (int i = 0; i < text.Length; i += step)
        {
            int n = Math.Min(step, text.Length - i);
            if (txt != null)
            {
                // The label still shows what was typed so far: show the next characters of the same text, building
                // no string; something else wrote the label meanwhile: append to what it shows.
                if (txt.TextSpan.SequenceEqual(text.AsSpan(0, i))) txt.ShowStart(text, i + n);
                else txt.Text += text.Substring(i, n);
            }
            Click?.Play();
            yield return CharacterDelay;
        }
    }
}
