/*
 * Checks that GameObject look-ups reach an object by path, bare name or tag, skip what is inactive
 * in the hierarchy, and allocate no managed memory on the calling thread.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Core;

public class FindTests
{
    [Fact]
    public void Look_ups_by_path_name_and_tag_find_active_objects_and_allocate_nothing()
    {
        using var host = new TestHost();
        host.NewScene();
        var house = new GameObject("House");
        var hall = new GameObject("Hall"); hall.transform.SetParent(house.transform);
        var lamp = new GameObject("Lamp") { tag = "Player" }; lamp.transform.SetParent(hall.transform);
        var shut = new GameObject("Shut"); shut.transform.SetParent(house.transform);
        var inside = new GameObject("Inside"); inside.transform.SetParent(shut.transform);
        shut.SetActive(false);

        Assert.Same(lamp, GameObject.Find("House/Hall/Lamp"));
        Assert.Same(lamp, GameObject.Find("/House//Hall/Lamp"));
        Assert.Same(hall, GameObject.Find("House/Hall"));
        Assert.Same(house, GameObject.Find("House"));
        Assert.Same(lamp, GameObject.Find("Lamp"));
        Assert.Same(lamp, GameObject.FindWithTag("Player"));
        // Inside is active itself, but its parent Shut is not, and that hides it from path and
        // name alike.
        Assert.Null(GameObject.Find("House/Shut/Inside"));
        Assert.Null(GameObject.Find("Inside"));
        Assert.Null(GameObject.Find("House/Hall/Nothing"));
        // A path with a slash is matched from a root, and Hall is a child of House.
        Assert.Null(GameObject.Find("Hall/Lamp"));

        // Each look-up has already run once above, so first-call costs fall outside the measured
        // loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            GameObject.Find("House/Hall/Lamp");
            GameObject.Find("Lamp");
            GameObject.FindWithTag("Player");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
