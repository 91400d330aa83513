using Compline.Engine;
using Compline.Game.Tests.Scripting;
using Compline.Testing;

namespace Compline.Game.Tests.Effects;

// The effect prefabs as the showcase places them: the lamp's byte colours and bulb, the
// trail's arrows laid along its way ending at the goal ring, the wheel, all running clean.
public class EffectsContentTests
{
    [Fact]
    public void The_showcase_builds_its_effects_from_the_prefabs_and_runs_them()
    {
        using var host = new TestHost();
        GameContent.Load(host, "EffectsShowcase");

        var lamp = GameObject.Find("LampFlicker")!.GetComponent<LightFlicker>()!;
        Assert.Equal(new Color32(255, 255, 128, 255), lamp.onColor);
        Assert.Equal(new Color32(23, 20, 10, 255), lamp.offColor);
        Assert.Same(GameObject.Find("LampFlicker/Bulb"), lamp.lightElement);
        Assert.NotNull(lamp.lightParticle);

        var trail = GameObject.Find("Trail0")!.GetComponent<Trail>()!;
        host.Frame();
        // The route's arrows along the way through the segments, then the ring where it ends.
        Assert.True(trail.Pair.Length >= 6, $"{trail.Pair.Length} marks");
        Assert.All(trail.Pair[..^1], s => Assert.Same(TrailArt.Arrow, s.sprite));
        Assert.Same(TrailArt.Goal, trail.Pair[^1].sprite);
        Assert.Equal("Trail0/Leg0/Mark0", trail.Pair[0].transform.Path);
        Assert.All(GameObject.Find("Trail0")!.transform.Children.Where(c => c.gameObject.Name.StartsWith("Segment")), c => Assert.False(c.gameObject.activeSelf));

        var wheel = GameObject.Find("CartWheel")!;
        var spin0 = wheel.transform.localRotation;
        var light = lamp.lightElement.GetComponent<Light>()!;
        var seen = new HashSet<float>();
        bool lit = false, dim = false;
        for (int f = 0; f < 270; f++)
        {
            host.Frame();
            seen.Add(light.intensity);
            lit |= trail.Pair.Any(s => s.color == trail.MainColor);
            dim |= trail.Pair.Any(s => s.color == trail.Alpha);
        }
        Assert.Equal(new HashSet<float> { 0f, lamp.lightMaxIntesity }, seen);
        Assert.True(lit && dim);
        Assert.InRange(Rotation.Angle(spin0, wheel.transform.localRotation), 150f, 210f);
        Assert.True(GameObject.Find("DustMotes")!.GetComponent<ParticleSystem>()!.particleCount > 20);
        host.AssertNoExceptions();
        Assert.DoesNotContain(Log.Sink.DistinctLines(), l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_trail_arrows_point_up_the_sprite_and_read_by_shape_with_a_dark_rim()
    {
        var tex = TrailArt.Arrow.texture;
        int n = tex.width;
        // The tip is near the top centre, the shaft's foot near the bottom centre; the corners are clear.
        Assert.True(tex.GetPixel(n / 2, n / 10).a > 0.5f);
        Assert.True(tex.GetPixel(n / 2, n * 9 / 10).a > 0.5f);
        Assert.Equal(0f, tex.GetPixel(2, 2).a);
        Assert.Equal(0f, tex.GetPixel(n - 3, n - 3).a);
        // Inside is white, the rim just outside the fill is dark.
        Assert.Equal(1f, tex.GetPixel(n / 2, n / 2).r);
        int x = n / 2;
        while (x < n && tex.GetPixel(x, n * 3 / 4).r > 0.5f) x++;
        var rim = tex.GetPixel(x + 2, n * 3 / 4);
        Assert.True(rim.r < 0.2f && rim.a > 0.5f, $"rim {rim}");
    }
}
