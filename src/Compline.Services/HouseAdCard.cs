// One panel of a house-ad poster: a heading and a line beneath it.
using Compline.Engine;

namespace Compline.Services;

public sealed class HouseAdCard
{
    public string Title { get; }
    public string Subtitle { get; }

    public HouseAdCard(string title, string subtitle) { Title = title ?? ""; Subtitle = subtitle ?? ""; }
}
