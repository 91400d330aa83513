// Shows a director's caption lines on a typewriter caption, one line at a time. The typer's
// own requests interleave by design, which garbles the caption when a skip jumps over lines
// or a line ends before it has finished typing; here each new line switches the typer off
// (its typing stops and the caption blanks) and on again with that line as its preset, and
// an empty line (a caption's end) only switches it off. Wire a director's onCaption to ShowLine.
namespace Compline.Game;

public class TimelineCaption : Component
{
    /// <summary>The typewriter that types each line; its preset line is kept.</summary>
    public TimeLineText Typer = null!;

    bool _warned;

    public void ShowLine(string text)
    {
        if (Typer == null)
        {
            if (!_warned) Log.Warning($"TimelineCaption on {transform.Path}: no Typer to show lines with");
            _warned = true;
            return;
        }
        Typer.Enabled = false;
        if (string.IsNullOrEmpty(text)) return;
        var preset = Typer.TimeLineTxt;
        Typer.TimeLineTxt = text;
        // Enabling starts the typing with the line as it is now; the preset goes back at once.
        Typer.Enabled = true;
        Typer.TimeLineTxt = preset;
    }
}
