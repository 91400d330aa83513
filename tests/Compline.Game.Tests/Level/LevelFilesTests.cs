/*
 * Checks the level files against the catalog, the built scene and the running game. One test
 * builds the scene without running it, and the others load a level and look objects up by path.
 * Together they tie file names, object order, anchors and the choice of next level to one activity
 * numbering.
 */
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Level;

// The levels as files: each activity is its own file placed under Activities, and which levels
// are built comes from those files alone.
public class LevelFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the host is not shared between
    /// tests and Dispose ends it.
    /// </summary>
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_activity_is_its_own_file_placed_in_order_under_one_root_and_stored_active()
    {
        var lib = RepoContent.Library();
        var files = Directory.GetFiles(Path.Combine(RepoContent.Root, "levels"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        // The names are sorted as text, so the catalog's names must follow the same order as their
        // activity numbers.
        Assert.Equal(Enumerable.Range(0, LevelCatalog.ActivityCount).Select(LevelCatalog.FileName), files);

        lib.RegisterScenes(_host.Runtime.Scenes);
        // Built straight into a scene object with no frame run, so the active flags read below are
        // the stored ones and not a manager's choice.
        var scene = new Scene(GameManager.GamePlayScene);
        lib.BuildScene(GameManager.GamePlayScene, scene);
        var root = scene.Roots.Single(r => r.Name == "Activities").transform;
        Assert.Equal(LevelCatalog.ActivityCount, root.childCount);
        for (int i = 0; i < root.childCount; i++)
        {
            var level = root.GetChild(i).gameObject;
            Assert.Equal($"Activity{i}", level.Name);
            Assert.True(level.activeSelf, $"{level.Name} is stored active");
            Assert.NotNull(level.GetComponent<Activity>());
        }
    }

    [Fact]
    public void A_level_file_places_its_objects_on_the_house_anchors_and_refers_to_its_own_objects()
    {
        RepoContent.LoadLevel(_host, 0);
        _host.Frame();
        var key = GameObject.Find("Activities/Activity0/FrontDoorKey")!.transform;
        var mantel = GameObject.Find("Environment/House/Anchors/Items/LivingMantel")!.transform;
        // The key lies at a small offset from its anchor: 0.12 along x and 0.01 up.
        Assert.True(System.Numerics.Vector3.Distance(mantel.position + new System.Numerics.Vector3(0.12f, 0.01f, 0), key.position) < 1e-4f, $"key at {key.position}");
        var door = GameObject.Find("Activities/Activity0/MainDoor")!.transform;
        var anchor = GameObject.Find("Environment/House/Anchors/Doors/FrontDoorAnchor")!.transform;
        Assert.True(System.Numerics.Vector3.Distance(anchor.position, door.position) < 1e-4f);
        // For unit quaternions a dot product above 0.9999 means the rotations differ by less than
        // about 1.6 degrees.
        Assert.True(System.Numerics.Quaternion.Dot(anchor.rotation, door.rotation) > 0.9999f);
        var leaf = GameObject.Find("Activities/Activity0/MainDoor/Leaf")!.GetComponent<MainDoor>()!;
        Assert.Same(key.gameObject, leaf.MainDoorKey.gameObject);
        var level = RunningLevel.Current;
        Assert.Equal("Find the front-door key, then get out through the front door.", level.Objective);
        Assert.Same(GameObject.Find("Activities/Activity0/Route"), level.Route);
        Assert.Same(GameObject.Find("Activities/Activity0/Trail"), level.Trail);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Next_after_the_last_built_level_goes_only_to_a_built_level()
    {
        RepoContent.LoadLevel(_host, 1);
        var built = LevelCatalog.Built()!;
        Assert.Equal(new[] { 0, 1 }, built.Take(2));
        // The highest built activity of the first mode. If only 0 and 1 are built this is 1, and
        // Next must choose 0 or 1, never the unbuilt 2.
        int last = built.Where(a => a < RunningLevel.LevelsPerMode).Max();
        PlayerPrefs.SetInt("CurrentLevel01", last);
        GameManager.instance!.Next();
        int next = PlayerPrefs.GetInt("Activity");
        Assert.Contains(next, built);
        // In the first mode the level number and the activity number are the same, so both keys
        // must match.
        Assert.Equal(next, PlayerPrefs.GetInt("CurrentLevel01"));
    }
}
