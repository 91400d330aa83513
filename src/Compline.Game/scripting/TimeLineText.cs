// A typewriter caption: types its preset line letter by letter each time it is enabled, types
// any other line on request (event lists, timeline signals, a director's caption list), and
// blanks the caption when disabled. Each request is its own routine: one started while
// another still types does not stop it, so their letters interleave.
namespace Compline.Game;

public class TimeLineText : Component
{
    /// <summary>Game-time pause after each letter; any wait lasts at least a frame, so at most one letter a frame.</summary>
    public const float LetterDelay = 0.01f;

    static readonly WaitForSeconds s_letterWait = new(LetterDelay);

    /// <summary>The caption that receives the letters.</summary>
    public Text ShowText = null!;

    /// <summary>The line typed on each enable.</summary>
    public string TimeLineTxt = "";

    bool _warned;

    protected override void OnEnable() => StartCoroutine(loadLetter(TimeLineTxt));

    protected override void OnDisable()
    {
        // Switching only the component off must end its typing too, or letters would land on the blanked caption.
        StopAllCoroutines();
        if (ShowText != null) ShowText.text = "";
    }

    public void ShowTimeLineText(string text) => StartCoroutine(loadLetter(text));

    public IEnumerator loadLetter(string sentence)
    {
        if (ShowText == null)
        {
            if (!_warned) Log.Warning($"TimeLineText on {transform.Path}: no ShowText caption to type into");
            _warned = true;
            yield break;
        }
        ShowText.text = "";
        if (string.IsNullOrEmpty(sentence)) yield break;
        foreach (char letter in sentence.ToCharArray())
        {
            // Appends to whatever the caption holds now, so a second routine's letters interleave with this one's.
            if (ShowText == null) yield break;
            ShowText.text += letter;
            yield return s_letterWait;
        }
    }
}
