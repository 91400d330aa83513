// Shows a scene from a list of viewpoints in turn, for looking at content: a camera on this
// object takes each viewpoint's position and rotation for `secondsPerView` seconds of
// unscaled time, then moves on (and starts over after the last). A viewpoint may carry a
// TourViewpoint that switches groups on and off while it is shown.
namespace Compline.Game;

public sealed class TourCamera : Component
{
    public Transform[] viewpoints = Array.Empty<Transform>();
    public float secondsPerView = 3f;

    int _index = -1;
    float _shownAt;

    /// <summary>The viewpoint shown now (-1 before the first frame).</summary>
    public int index => _index;

    protected override void Start() => Show(0);

    protected override void Update()
    {
        if (viewpoints.Length == 0 || Time.unscaledTime - _shownAt < secondsPerView) return;
        Show((_index + 1) % viewpoints.Length);
    }

    /// <summary>Jumps to viewpoint <paramref name="i"/> (ignored outside the list or for a missing entry).</summary>
    public void Show(int i)
    {
        if (i < 0 || i >= viewpoints.Length) return;
        _index = i;
        _shownAt = Time.unscaledTime;
        var view = viewpoints[i];
        if (view == null) return;
        transform.SetPositionAndRotation(view.position, view.rotation);
        view.GetComponent<TourViewpoint>()?.Apply();
    }
}
