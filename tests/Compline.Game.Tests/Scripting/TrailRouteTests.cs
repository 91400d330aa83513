// The hint trail as a player meets it in every built level that has one: its marks stand on
// the walked way and clear of furniture and items, each leg points one way, the next arrow is
// in view from the one before at eye height looking along the way, and in level 1 the trail
// leads to the key first and only then back to the door, hidden while a cutscene plays.
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Scripting;

public class TrailRouteTests
{
    const float Eye = 1.6f;
    const float HalfViewDegrees = 30f;

    public static TheoryData<int> LevelsWithTrails()
    {
        var d = new TheoryData<int>();
        foreach (int a in RepoContent.BuiltLevels())
            if (File.ReadAllText(Path.Combine(RepoContent.Root, "levels", LevelCatalog.FileName(a) + ".yaml")).Contains("prefab: HintTrail"))
                d.Add(a);
        return d;
    }

    [Theory]
    [MemberData(nameof(LevelsWithTrails))]
    public void Every_leg_follows_the_walked_way_clear_of_furniture_and_items_one_way_and_in_view(int activity)
    {
        using var host = new TestHost();
        PlayerPrefs.SetInt("Trails", 1);
        RepoContent.LoadLevel(host, activity);
        host.Seconds(2);
        var level = GameObject.Find($"Activities/Activity{activity}")!;
        var routes = level.GetComponentsInChildren<TrailRoute>(includeInactive: true);
        Assert.NotEmpty(routes);
        var items = EngineObject.FindObjectsOfType<PickAbleObjects>().Select(p => p.transform.position).ToList();
        foreach (var route in routes)
        {
            // Laid out as play would see it: the trail switched on after the level's set-up.
            route.gameObject.SetActive(true);
            host.Frame(2);
            string name = $"level {activity + 1} {route.transform.Path}";
            Assert.True(route.LegCount >= 1, name);
            var legs = route.LegArrows;
            Assert.True(legs.Sum(a => a.Length) >= 1, $"{name} has no arrows");
            for (int l = 0; l < legs.Count; l++)
            {
                var arrows = legs[l];
                for (int i = 0; i < arrows.Length; i++)
                {
                    var (p, way) = arrows[i];
                    string at = $"{name} leg {l} arrow {i} at {p}";
                    var foot = p - new Vector3(0, route.Height, 0);
                    Assert.True(NavMesh.SamplePosition(foot, out var hit, 0.5f, NavMesh.AllAreas) && hit.distance < 0.36f, $"{at}: not over the walked way ({(hit.hit ? hit.distance : -1):F2} m off)");
                    var solid = Physics.OverlapSphere(p, route.ArrowSize * 0.5f).Where(c => c.IsStaticSolid).ToList();
                    Assert.True(solid.Count == 0, $"{at}: inside {string.Join(", ", solid.Select(c => c.transform.Path))}");
                    foreach (var item in items)
                    {
                        var d = item - p;
                        Assert.False(new Vector2(d.X, d.Z).Length() < 0.5f && d.Y > -1.6f && d.Y < 0.6f, $"{at}: over or in front of the item at {item}");
                    }
                    // One way: no two arrows of a leg at one place point against each other.
                    for (int j = 0; j < i; j++)
                    {
                        var d = arrows[j].P - p;
                        if (Flat(d).Length() < 0.6f && MathF.Abs(d.Y) < 1f)
                            Assert.True(Vector3.Dot(way, arrows[j].Way) > -0.3f, $"{at}: points against arrow {j} beside it");
                    }
                }
                // In view: standing at each arrow at eye height, looking along the walked way (down a stair
                // as it goes down), the next arrow a step or more ahead is within the view's lower half.
                for (int i = 0; i < arrows.Length; i++)
                {
                    var from = arrows[i].P - new Vector3(0, route.Height, 0);
                    int j = i + 1;
                    while (j < arrows.Length && Flat(arrows[j].P - arrows[i].P).Length() < 1.2f) j++;
                    if (j == arrows.Length) break;
                    var to = arrows[j].P - (from + new Vector3(0, Eye, 0));
                    var walk = arrows[j].P - arrows[i].P;
                    float below = MathF.Atan2(-to.Y, Flat(to).Length()) * Mathf.Rad2Deg;
                    float slope = MathF.Atan2(-walk.Y, Flat(walk).Length()) * Mathf.Rad2Deg;
                    Assert.True(below - Math.Max(0f, slope) < HalfViewDegrees, $"{name} leg {l}: arrow {j} is {below:F0} degrees below the eye at arrow {i} ({slope:F0} down the way)");
                }
            }
            route.gameObject.SetActive(false);
        }
        host.AssertNoExceptions();
    }

    [Fact]
    public void Level_1_s_trail_leads_to_the_key_and_only_then_to_the_door_and_hides_in_a_cutscene()
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, 0);
        host.Frame();
        var trail = GameObject.Find("Activities/Activity0/Trail")!.GetComponent<TrailRoute>()!;
        var key = GameObject.Find("Activities/Activity0/FrontDoorKey")!.transform;
        var door = GameObject.Find("Environment/House/Anchors/Doors/FrontDoorAnchor")!.transform;
        var gm = GameManager.instance!;
        // The opening plays first: the trail is on but nothing of it shows.
        host.Seconds(1);
        Assert.True(trail.gameObject.activeInHierarchy);
        Assert.False(gm.Player.activeInHierarchy);
        Assert.False(trail.Shown);
        host.Until(() => gm.Player.activeInHierarchy, 30);
        host.Frame(2);
        Assert.True(trail.Shown);
        Assert.Equal(2, trail.LegCount);
        Assert.Equal(0, trail.CurrentLeg);
        // The leg shown ends by the key; walking near its end without taking the key keeps it.
        var marks = trail.CurrentMarks.ToList();
        Assert.True(Vector3.Distance(Flat(marks[^1]), Flat(key.position)) < 2.5f, $"the first leg ends at {marks[^1]}, the key is at {key.position}");
        Assert.True(Flat(marks[0] - door.position).Length() < Flat(marks[^1] - door.position).Length());
        var visible = trail.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Enabled).ToList();
        Assert.Equal(marks.Count, visible.Count);
        gm.Player.transform.position = marks[^1] + new Vector3(0, 0.9f, 0);
        host.Frame(3);
        Assert.Equal(0, trail.CurrentLeg);
        // Taken, the key turns the trail round: the door leg alone shows.
        key.SetParent(gm.playerHands, false);
        host.Frame(2);
        Assert.Equal(1, trail.CurrentLeg);
        var back = trail.CurrentMarks.ToList();
        Assert.True(Flat(back[^1] - door.position).Length() < 2.5f, $"the second leg ends at {back[^1]}, the door is at {door.position}");
        Assert.Equal(back.Count, trail.GetComponentsInChildren<SpriteRenderer>().Count(r => r.Enabled));
        host.AssertNoExceptions();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
