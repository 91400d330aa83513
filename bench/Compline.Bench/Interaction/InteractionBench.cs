// A level's interaction in steady play: the player walks to and fro past a row of eight
// labelled doors and drawers (the opener's box query every frame, its labels renumbered as
// the player moves), aims the interaction ray at a locked door whose hint stays up, and
// carries a book that is kept out of a near wall; twenty more items lie about. Prints the
// median and 99th-percentile frame, the ray's own step, and bytes allocated per frame.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Bench;

/// <summary>
/// Build assembles the scene by hand, with the GameManager fields, the player rig, the furniture,
/// the locked door and the items, and returns the Player whose ray is measured. Step then moves the
/// player along a fixed path and runs one frame, so each run repeats the same motion. Run warms up
/// with 300 steps, times 3,000 more and times a direct call of the ray after each. Frames in which
/// the label count changed are set apart, so that the cost of making labels does not hide the
/// steady allocation figure.
/// </summary>
internal static class InteractionBench
{
    public static void Run()
    {
        Log.Sink.WriteToConsole = false;
        var rt = new Runtime(new NullBackend { ScreenSize = new Vector2(1280, 720) }).MakeCurrent();
        rt.Scenes.CreateEmpty("Bench");
        var ray = Build(rt, out var body, out var cut);
        for (int i = 0; i < 300; i++) Step(rt, body, i);
        var finder = EngineObject.FindObjectOfType<c001_openDoor_S>()!;

        const int N = 3000;
        var times = new double[N];
        var rayTimes = new double[N];
        var allocs = new long[N];
        var relabel = new bool[N];
        for (int i = 0; i < N; i++)
        {
            // Labels are counted before the byte counter is read and again after the frame's bytes
            // are stored, so the counting itself is not charged to the frame.
            int up = finder.keyNumbers.Count(l => l != null);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The frame number carries on from the 300 warm-up steps, so the player does not jump
            // when measuring starts.
            Step(rt, body, 300 + i);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            relabel[i] = up != finder.keyNumbers.Count(l => l != null);
            // The ray is called directly once the frame's figures are stored, so this call adds
            // nothing to times or allocs.
            long r0 = Stopwatch.GetTimestamp();
            ray.Interaction();
            rayTimes[i] = (Stopwatch.GetTimestamp() - r0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Array.Sort(rayTimes);
        Console.WriteLine($"frame median: {times[N / 2]:0.000} ms, p99: {times[(int)(N * 0.99)]:0.000} ms");
        Console.WriteLine($"interaction ray step median: {rayTimes[N / 2] * 1000:0.0} us, p99: {rayTimes[(int)(N * 0.99)] * 1000:0.0} us");
        // allocs is left unsorted, unlike the two time arrays, because its index must still match
        // relabel here.
        var steady = allocs.Where((_, i) => !relabel[i]).ToArray();
        Console.WriteLine($"allocated per frame: {allocs.Average():0.0} bytes on average; {N - steady.Length} frames made or removed labels; the other {steady.Length}: {steady.Average():0.0} bytes (max {steady.Max()})");
        Console.WriteLine($"labels up at the end: {finder.keyNumbers.Count(l => l != null)}, action button shown: {GameManager.instance!.Interactionbtn.gameObject.activeSelf}, cut button shown: {cut.gameObject.activeSelf}");
        rt.Shutdown();
    }

    // The player walks 4 units out and back every 8 seconds, so the doors come into the
    // finder's box and leave it again: labels are made and removed only then.
    static void Step(Runtime rt, Transform body, int frame)
    {
        // One period is 480 frames: z is 2 at frame 120, back to 0 at 240 and -2 at 360. The
        // position is set before the frame runs, so that frame already sees it.
        float t = frame / 60f;
        body.position = new Vector3(0, 0.9f, 2f * MathF.Sin(t * MathF.PI / 4f));
        rt.Frame(1f / 60f);
    }

    static Player Build(Runtime rt, out Transform body, out Button cut)
    {
        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>();
        gmGo.AddComponent<cameraMove>().Enabled = false;
        var canvas = UIBuilder.Canvas();
        // Widgets start inactive, so a button that Run reports as shown at the end was switched on
        // during the run.
        Button Widget(string name) { var b = UIBuilder.Button(canvas.transform, name, name, UIRect.At(UIAnchor.BottomRight, -100, 100, 120, 120)); b.gameObject.SetActive(false); return b; }
        gm.Interactionbtn = Widget("Interactionbtn");
        gm.UseBtn = Widget("UseBtn");
        gm.Throwbtn = Widget("Throwbtn");
        gm.CutBtn = cut = Widget("CutBtn");
        // throwBtn and Throwbtn are two fields that differ only in case: this one takes a game
        // object, the other a Button.
        gm.throwBtn = UIBuilder.Element(canvas.transform, "throwBtn", UIRect.Fill).gameObject;
        gm.infoText = UIBuilder.Text(canvas.transform, "infoText", UIRect.At(UIAnchor.Bottom, 0, 300, 1200, 60), "");
        gm.warningText = UIBuilder.Text(canvas.transform, "warningText", UIRect.At(UIAnchor.Bottom, 0, 380, 1200, 60), "");

        Box("Floor", new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 30));
        Box("Wall", new Vector3(0, 1.5f, 6.6f), new Vector3(30, 3, 0.2f));

        var player = new GameObject("Player") { tag = "Player" };
        player.transform.position = new Vector3(0, 0.9f, 0);
        var rb = player.AddComponent<Rigidbody>();
        // Kinematic, so that the path written by Step moves the body and gravity does not.
        rb.IsKinematic = true;
        player.AddComponent<CapsuleCollider>();
        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(player.transform, false);
        // The eye is at 0.9 + 0.7 = 1.6, the same height as the book and the centre of the locked
        // door, so a level ray straight ahead meets both.
        camGo.transform.localPosition = new Vector3(0, 0.7f, 0);
        gm.MainCamera = camGo.AddComponent<Camera>();
        var hands = new GameObject("Hands").transform;
        hands.SetParent(camGo.transform, false);
        hands.localPosition = PlayerRig.HandsOffset;
        hands.gameObject.AddComponent<HeldView>();
        gm.playerHands = hands;
        var ray = player.AddComponent<Player>();
        gm.Player = player;

        var label = new GameObject("KeyNumber");
        label.AddComponent<TextMesh>();
        label.AddComponent<c001_findCam>();
        label.SetActive(false);
        var finderGo = new GameObject("Finder");
        // Kept inactive while it is put together, so the finder is not active before its
        // keyNumberP is set.
        finderGo.SetActive(false);
        finderGo.transform.SetParent(player.transform, false);
        finderGo.transform.localScale = new Vector3(6, 3, 6);
        finderGo.AddComponent<BoxCollider>().IsTrigger = true;
        finderGo.AddComponent<c001_openDoor_S>().keyNumberP = label;
        finderGo.SetActive(true);
        for (int i = 0; i < 8; i++)
        {
            // The tag and the Type set below are chosen by the same parity and must agree: even
            // pieces are doors, odd ones drawers.
            var f = new GameObject($"Furniture{i}") { tag = i % 2 == 0 ? "DOOR" : "DRAWER" };
            f.transform.position = new Vector3(-3.5f + i, 1, 4);
            f.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.5f);
            f.AddComponent<c001_openAnim_S>().Type = i % 2 == 0 ? c001_openAnim_S.enumType.Door : c001_openAnim_S.enumType.Drawer;
        }

        // The locked door straight ahead, its key elsewhere; the player holds a book.
        var locked = new GameObject("LockedDoor");
        locked.transform.position = new Vector3(0, 1.6f, 6.4f);
        locked.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 0.1f);
        var door = locked.AddComponent<MainDoor>();
        // Item 0 is the book in front of the eye, item 1 the key and the other 19 are books. Those
        // on the ground sit at y 0.15, half their size, so they rest on the floor's top at 0.
        for (int i = 0; i < 21; i++)
        {
            var it = new GameObject(i == 0 ? "Book" : $"Item{i}");
            it.transform.position = i == 0 ? new Vector3(0, 1.6f, 1.5f) : new Vector3(-10 + i, 0.15f, -5);
            it.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            it.AddComponent<Rigidbody>();
            PickAbleObjects p = i == 1 ? it.AddComponent<key>() : it.AddComponent<Book>();
            p.parent = hands;
            if (i == 1) door.MainDoorKey = (key)p;
        }
        // Kinematic, so the book does not fall from eye height before it is picked up. This counts
        // on the search returning item 0, the only book in the air.
        EngineObject.FindObjectOfType<Book>()!.GetComponent<Rigidbody>()!.IsKinematic = true;
        rt.Frame(1f / 60f);
        rt.Frame(1f / 60f);
        // The button is pressed from code, with no pointer input. The book at z 1.5 stands in
        // front of the door at 6.4, so it is the nearer target at the first press; two more frames
        // pass before the second.
        gm.Interactionbtn.onClick.Invoke();
        rt.Frame(1f / 60f);
        rt.Frame(1f / 60f);
        gm.Interactionbtn.onClick.Invoke();
        body = player.transform;
        return ray;
    }

    static void Box(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
