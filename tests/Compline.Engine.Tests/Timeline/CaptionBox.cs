using Compline.Engine;

namespace Compline.Engine.Tests.Timeline;

/// <summary>A caption widget's stand-in: keeps the text it was last shown.</summary>
public sealed class CaptionBox : Component
{
    public string text = "";
    public readonly List<string> Shown = new();
    public void Show(string t) { text = t; Shown.Add(t); }
}
