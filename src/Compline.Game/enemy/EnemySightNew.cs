// The nun's brain: she patrols the route of the current activity, investigates where the
// player came near her proximity sphere, chases the player once seen and attacks at close
// range. Sight rays run every physics step (EnemySightNew.Perception.cs); the state routine
// "FSM" runs the current state's handler once a frame (EnemySightNew.States.cs). She never
// kills the player herself: her attack clip's event calls PlayerDamage.playerDie.
//
// Scene data: butcherSpawnPoints (one route group per activity, its children the patrol
// points in order, placed on the floor), the length of waypoints (`[~, ~, ~]`), chaseSpeed,
// PlayerLookAt, and the player. The object carries a NavMeshAgent, a CharacterMover, an
// Animator, a Rigidbody and the proximity SphereCollider trigger.
namespace Compline.Game;

public partial class EnemySightNew : Component
{
    /// <summary>The enemy's states; other components and scene data write them as numbers.</summary>
    public enum states
    {
        PATROL = 0,
        CHASE = 1,
        ATTACK = 2,
        INVESTIGATE = 3,
    }

    /// <summary>Field-of-view setting; no behaviour reads it.</summary>
    public float fieldOfView = 360f;

    /// <summary>Cleared when the player leaves the proximity zone; nothing reads it.</summary>
    public bool playerInSight;

    public NavMeshAgent? agent;
    public CharacterMover? character;

    /// <summary>The proximity zone: the enemy's own trigger sphere.</summary>
    public SphereCollider? col;

    public Animator? anim;

    /// <summary>Set in the scene; not read.</summary>
    public GameObject mainCamera = null!;

    /// <summary>One route group per activity number; a group's children, in order, are that activity's patrol points.</summary>
    public GameObject[] butcherSpawnPoints = Array.Empty<GameObject>();

    public states state = states.PATROL;

    /// <summary>The state routine keeps running while this is true.</summary>
    public bool alive;

    /// <summary>The patrol points: the scene sets the length, start-up fills the entries.</summary>
    public GameObject[] waypoints = Array.Empty<GameObject>();

    int wayPointInd;

    public float patrolSpeed = 0.5f;
    public float chaseSpeed;

    /// <summary>What she chases: the player once seen; cleared when the player leaves the zone.</summary>
    public GameObject target = null!;

    /// <summary>A point on her that the player's camera turns toward during the attack.</summary>
    public GameObject PlayerLookAt = null!;

    /// <summary>A sighting at or within this distance attacks; a farther one chases.</summary>
    public float attackDistance = 2.5f;

    /// <summary>The player object; replaced at start-up by the game manager's Player.</summary>
    public GameObject player = null!;

    /// <summary>The player's collider, cached at start-up; not read afterwards.</summary>
    public Collider? playercol;

    /// <summary>Not read.</summary>
    public Camera mycam = null!;

    /// <summary>Where the player was when it entered the proximity zone.</summary>
    public Vector3 investigateSpot;

    /// <summary>Seconds spent investigating; reset only when a full investigation ends.</summary>
    public float timer;

    public float investigateWait = 10f;

    /// <summary>Height of the eye point above her origin; start-up sets 0.59.</summary>
    public float heightMultiplier;

    public float sightDistance = 60f;

    public const string StateRoutine = "FSM";
    public const float EyeHeight = 0.59f;

    /// <summary>The index of the patrol point she is walking to.</summary>
    public int WayPointIndex => wayPointInd;

    protected override void Awake() => EnemyDebugOverlay.Of(Runtime.Current).Add(this);

    protected override void OnDestroy() => EnemyDebugOverlay.Of(Runtime.Current).Remove(this);

    protected override void Start() => StartUp();

    /// <summary>
    /// Start-up: run before her first frame, and again by whatever re-spawns her (the level
    /// countdown). Places her at the first patrol point of the current activity in PATROL with
    /// exactly one state routine running. Every need is checked first, so a scene that lacks one
    /// gets an error naming it and is left as it was.
    /// </summary>
    public void StartUp()
    {
        var gm = GameManager.instance;
        var newPlayer = gm != null && gm.Player != null ? gm.Player : null;
        // The collider is read from the scene's player; one left unset there is taken from the game manager.
        var colliderSource = player != null ? player : newPlayer;
        if (!CanStart(colliderSource)) return;

        // 1. the route of the current activity
        var route = RunningLevel.Current.Route!.transform;
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = route.GetChild(i).gameObject;

        // 2-4. Switching the object off ends any running state routine; she is moved while off.
        var nun = gm != null && gm.Nun != null ? gm.Nun : gameObject;
        nun.SetActive(false);
        nun.transform.position = waypoints[0].transform.position;
        nun.SetActive(true);

        // 5-7.
        heightMultiplier = EyeHeight;
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        character = GetComponent<CharacterMover>();
        playercol = colliderSource!.GetComponent<Collider>();
        col = GetComponent<SphereCollider>();
        if (agent != null)
        {
            agent.updatePosition = true;
            // The character mover turns the body.
            agent.updateRotation = false;
        }

        // 8-9. wayPointInd keeps its value.
        state = states.PATROL;
        alive = true;
        if (newPlayer != null) player = newPlayer;
        StartCoroutine(StateRoutine);
    }

    bool CanStart(GameObject? colliderSource)
    {
        if (waypoints.Length == 0)
            return StartUpFails("waypoints has no entries (set its length in the scene, e.g. waypoints: [~, ~, ~])");
        var level = RunningLevel.Current;
        if (level.Route is not { } route)
            return StartUpFails($"activity {level.Number} has no patrol route (its Activity's Route, or butcherSpawnPoints with {butcherSpawnPoints.Length} entries)");
        var group = route.transform;
        if (group.childCount < waypoints.Length)
            return StartUpFails($"route group {group.Path} has {group.childCount} patrol points, waypoints needs {waypoints.Length}");
        if (colliderSource == null)
            return StartUpFails("no player: set player on the component or Player on the game manager");
        return true;
    }

    bool StartUpFails(string problem)
    {
        Log.Error($"EnemySightNew on {transform.Path}: start-up stopped: {problem}");
        return false;
    }

    // Problems a handler meets every frame are logged once each.
    [Flags]
    enum Problem
    {
        None = 0, NoAnimator = 1, NoAgent = 2, NoMover = 4, NoWaypoint = 8, NoTarget = 16,
        NoLookAt = 32, NoRotator = 64, NoPlayerBody = 128, NoOwnBody = 256, NoPlayer = 512,
    }

    Problem _reported;

    bool FirstReport(Problem p)
    {
        if ((_reported & p) != 0) return false;
        _reported |= p;
        return true;
    }
}
