/*
 * Runs a Trail component in a test host and compares its sprites' colours with a timetable
 * computed separately from it. Rig builds an inactive trail with grey arrows; the timed tests
 * activate it, take the clock after the first frame as time zero, advance the host and read the
 * colours at chosen moments. Timetable gives the expected state and Read turns a colour into the
 * same enum, so the two can be compared. Other tests cover an empty trail, a NextRound below 1 at
 * run time, and the content validator that refuses such a value.
 */
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

// The hint trail's travelling waves, checked against the running-lights timetable: sprite i
// goes dark i·Speed after the start and then alternates, NextRound·Speed dark and as long lit.
public class TrailTests
{
    /// <summary>
    /// Has to differ from the trail's Alpha and MainColor, or an untouched sprite could not be told
    /// from a dark or lit one.
    /// </summary>
    static readonly Color Unset = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// The object stays inactive while the fields are set and the arrows added, so the trail finds
    /// all of it in place when the test activates it. The caller owns the returned host and
    /// disposes it.
    /// </summary>
    static (TestHost host, Trail trail, SpriteRenderer[] sprites) Rig(int count, float speed = 0.5f, int nextRound = 8)
    {
        var host = new TestHost();
        host.NewScene();
        var go = new GameObject("Trail0");
        go.SetActive(false);
        var trail = go.AddComponent<Trail>();
        trail.Speed = speed;
        trail.NextRound = nextRound;
        var sprites = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            // Nested pairs check the depth-first order: arrow 2k+1 sits under arrow 2k.
            var parent = i % 2 == 1 ? sprites[i - 1].transform : go.transform;
            var a = new GameObject($"Arrow{i}");
            a.transform.SetParent(parent, false);
            sprites[i] = a.AddComponent<SpriteRenderer>();
            sprites[i].color = Unset;
        }
        return (host, trail, sprites);
    }

    public enum Expect { Unset, Dark, Lit }

    // The timetable: before its first wave a sprite keeps its colour; a trail no longer than
    // NextRound has one darkening wave only.
    static Expect Timetable(double t, int i, int count, double speed, int nextRound)
    {
        double first = i * speed;
        if (t < first) return Expect.Unset;
        if (count <= nextRound) return Expect.Dark;
        // With Speed 0.5 and NextRound 8 the cycle lasts 8 s. Sprite 3 first goes dark at 1.5 s,
        // so at 5.75 s its phase is 4.25 s, past the 4 s dark half, and it is lit.
        double phase = (t - first) % (2 * nextRound * speed);
        return phase < nextRound * speed ? Expect.Dark : Expect.Lit;
    }

    /// <summary>
    /// Six sprites with NextRound 8 never get a second wave, while nine are just enough for one.
    /// NextRound 1 makes each half of the cycle a single step, so neighbours always differ once
    /// both have been reached.
    /// </summary>
    [Theory]
    // Sprites, Speed, NextRound, seconds watched.
    [InlineData(20, 0.5f, 8, 26.0)]
    [InlineData(6, 0.5f, 8, 12.0)]
    [InlineData(12, 0.25f, 4, 8.0)]
    [InlineData(9, 0.5f, 8, 20.0)]
    [InlineData(5, 0.3f, 1, 6.0)]
    public void Waves_follow_the_running_lights_timetable(int count, float speed, int nextRound, double watch)
    {
        var (host, trail, sprites) = Rig(count, speed, nextRound);
        using var _ = host;
        trail.gameObject.SetActive(true);
        host.Frame();
        double t0 = host.Runtime.Clock.Time;
        // Compares order as well as content: a breadth-first search would list arrows 0, 2, 4
        // before 1 and fail here.
        Assert.Equal(sprites, trail.Pair);
        // Sample half way between two steps of a wave, clear of the frames where colours change.
        for (double at = speed / 2; at < watch; at += speed)
        {
            host.Until(() => host.Runtime.Clock.Time - t0 >= at, 1);
            for (int i = 0; i < count; i++)
            {
                var want = Timetable(at, i, count, speed, nextRound);
                var got = Read(sprites[i].color, trail);
                if (got != want) Assert.Fail($"sprite {i} at {at:0.00} s: {got}, expected {want}");
            }
        }
        host.AssertNoExceptions();
    }

    /// <summary>
    /// A colour that is neither Alpha nor MainColor reads as Unset, so a blend between the two
    /// would also show up as a mismatch once the sprite's first wave has passed.
    /// </summary>
    static Expect Read(Color c, Trail trail) => c == trail.Alpha ? Expect.Dark : c == trail.MainColor ? Expect.Lit : Expect.Unset;

    [Fact]
    public void Twenty_sprites_with_the_defaults_match_the_described_moments()
    {
        var (host, trail, s) = Rig(20);
        using var _ = host;
        trail.gameObject.SetActive(true);
        host.Frame();
        double t0 = host.Runtime.Clock.Time;
        // The small tolerance stops a clock that has added up to just under t from running one
        // frame further.
        void At(double t) => host.Until(() => host.Runtime.Clock.Time - t0 >= t - 1e-6, 10);

        // Sprite 7 went dark at 3.5 s and sprite 8 is due at 4 s, so exactly eight have changed.
        At(3.6);
        Assert.All(s.Take(8), x => Assert.Equal(trail.Alpha, x.color));
        Assert.All(s.Skip(8), x => Assert.Equal(Unset, x.color));
        At(4);
        Assert.Equal(trail.MainColor, s[0].color);
        Assert.Equal(trail.Alpha, s[8].color);
        Assert.Equal(Unset, s[9].color);
        // Sprite 0 has been through a full 8 s cycle, sprite 8 has ended the dark half it began at
        // 4 s, and sprite 16 is reached for the first time.
        At(8);
        Assert.Equal(trail.Alpha, s[0].color);
        Assert.Equal(trail.MainColor, s[8].color);
        Assert.Equal(trail.Alpha, s[16].color);
    }

    [Fact]
    public void A_new_wave_takes_the_Speed_field_not_the_speed_of_the_wave_that_starts_it()
    {
        var (host, trail, s) = Rig(20);
        using var _ = host;
        trail.gameObject.SetActive(true);
        host.Frame();
        double t0 = host.Runtime.Clock.Time;
        // The first wave keeps its half second; the lighting wave it starts at 4 s steps a quarter.
        trail.Speed = 0.25f;
        // The first wave reached sprite 10 at 5.0 s and is due at 11 at 5.5 s. The lighting wave
        // reached sprite 4 at 4 + 4 × 0.25 = 5.0 s and is due at 5 at 5.25 s.
        host.Until(() => host.Runtime.Clock.Time - t0 >= 5.1, 10);
        Assert.Equal(trail.MainColor, s[4].color);
        Assert.Equal(trail.Alpha, s[5].color);
        Assert.Equal(trail.Alpha, s[10].color);
        Assert.Equal(Unset, s[11].color);
    }

    [Fact]
    public void Deactivating_stops_the_waves_where_they_are_and_reactivating_does_not_restart()
    {
        var (host, trail, s) = Rig(20);
        using var _ = host;
        trail.gameObject.SetActive(true);
        host.Seconds(5.1);
        // ToArray takes a snapshot; a lazy query would read the live colours again and compare
        // them with themselves.
        var held = s.Select(x => x.color).ToArray();
        trail.gameObject.SetActive(false);
        host.Seconds(3);
        Assert.Equal(held, s.Select(x => x.color));
        trail.gameObject.SetActive(true);
        host.Seconds(3);
        Assert.Equal(held, s.Select(x => x.color));
    }

    [Fact]
    public void A_trail_without_sprites_ends_its_wave_at_once()
    {
        using var host = new TestHost();
        host.NewScene();
        var trail = new GameObject("Empty").AddComponent<Trail>();
        host.Frame(3);
        Assert.Empty(trail.Pair);
        host.AssertNoExceptions();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NextRound_below_1_runs_as_1_with_a_warning(int nextRound)
    {
        var (host, trail, s) = Rig(4, 0.5f, nextRound);
        using var _ = host;
        trail.gameObject.SetActive(true);
        host.Frame();
        double t0 = host.Runtime.Clock.Time;
        host.Until(() => host.Runtime.Clock.Time - t0 >= 1.75, 3);
        // With NextRound run as 1 the cycle is 1 s, so at 1.75 s the four sprites read lit, dark,
        // lit, dark.
        for (int i = 0; i < 4; i++) Assert.Equal(Timetable(1.75, i, 4, 0.5, 1), Read(s[i].color, trail));
        Assert.Equal(1, Log.Sink.CountOf($"Trail on Trail0: NextRound {nextRound} is below 1; using 1"));
        host.AssertNoExceptions();
    }

    [Fact]
    public void The_scene_validator_refuses_NextRound_below_1_at_the_value_that_breaks_it()
    {
        using var host = new TestHost();
        var lib = new ContentLibrary(typeof(GameManager).Assembly, typeof(Component).Assembly);
        lib.AddPrefab("content/prefabs/HintTrail.yaml", """
            objects:
              - name: HintTrail
                components:
                  - type: Trail
                    Speed: 0.5
            """);
        lib.AddScene("content/scenes/Trails.yaml", """
            objects:
              - name: Good
                components:
                  - type: Trail
                    NextRound: 1
              - name: Bad
                components:
                  - type: Trail
                    NextRound: 0
              - prefab: HintTrail
                name: Level3
                components:
                  - type: Trail
                    NextRound: -2
            """);
        // The prefab leaves NextRound out and draws no error; the bad override is reported at its
        // own line and column in the scene that sets it.
        var errors = lib.Validate();
        Assert.Equal(new[]
        {
            "content/scenes/Trails.yaml:9:20: Trail.NextRound: must be at least 1, found 0 (below 1 every wave would start the next in the same step, without end)",
            "content/scenes/Trails.yaml:14:20: Trail.NextRound: must be at least 1, found -2 (below 1 every wave would start the next in the same step, without end)",
        }, errors);
        // Loading the scene refuses it with the same messages.
        lib.RegisterScenes(host.Runtime.Scenes);
        host.Load("Trails");
        Assert.Contains(errors[0], host.Runtime.Scenes.LastLoadError);
    }
}
