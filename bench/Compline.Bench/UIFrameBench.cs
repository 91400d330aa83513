// A game HUD and a scrolling menu on one screen, with one finger holding the joystick and
// moving, another dragging the list, and the mouse hovering: median and 99th-percentile
// frame time, the UI system's share, and bytes allocated per frame in steady state.
using System.Diagnostics;
using System.Numerics;
using Compline.Engine;

namespace Compline.Bench;

/// <summary>
/// Measures 3000 frames of a fixed UI screen after a warm-up and prints time and allocation
/// figures. Build makes the two canvases and hands back the joystick, whose screen centre Run
/// passes to Feed. Feed then turns its own frame count into finger and mouse positions, so the
/// motion is the same on each run. Around each frame Run reads the clock and the thread's
/// allocation counter, then times the UI system's two phases in a separate pass.
/// </summary>
internal static class UIFrameBench
{
    sealed class Feed : IInputFeed
    {
        public int Frame;
        public Vector2 JoyCentre;
        public void Apply(Runtime rt)
        {
            Frame++;
            var a = Frame * 0.05f;
            var at = JoyCentre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 60f;
            // A second finger drags the level list up and down.
            var list = new Vector2(640, 360 + 150 * MathF.Sin(a * 0.5f));
            // Each finger goes down once and is never lifted here, so both gestures can stay
            // active for the whole run.
            if (Frame == 1) { rt.Input.TouchDown(0, at); rt.Input.TouchDown(1, list); }
            else { rt.Input.TouchMove(0, at); rt.Input.TouchMove(1, list); }
            rt.Input.SetMousePosition(new Vector2(640 + 300 * MathF.Sin(a * 0.3f), 360));
        }
    }

    public static void Run()
    {
        Log.Sink.WriteToConsole = false;
        var rt = new Runtime(new NullBackend { ScreenSize = new Vector2(1280, 720) }).MakeCurrent();
        rt.Scenes.CreateEmpty("Bench");
        int elements = Build(out var joy);
        rt.InputFeed = new Feed { JoyCentre = joy.rectTransform!.GetScreenCenter() };
        // Five game seconds of warm-up keep the touch-downs, the first layout and much of the JIT
        // work out of the figures.
        for (int i = 0; i < 300; i++) rt.Frame(1f / 60f);
        Console.WriteLine($"UI elements: {elements}, overlay commands a frame: {rt.Overlay.Count}");

        const int N = 3000;
        var times = new double[N];
        var allocs = new long[N];
        var ui = rt.GetSystem<UISystem>()!;
        var uiTimes = new double[N];
        for (int i = 0; i < N; i++)
        {
            // The counter covers this thread only, so allocations made on other threads would not
            // show in the figure.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            // The UI's own share: both of its phases run again outside the frame.
            long u0 = Stopwatch.GetTimestamp();
            // Running the phases again adds work to each loop, but the frame's time and allocation
            // are already recorded, so neither figure includes it.
            ui.OnInput();
            ui.OnPreRender();
            uiTimes[i] = (Stopwatch.GetTimestamp() - u0) * 1000.0 / Stopwatch.Frequency;
        }
        // Sorting lets an index serve as a percentile: of 3000 values, index 1500 is the median
        // and 2970 the 99th.
        Array.Sort(times);
        Array.Sort(uiTimes);
        Console.WriteLine($"frame median: {times[N / 2]:0.000} ms, p99: {times[(int)(N * 0.99)]:0.000} ms");
        Console.WriteLine($"UI phases median: {uiTimes[N / 2]:0.000} ms, p99: {uiTimes[(int)(N * 0.99)]:0.000} ms");
        Console.WriteLine($"allocated per frame: {allocs.Average():0.0} bytes (max {allocs.Max()})");
        // Both should read True; otherwise a gesture was lost and the timings describe a quieter
        // screen.
        Console.WriteLine($"joystick held: {joy.IsHeld}, list dragged: {rt.GetSystem<UISystem>()!.GetPointerData(1)?.dragging}");
        rt.Shutdown();
    }

    static int Build(out Joystick joy)
    {
        var hud = UIBuilder.Canvas("Canvas");
        UIBuilder.Image(hud.transform, "TouchField", UIRect.Fill, Color.clear);
        joy = UIBuilder.Joystick(hud.transform, "MoveJoystick", UIRect.At(UIAnchor.BottomLeft, 250, 250, 300, 300));
        string[] buttons = { "Interactionbtn", "Throwbtn", "UseBtn", "CutBtn", "MagicalSpell", "pickBtn", "attackBtn", "PauseBtn" };
        // Four buttons a row, counted from the bottom right corner: i = 5 is column 1, row 1, at x
        // -300, y 300.
        for (int i = 0; i < buttons.Length; i++)
            UIBuilder.Button(hud.transform, buttons[i], buttons[i], UIRect.At(UIAnchor.BottomRight, -120 - (i % 4) * 180, 120 + (i / 4) * 180, 160, 160));
        UIBuilder.Slider(hud.transform, "NuneSlider", UIRect.At(UIAnchor.Top, 0, -60, 600, 30), 0, 30, 12, handle: false);
        UIBuilder.Slider(hud.transform, "ChainSawSlider", UIRect.At(UIAnchor.Top, 0, -110, 600, 30), 0, 1, 0.4f, handle: false);
        UIBuilder.Text(hud.transform, "infoText", UIRect.At(UIAnchor.Bottom, 0, 300, 1200, 60), "Press the hand to open the door", 40).raycastTarget = false;
        UIBuilder.Text(hud.transform, "warningText", UIRect.At(UIAnchor.Bottom, 0, 380, 1200, 60), "<color=red>The nun</color> hears <b>every</b> step", 40).raycastTarget = false;
        var blood = UIBuilder.Image(hud.transform, "blood_Image", UIRect.Fill, new Color(0.5f, 0, 0, 0.3f));
        // The tint fills the screen and is built after the controls, so as a raycast target it
        // could take touches meant for them.
        blood.raycastTarget = false;
        foreach (var p in new[] { "winPanel", "losePanel", "pausePanel", "SkipPanel", "loading" })
        {
            var panel = UIBuilder.Panel(hud.transform, p, UIRect.Stretch(300, 150, 300, 150));
            UIBuilder.Text(panel.transform, "Title", UIRect.TopRow(40, 120), "<size=80>" + p + "</size>");
            UIBuilder.Button(panel.transform, "Restart", "Restart", UIRect.At(UIAnchor.Bottom, -250, 80, 300, 100));
            UIBuilder.Button(panel.transform, "MainMenu", "Main menu", UIRect.At(UIAnchor.Bottom, 250, 80, 300, 100));
            panel.gameObject.SetActive(false);
        }

        var menu = UIBuilder.Canvas("Menu", sortingOrder: 1);
        var list = UIBuilder.ScrollView(menu.transform, "LevelPanels", UIRect.At(UIAnchor.Center, 0, 0, 600, 700), new Vector2(0, 2000));
        // Twenty rows 100 apart fill the 2000 high content exactly; the view is 700 high, which
        // leaves the finger something to drag.
        for (int i = 0; i < 20; i++) UIBuilder.Button(list.content!.transform, "Level" + i, "Level " + (i + 1), UIRect.TopRow(i * 100, 90));
        UIBuilder.Dropdown(menu.transform, "DevOpsDropDown", UIRect.At(UIAnchor.TopRight, -300, -80, 400, 70), new[] { "None", "Show ads", "Rate", "More games", "Rate pop-up" });
        int n = 0;
        // The true argument takes in inactive objects, so the five hidden panels are in the count
        // though they are not shown.
        foreach (var c in new[] { hud, menu }) n += c.GetComponentsInChildren<RectTransform>(true).Length;
        return n;
    }

}
