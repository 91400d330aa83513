// A level card's best winning time ("BEST 1:23.4"), from the records beside the settings;
// empty until the level is won. The card's level is its button's number: the cards are
// named PlayLvl0 … PlayLvl19 after the level they start.
namespace Compline.Game;

public class BestTimeLabel : Component
{
    public Text label = null!;

    /// <summary>The level (activity number) the card starts; -1 takes it from the card's name.</summary>
    public int level = -1;

    protected override void OnEnable()
    {
        if (label == null) return;
        int n = level >= 0 ? level : FromName(gameObject.transform.parent?.gameObject.Name ?? "");
        label.text = n >= 0 && BestTimes.Current.TryGet(n, out var e) ? $"BEST {BestTimes.Format(e.Best)}" : "";
    }

    static int FromName(string name) =>
        name.StartsWith("PlayLvl", StringComparison.Ordinal) && int.TryParse(name.AsSpan(7), out int n) ? n : -1;
}
