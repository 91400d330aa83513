namespace Compline.Engine;

/// <summary>A line of text shown from start to end.</summary>
public sealed class CaptionClip
{
    public double start, end;
    public string text = "";
}
