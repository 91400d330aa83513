// Key items lie where the level put them until taken, in every built level, and level 1's
// key can be seen from the living room's doorway.
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Interaction;

public class KeyRestTests
{
    [Theory]
    [MemberData(nameof(RepoContent.BuiltLevelCases), MemberType = typeof(RepoContent))]
    public void Every_key_item_stays_where_the_level_put_it(int activity)
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, activity);
        host.Frame();
        var keys = EngineObject.FindObjectsOfType<key>().Where(k => k.transform.parent != GameManager.instance!.playerHands).ToList();
        var placed = keys.Select(k => k.transform.position).ToList();
        host.Seconds(5);
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i].interacted) continue;
            float moved = Vector3.Distance(placed[i], keys[i].transform.position);
            Assert.True(moved < 0.02f, $"level {activity + 1}: {keys[i].transform.Path} moved {moved:F3} m from where it was put");
        }
        host.AssertNoExceptions();
    }

    [Fact]
    public void Level_1_s_key_is_in_plain_view_from_the_living_room_doorway()
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, 0);
        host.Seconds(5);
        var key = GameObject.Find("Activities/Activity0/FrontDoorKey")!.transform;
        var door = GameObject.Find("Environment/House/Anchors/Doors/LivingRoomDoorAnchor")!.transform;
        // Standing in the doorway at eye height, a step into the room (toward the key's side).
        var toKey = key.position - door.position;
        var eye = door.position + Vector3.Normalize(new Vector3(toKey.X, 0, toKey.Z)) * 0.4f + new Vector3(0, 1.6f, 0);
        var to = key.position - eye;
        Assert.True(Physics.Raycast(eye, Vector3.Normalize(to), out var hit, to.Length() + 0.2f), "the ray reaches something");
        Assert.True(hit.Transform.IsChildOf(key), $"the view is blocked by {hit.Collider.transform.Path}");
        Assert.True(key.position.Y > 1.0f, $"the key lies at {key.position.Y:F2}, off the mantel");
    }
}
