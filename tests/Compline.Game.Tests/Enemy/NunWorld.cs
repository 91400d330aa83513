// A headless level for the nun: a floor the navigation mesh is baked from, the player rig
// (its camera carrying the camera rotator), a game manager holding the player, the nun, the
// camera, the hint lines, the blood overlay, the lose panel and the ragdoll, and the nun
// built as her prefab lays her out: a kinematic body with a capsule, her proximity sphere,
// agent, character mover, an animator with the attack layer and the "Attack" and "NunDie"
// bools, EnemySightNew, NunDeath and PlayerDamage, and the three children the look and the
// ragdoll use. Every frame is exactly one physics step (0.02 s). With `prefab` the nun, her
// ragdoll and everything on them come from the game's content files instead.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Enemy;

public sealed class NunWorld : IDisposable
{
    public const float FloorHalf = 10f;
    public const float ZoneRadius = 4f;

    public TestHost Host { get; }
    public GameManager Manager { get; }
    public RigidbodyFirstPersonController Fps { get; }
    public GameObject Player => Fps.gameObject;
    public Rigidbody PlayerBody => Fps.m_RigidBody;
    public CameraRotator Rotator { get; }
    public GameObject Nun { get; }
    public EnemySightNew Sight { get; }
    public NunDeath Death { get; }
    public PlayerDamage Damage { get; }
    public NavMeshAgent Agent { get; }
    public Animator Anim { get; }
    public Rigidbody NunBody { get; }
    public SphereCollider Zone { get; }
    public GameObject LookAt { get; }
    public GameObject RagdollFacing { get; }
    public GameObject Ragdoll { get; }
    public Sprite[] Blood { get; }
    public GameObject[] Route { get; }

    /// <param name="route">Patrol points of activity 0's route (world positions); the first is where she starts.</param>
    /// <param name="nunActive">Whether the nun is active from the start (else something must release her).</param>
    /// <param name="configure">Runs before she wakes (scene data).</param>
    public NunWorld(Vector3[]? route = null, bool nunActive = true, Vector3? playerFeet = null, Action<NunWorld>? configure = null, int seed = 0, int activity = 0, bool prefab = false)
    {
        Host = new TestHost(seed) { FrameDelta = Clock.FixedStep };
        PlayerPrefs.SetInt("Activity", activity);
        Host.NewScene("GamePlay");
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(FloorHalf * 2, 1, FloorHalf * 2));

        Fps = PlayerRig.Build(playerFeet ?? new Vector3(0, 0, -8));
        Rotator = Fps.cam.gameObject.AddComponent<CameraRotator>();
        Rotator.trasitionSpeed = 5f;
        Rotator.Enabled = false;

        var gmGo = new GameObject("GameManager");
        gmGo.SetActive(false);
        Manager = gmGo.AddComponent<GameManager>();
        Manager.Player = Player;
        Manager.MainCamera = Fps.cam;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Manager.warningText = UIBuilder.Text(canvas.transform, "warningText", UIRect.TopRow(300, 60), "");
        Manager.blood_Image = UIBuilder.Image(canvas.transform, "blood_Image", UIRect.Fill, new Color(1, 1, 1, 0.5f));
        Manager.blood_Image.gameObject.SetActive(false);
        Manager.losePanel = UIBuilder.Panel(canvas.transform, "losePanel", UIRect.Fill).gameObject;
        Manager.losePanel.SetActive(false);
        _loseShows = Manager.losePanel.AddComponent<ShowCounter>();
        route ??= new[] { new Vector3(0, 0, 0) };
        var routes = new GameObject("NunRoutes");
        var group = Child(routes, "Route0");
        Route = new GameObject[route.Length];
        for (int i = 0; i < route.Length; i++)
        {
            Route[i] = Child(group, $"Point{i}");
            Route[i].transform.position = route[i];
        }

        if (prefab)
        {
            // Copied under a switched-off holder, so the scene's part is filled in before they wake.
            var lib = Content;
            var holder = new GameObject("Holder");
            holder.SetActive(false);
            Nun = lib.Instantiate("Nun", holder.transform);
            Ragdoll = lib.Instantiate("PlayerRagdoll", holder.transform);
            Ragdoll.SetActive(false);
            Ragdoll.transform.SetParent(null, true);
            Nun.SetActive(false);
            Nun.transform.SetParent(null, true);
            EngineObject.Destroy(holder);
        }
        else
        {
            Ragdoll = new GameObject("PlayerRagdoll");
            Ragdoll.SetActive(false);
            Nun = BuildNun();
        }
        Manager.PlayerRagdoll = Ragdoll;
        Manager.Nun = Nun;
        NunBody = Nun.GetComponent<Rigidbody>()!;
        Zone = Nun.GetComponent<SphereCollider>()!;
        Agent = Nun.GetComponent<NavMeshAgent>()!;
        Anim = Nun.GetComponent<Animator>()!;
        Sight = Nun.GetComponent<EnemySightNew>()!;
        Death = Nun.GetComponent<NunDeath>()!;
        Damage = Nun.GetComponent<PlayerDamage>()!;
        LookAt = Nun.transform.GetChild(1).gameObject;
        RagdollFacing = Nun.transform.GetChild(2).gameObject;
        // The one route serves whichever activity is stored.
        Sight.butcherSpawnPoints = Enumerable.Repeat(group, activity + 1).ToArray();
        Sight.waypoints = new GameObject[route.Length];
        Sight.player = Player;
        Damage.bloodImage = Manager.blood_Image;
        Blood = Damage.bloodImages;
        configure?.Invoke(this);

        gmGo.SetActive(true);
        NavMesh.Rebuild();
        if (nunActive) Nun.SetActive(true);
    }

    static Sprite Sprite(string texture) => new(texture, new Texture2D(texture, 4, 4));

    static ContentLibrary? s_content;

    /// <summary>The game's content files: prefabs, clips and controllers (read once).</summary>
    public static ContentLibrary Content
    {
        get
        {
            if (s_content is not null) return s_content;
            var errors = new List<string>();
            // As the game loads it: clips and controllers, then timelines, before the scenes name them.
            AnimationContent.LoadAll(Autoplay.RepoContent.Root, errors);
            TimelineContent.LoadAll(Autoplay.RepoContent.Root, errors);
            Assert.Equal(Array.Empty<string>(), errors);
            return s_content = Autoplay.RepoContent.Library();
        }
    }

    GameObject BuildNun()
    {
        var nun = new GameObject("Nun") { tag = "Nun", layer = GameLayers.Enemy };
        nun.SetActive(false);
        nun.AddComponent<AudioSource>().playOnAwake = false;
        var body = nun.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = nun.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.75f;
        capsule.Center = new Vector3(0, 0.875f, 0);
        var zone = nun.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = ZoneRadius;
        zone.Center = new Vector3(0, 0.9f, 0);
        nun.AddComponent<NavMeshAgent>();
        nun.AddComponent<CharacterMover>().fullRunSpeed = 2.5f;
        nun.AddComponent<Animator>().runtimeAnimatorController = Controller();
        var sight = nun.AddComponent<EnemySightNew>();
        sight.chaseSpeed = 2.5f;
        nun.AddComponent<NunDeath>();
        nun.AddComponent<PlayerDamage>().bloodImages = new[] { Sprite("blood"), Sprite("blood2"), Sprite("blood3") };
        Child(nun, "Model");
        var lookAt = Child(nun, "PlayerLookAt");
        lookAt.transform.localPosition = new Vector3(0, 1.55f, 0.1f);
        Child(nun, "RagdollFacing").transform.localPosition = new Vector3(0, 0.9f, 0.2f);
        sight.PlayerLookAt = lookAt;
        return nun;
    }

    /// <summary>The nun's animator data in the shape of her real controller: locomotion below, the attack on layer 1.</summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("TestNun");
        c.AddParameter("Forward", AnimatorControllerParameterType.Float);
        c.AddParameter("Turn", AnimatorControllerParameterType.Float);
        c.AddParameter(EnemySightNew.AttackBool, AnimatorControllerParameterType.Bool);
        c.AddParameter(NunDeath.DieBool, AnimatorControllerParameterType.Bool);
        c.AddLayer("Base").AddState("Locomotion");
        c.AddLayer("Attack").AddState("Empty");
        return c;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Holds the player still with its origin at <paramref name="at"/> (a kinematic body follows its transform), for queries at once.</summary>
    public void PlacePlayer(Vector3 at)
    {
        PlayerBody.IsKinematic = true;
        Player.transform.position = at;
        Physics.SyncTransforms();
    }

    /// <summary>A point <paramref name="distance"/> ahead of her along her forward, level with her origin.</summary>
    public Vector3 Ahead(float distance) => Nun.transform.position + Nun.transform.forward * distance;

    public NunWorld Step(int frames = 1) { Host.Frame(frames); return this; }

    public NunWorld Seconds(double s) { Host.Seconds(s); return this; }

    public NunWorld Until(Func<bool> condition, double limitSeconds, string what) { Host.Until(condition, limitSeconds, what); return this; }

    readonly ShowCounter _loseShows;

    /// <summary>How many times the level was lost: the lose panel coming on (hide it to see the next one).</summary>
    public int GameOvers => _loseShows.Shows;

    /// <summary>Two game overs due: after <paramref name="between"/> seconds only the first has come; the lose panel is hidden,
    /// and <paramref name="after"/> seconds later the second has brought it back.</summary>
    public void AssertTwoGameOvers(double between, double after)
    {
        Seconds(between);
        Assert.Equal(1, GameOvers);
        Manager.losePanel.SetActive(false);
        Seconds(after);
        Assert.True(Manager.losePanel.activeSelf);
        Assert.Equal(2, GameOvers);
    }

    sealed class ShowCounter : Component
    {
        public int Shows;
        protected override void OnEnable() => Shows++;
    }

    public void Dispose() => Host.Dispose();
}
