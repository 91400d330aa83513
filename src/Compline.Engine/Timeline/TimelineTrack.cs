namespace Compline.Engine;

/// <summary>
/// One track of a timeline, bound to a scene object: by the director's bindings list (by track name), else by
/// <see cref="bindingPath"/> (below the director's object, or "/Root/Child" from the scene's roots, or a name anywhere).
/// </summary>
public abstract class TimelineTrack
{
    public string name = "";
    public string bindingPath = "";
    public bool muted;

    /// <summary>When the track's last clip or marker ends.</summary>
    public abstract double End { get; }

    /// <summary>Whether the track acts on a bound object (signal and caption tracks work without one).</summary>
    internal virtual bool NeedsBinding => true;

    /// <summary>The latest of the items' times (0 for none): a track's end.</summary>
    protected static double Latest<T>(List<T> items, Func<T, double> time)
    {
        double e = 0;
        foreach (var item in items) e = Math.Max(e, time(item));
        return e;
    }
}
