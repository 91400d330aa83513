// The player prefab that scene files place builds the same player as the code rig.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Player;

public class PlayerPrefabTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_stands_walks_and_jumps_as_built(bool prefab)
    {
        using var w = new PlayerWorld(prefab: prefab);
        var go = w.Fps.gameObject;
        Assert.Equal("Player", go.tag);
        Assert.Equal(PhysicsLayers.Player, go.layer);
        Assert.Equal("MainCamera", w.Cam.gameObject.tag);
        Assert.NotNull(w.Cam.Find("Hands"));
        Assert.Same(PlayerAssets.Surface, go.GetComponent<CapsuleCollider>()!.Material);
        Assert.Equal(PlayerRig.EyeHeight, w.Cam.localPosition.Y, 4);
        // Standing: the capsule's bottom on the floor.
        Assert.InRange(w.Fps.transform.position.Y, 0.88f, 0.91f);
        Assert.True(w.Fps.Grounded);

        w.HoldStick(new Vector2(0f, 1f));
        w.Steps(100);
        Assert.InRange(w.Body.Velocity.Z, 7f, 9f);
        w.ReleaseStick();
        w.Steps(50);

        float top = 0f;
        w.Press(Key.Space);
        for (int i = 0; i < 60; i++) { w.Steps(1); top = MathF.Max(top, w.Fps.transform.position.Y - 0.9f); }
        Assert.InRange(top, 0.35f, 0.5f);
        Assert.True(w.Fps.Grounded);
        w.Host.AssertNoExceptions();
    }
}
