// A small level built in code for the interaction tests: a game manager holding every
// widget the interactables drive (named as its fields), the player with its camera looking
// along +Z from (0, 1.6, 0), the hands' anchor under the camera and the interaction ray,
// plus builders for items, doors and props placed in front of the camera.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Game.Tests.Interaction;

public sealed class InteractionWorld : IDisposable
{
    public static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    public readonly TestHost Host = new();
    public readonly GameManager Manager;
    public readonly GameObject PlayerObject;
    public readonly Compline.Game.Player Ray;
    public readonly Camera Camera;
    public readonly Transform Hands;
    public readonly Button Action, UseButton, ThrowButton, CutButton;
    public readonly Slider CutSlider;
    public readonly Text Info, Warning;
    public readonly GameObject ThrowIcon;
    public readonly Sprite ThrowSprite, ShootSprite, MagicSprite;
    public readonly cameraMove Follow;

    public InteractionWorld()
    {
        Host.NewScene();
        var gmGo = new GameObject("GameManager");
        Manager = gmGo.AddComponent<GameManager>();
        Follow = gmGo.AddComponent<cameraMove>();
        Follow.Enabled = false;

        var canvas = UIBuilder.Canvas();
        var c = canvas.transform;
        var controls = UIBuilder.Element(c, "Controls", UIRect.Fill).transform;
        Manager.Controls = controls.gameObject;
        Action = Widget(controls, "Interactionbtn");
        UseButton = Widget(controls, "UseBtn");
        ThrowButton = Widget(controls, "Throwbtn");
        CutButton = Widget(controls, "CutBtn");
        CutSlider = UIBuilder.Slider(controls, "ChainSawSlider", UIRect.At(new Vector2(0.5f, 0.5f), 0, 0, 200, 20));
        CutSlider.gameObject.SetActive(false);
        ThrowIcon = UIBuilder.Element(controls, "throwBtn", UIRect.Fill).gameObject;
        ThrowIcon.SetActive(false);
        Info = UIBuilder.Text(c, "infoText", UIRect.Fill, "");
        Warning = UIBuilder.Text(c, "warningText", UIRect.Fill, "");
        Manager.Interactionbtn = Action;
        Manager.UseBtn = UseButton;
        Manager.Throwbtn = ThrowButton;
        Manager.CutBtn = CutButton;
        Manager.ChainSawSlider = CutSlider;
        Manager.throwBtn = ThrowIcon;
        Manager.infoText = Info;
        Manager.warningText = Warning;
        var white = TextureLibrary.Generate("white")!;
        Manager.throwsprite = ThrowSprite = new Sprite("throw", white);
        Manager.shootsprite = ShootSprite = new Sprite("shoot", white);
        Manager.MagicSpellSprite = MagicSprite = new Sprite("magic", white);

        PlayerObject = new GameObject("Player") { tag = "Player" };
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.transform.SetParent(PlayerObject.transform, false);
        cam.transform.localPosition = Eye;
        Camera = cam.AddComponent<Camera>();
        Hands = new GameObject("Hands").transform;
        Hands.SetParent(cam.transform, false);
        Hands.localPosition = new Vector3(0.25f, -0.3f, 0.5f);
        Ray = PlayerObject.AddComponent<Compline.Game.Player>();
        Manager.Player = PlayerObject;
        Manager.MainCamera = Camera;
        Manager.playerHands = Hands;
    }

    static Button Widget(Transform parent, string name)
    {
        var b = UIBuilder.Button(parent, name, name, UIRect.At(new Vector2(0.5f, 0.5f), 0, 0, 100, 60));
        b.gameObject.SetActive(false);
        return b;
    }

    /// <summary>Runs the first frames: start-ups, one physics step, one ray.</summary>
    public InteractionWorld Ready()
    {
        Host.Frame(2);
        return this;
    }

    /// <summary>An item of kind T lying at <paramref name="at"/>: a body, a box collider, a glow child, the hands as its anchor.</summary>
    public T Item<T>(string name, Vector3 at, bool frozen = true) where T : PickAbleObjects, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        var rb = go.AddComponent<Rigidbody>();
        // Held up in the air by the scene, as keys on hooks are, unless asked to lie free.
        if (frozen) { rb.IsKinematic = true; rb.UseGravity = false; }
        var glow = new GameObject("glow");
        glow.transform.SetParent(go.transform, false);
        var item = go.AddComponent<T>();
        item.parent = Hands;
        item.glow = glow.transform;
        item.position = Vector3.Zero;
        go.SetActive(true);
        return item;
    }

    /// <summary>A controller with the given bool parameters and one empty state.</summary>
    public static AnimatorController Bools(params string[] names)
    {
        var ctrl = new AnimatorController("test");
        foreach (var n in names) ctrl.AddParameter(n, AnimatorControllerParameterType.Bool);
        ctrl.AddLayer("Base").AddState("Idle");
        return ctrl;
    }

    /// <summary>A door slab of kind T at <paramref name="at"/> with a static box collider and an animator with the door bools.</summary>
    public T Door<T>(string name, Vector3 at) where T : interactable, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 0.1f);
        go.AddComponent<Animator>().runtimeAnimatorController = Bools("left", "right", "mainDoor", "crateBroke");
        var d = go.AddComponent<T>();
        go.SetActive(true);
        return d;
    }

    /// <summary>A plain wall (no interactable) at <paramref name="at"/>.</summary>
    public GameObject Wall(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Turns the camera to look at a world point (the player's look, without the controller).</summary>
    public InteractionWorld LookAt(Vector3 point)
    {
        Camera.transform.LookAt(point);
        return this;
    }

    /// <summary>One frame: physics, then the ray.</summary>
    public InteractionWorld Frame(int n = 1)
    {
        Host.Frame(n);
        return this;
    }

    public static void Click(Button b)
    {
        Assert.True(b.gameObject.activeInHierarchy, $"{b.Name} is not shown");
        b.onClick.Invoke();
    }

    public bool Shown(Component widget) => widget.gameObject.activeInHierarchy;

    public void Dispose() => Host.Dispose();
}
