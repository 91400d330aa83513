using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Interaction;

/// <summary>The level's player carries the door finder: walking up to the living-room cabinet numbers its door and drawers, and a digit opens one.</summary>
public class LevelCabinetTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Walking_up_to_the_cabinet_labels_it_and_a_digit_pulls_a_drawer_out()
    {
        RepoContent.LoadLevel(_host, 0);
        // Past the opening: the skip button, then play mode.
        _host.Until(() => GameObject.Find("Canvas/SkipBtn") is { activeInHierarchy: true }, 5, "the skip button");
        _host.Script("0 click SkipBtn");
        _host.Until(() => GameObject.Find("Player") is { activeInHierarchy: true }, 5, "the player back in play");

        var player = GameObject.Find("Player")!;
        var finder = player.GetComponentInChildren<c001_openDoor_S>()!;
        Assert.NotNull(finder);
        var cabinet = GameObject.Find("LivingRoomCabinet")!.transform;
        // Stand in the living room in front of the cabinet and step toward it.
        player.transform.position = cabinet.position + new Vector3(0f, 0.9f, -2.2f);
        _host.Frame(2);
        _host.Key(Key.W, true).Seconds(0.6).Key(Key.W, false).Frame();

        Assert.Equal(3, finder.allDoor.Count(d => d != null));
        var drawer = GameObject.Find("LivingRoomCabinet/DrawerTop")!.transform;
        int index = finder.allDoor.IndexOf(drawer.gameObject);
        Assert.InRange(index, 0, 8);
        float closedZ = drawer.position.Z;
        _host.Script($"0 text {index + 1}");
        _host.Seconds(1.5);
        // It slides out toward the player, by its depth over the opener's range.
        Assert.True(drawer.position.Z < closedZ - 0.3f, $"drawer z {drawer.position.Z} from {closedZ}");
        _host.AssertNoExceptions();
    }
}
