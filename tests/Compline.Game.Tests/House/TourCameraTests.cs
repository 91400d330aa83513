// The tour camera behind the HouseTour screenshots: it takes each viewpoint in turn on the
// engine's unscaled clock and applies the viewpoint's zone switches.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.House;

public class TourCameraTests
{
    [Fact]
    public void Views_follow_each_other_on_time_and_switch_their_groups()
    {
        using var host = new TestHost();
        host.NewScene();
        var inside = new GameObject("inside");
        var outside = new GameObject("outside");
        var a = new GameObject("A");
        a.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotation.Euler(0, 90, 0));
        var va = a.AddComponent<TourViewpoint>();
        va.hide = new[] { outside };
        va.show = new[] { inside };
        var b = new GameObject("B");
        b.transform.position = new Vector3(-5, 1, 0);
        var vb = b.AddComponent<TourViewpoint>();
        vb.hide = new[] { inside, null! };
        vb.show = new[] { outside };
        var cam = new GameObject("Tour").AddComponent<TourCamera>();
        cam.secondsPerView = 1f;
        cam.viewpoints = new[] { a.transform, null!, b.transform };
        Time.timeScale = 0.001f;

        host.Frame();
        Assert.Equal(0, cam.index);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        Assert.True(Quaternion.Dot(a.transform.rotation, cam.transform.rotation) > 0.9999f);
        Assert.True(inside.activeSelf && !outside.activeSelf);

        // A missing entry is passed over in place: the camera stays where it was for that turn.
        host.Seconds(1.0);
        Assert.Equal(1, cam.index);
        Assert.Equal(new Vector3(1, 2, 3), cam.transform.position);
        host.Seconds(1.0);
        Assert.Equal(2, cam.index);
        Assert.Equal(new Vector3(-5, 1, 0), cam.transform.position);
        Assert.True(outside.activeSelf && !inside.activeSelf);
        host.Seconds(1.0);
        Assert.Equal(0, cam.index);
        host.AssertNoExceptions();
    }
}
