// Text floating in the level (the door and drawer number labels). Drawn in the object's XY
// plane, readable when looking along the object's +Z, with the shipped font. One line is
// `characterSize` x fontSize / 10 world units tall (fontSize 0 counts as 10), so the
// defaults give a line one unit tall. `anchor` says which point of the text block sits at
// the object's position.
using System.Numerics;

namespace Compline.Engine;

public sealed class TextMesh : Renderer
{
    public string text = "";
    public int fontSize;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public Color color = Color.white;
    public TextAlign anchor = TextAlign.MiddleCenter;
    public TextAlignment alignment = TextAlignment.Left;
    public bool bold;

    public float LineHeight => characterSize * (fontSize > 0 ? fontSize : 10) * 0.1f;

    public override Bounds bounds
    {
        get
        {
            int lines = 1, longest = 0, run = 0;
            foreach (var ch in text) { if (ch == '\n') { lines++; run = 0; } else longest = Math.Max(longest, ++run); }
            var s = transform.lossyScale;
            float w = longest * LineHeight * 0.6f * MathF.Abs(s.X), h = lines * LineHeight * lineSpacing * MathF.Abs(s.Y);
            float r = MathF.Max(w, h);
            return new Bounds(transform.position, new Vector3(r, r, r) * 2f);
        }
    }
}
