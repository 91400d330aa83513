// A headless level for the player: a floor, the player rig with its control layer under a
// canvas, an optional game manager with a pause panel, and an input feed for touches, the
// mouse and the locked mouse's movement. Steps are frames of exactly one physics step.
using System.Numerics;
using Compline.Engine;
using Compline.Game;
using Compline.Testing;

namespace Compline.Game.Tests.Player;

public sealed class PlayerFeed : IInputFeed
{
    public IInputFeed? Next;
    public Vector2? Mouse;
    public bool? Left;
    /// <summary>Raw movement of the locked mouse, given every frame while set.</summary>
    public Vector2 Locked;
    readonly TouchQueue _touches = new();
    readonly HashSet<Key> _keys = new();
    readonly List<Key> _released = new();

    /// <summary>Holds or releases a key from the next frame on (the host's own held keys are never let go).</summary>
    public void Key(Key k, bool down)
    {
        if (down) _keys.Add(k);
        else if (_keys.Remove(k)) _released.Add(k);
    }

    /// <summary>A release not yet delivered: pressing that key again needs a frame in between.</summary>
    public bool Releasing(Key k) => _released.Contains(k);

    public void Touch(int id, TouchPhase phase, Vector2 at) => _touches.Add(id, phase, at);

    public void Apply(Runtime rt)
    {
        Next?.Apply(rt);
        var input = rt.Input;
        if (Mouse is { } m) input.SetMousePosition(m);
        if (Left is { } l) input.SetMouseButton(0, l);
        input.LockedMouseDelta += Locked;
        foreach (var k in _keys) input.SetKey(k, true);
        foreach (var k in _released) input.SetKey(k, false);
        _released.Clear();
        _touches.ApplyTo(input);
    }
}

public sealed class PlayerWorld : IDisposable
{
    public TestHost Host { get; }
    public PlayerFeed Feed { get; } = new();
    public RigidbodyFirstPersonController Fps { get; }
    public Rigidbody Body => Fps.m_RigidBody;
    public Transform Cam => Fps.cam.transform;
    public GameObject Controls { get; }
    public Joystick Stick { get; }
    public FixedTouchField Field { get; }
    public GameManager? Manager { get; }
    public Canvas Canvas { get; }
    public InputState Input => Host.Runtime.Input;

    /// <param name="configure">Runs before the player wakes (scene data).</param>
    /// <param name="prefab">Builds the player from content/prefabs/player.yaml instead of PlayerRig.</param>
    public PlayerWorld(bool gameManager = false, Action<RigidbodyFirstPersonController>? configure = null, bool floor = true, bool prefab = false)
    {
        Host = new TestHost();
        Host.NewScene("GamePlay");
        Feed.Next = Host.Runtime.InputFeed;
        Host.Runtime.InputFeed = Feed;
        if (floor) Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

        Canvas = UIBuilder.Canvas();
        Controls = PlayerRig.BuildControls(Canvas.transform);
        Stick = Controls.transform.Find("MoveJoystick")!.GetComponent<Joystick>()!;
        Field = Controls.transform.Find("TouchField")!.GetComponent<FixedTouchField>()!;

        Fps = prefab ? FromPrefab() : PlayerRig.Build(Vector3.Zero);
        // Rebuilt inactive, so the configuration lands before the controller starts.
        Fps.gameObject.SetActive(false);
        PlayerRig.Bind(Fps, Controls);
        configure?.Invoke(Fps);
        Fps.gameObject.SetActive(true);

        if (gameManager)
        {
            var gmGo = new GameObject("GameManager");
            gmGo.SetActive(false);
            var pause = UIBuilder.Panel(Canvas.transform, "pausePanel", UIRect.Fill).gameObject;
            var resume = UIBuilder.Button(pause.transform, "Resume", "Resume", UIRect.At(UIAnchor.Center, 0, 0, 300, 100));
            pause.SetActive(false);
            Manager = gmGo.AddComponent<GameManager>();
            Manager.Player = Fps.gameObject;
            Manager.Controls = Controls;
            Manager.pausePanel = pause;
            resume.onClick.AddListener(Manager.ResumeGame);
            gmGo.SetActive(true);
        }
        // Settle on the floor.
        Steps(10);
    }

    static RigidbodyFirstPersonController FromPrefab()
    {
        var root = Compline.ContentBootstrap.FindContentRoot(null) ?? throw new InvalidOperationException("no content folder above the test's directory");
        var lib = new ContentLibrary(typeof(RigidbodyFirstPersonController).Assembly);
        lib.AddProject(Path.Combine(root, "project.yaml"), File.ReadAllText(Path.Combine(root, "project.yaml")));
        var file = Path.Combine(root, "prefabs", "player.yaml");
        lib.AddPrefab(file, File.ReadAllText(file));
        var go = lib.Instantiate("player");
        go.transform.position = new Vector3(0f, PlayerRig.Height / 2f, 0f);
        return go.GetComponent<RigidbodyFirstPersonController>()!;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public PlayerWorld Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Runtime.Frame(Clock.FixedStep);
        return this;
    }

    public PlayerWorld Frame(int n = 1) { Host.Frame(n); return this; }

    public PlayerWorld Key(Key k, bool down) { Feed.Key(k, down); return this; }

    /// <summary>Presses a key for one physics-step frame (after a frame that lets it go, if it was just pressed).</summary>
    public PlayerWorld Press(Key k)
    {
        if (Feed.Releasing(k)) Steps(1);
        Key(k, true).Steps(1);
        return Key(k, false);
    }

    public static Vector2 Centre(UIBehaviour c)
    {
        var r = c.GetScreenRect();
        return new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
    }

    int _stickFinger = 9;

    /// <summary>Holds the joystick's knob at a direction (each component -1..1, +y up) with a finger (9 unless told); a new hold presses its centre for a frame first.</summary>
    public void HoldStick(Vector2 direction, int finger = 9)
    {
        var r = Stick.GetScreenRect();
        if (!Stick.IsHeld)
        {
            _stickFinger = finger;
            Feed.Touch(finger, TouchPhase.Began, Centre(Stick));
            Frame();
        }
        Feed.Touch(_stickFinger, TouchPhase.Moved, Centre(Stick) + new Vector2(direction.X * r.Z / 2, -direction.Y * r.W / 2));
    }

    public void ReleaseStick() => Feed.Touch(_stickFinger, TouchPhase.Ended, Centre(Stick));

    public Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose() => Host.Dispose();
}
