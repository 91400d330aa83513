// The desktop keys of the on-screen buttons, and the held item kept out of walls.
using System.Numerics;
using Compline.Engine;

namespace Compline.Game.Tests.Interaction;

public class DesktopKeysTests
{
    // The test host holds what it is told to; a released key or button is let go here.
    static void Release(InteractionWorld w, Key k)
    {
        w.Host.Key(k, false);
        w.Host.Runtime.Input.SetKey(k, false);
    }

    static void Tap(InteractionWorld w, Key k)
    {
        w.Host.Key(k, true).Frame();
        Release(w, k);
        w.Frame();
    }

    static void Click(InteractionWorld w)
    {
        w.Host.Mouse(0, true).Frame().Mouse(0, false);
        w.Host.Runtime.Input.SetMouseButton(0, false);
        w.Frame();
    }

    static (InteractionWorld w, int[] presses) Counting()
    {
        var w = new InteractionWorld();
        var presses = new int[4];
        var buttons = new[] { w.Action, w.UseButton, w.ThrowButton, w.CutButton };
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            buttons[i].onClick.AddListener(() => presses[k]++);
        }
        // Nothing to aim at: the ray would hide the action button every frame.
        w.Ray.Enabled = false;
        w.Ready();
        return (w, presses);
    }

    [Theory]
    [InlineData(Key.E, 0)]
    [InlineData(Key.F, 1)]
    [InlineData(Key.G, 2)]
    [InlineData(Key.C, 3)]
    public void A_key_presses_its_button_only_while_the_button_is_shown(Key key, int button)
    {
        var (w, presses) = Counting();
        using var _ = w;
        var widget = new[] { w.Action, w.UseButton, w.ThrowButton, w.CutButton }[button];
        Tap(w, key);
        Assert.Equal(0, presses[button]);

        widget.gameObject.SetActive(true);
        Tap(w, key);
        Assert.Equal(1, presses[button]);
        Assert.Equal(1, presses.Sum());

        // Hidden with its control layer, or behind the pause panel, it does not answer.
        w.Manager.Controls.SetActive(false);
        Tap(w, key);
        w.Manager.Controls.SetActive(true);
        var pause = new GameObject("pausePanel");
        w.Manager.pausePanel = pause;
        Tap(w, key);
        pause.SetActive(false);
        Tap(w, key);
        Assert.Equal(2, presses[button]);
    }

    [Fact]
    public void A_left_click_uses_the_held_item_only_while_the_cursor_is_locked()
    {
        var (w, presses) = Counting();
        using var _ = w;
        w.UseButton.gameObject.SetActive(true);
        Click(w);
        Assert.Equal(0, presses[1]);
        w.Host.Runtime.Input.CursorLock = CursorLockMode.Locked;
        Click(w);
        Assert.Equal(1, presses[1]);
    }

    [Fact]
    public void Holding_C_cuts_eight_steps_a_second()
    {
        var (w, presses) = Counting();
        using var _ = w;
        w.CutButton.gameObject.SetActive(true);
        w.Host.Key(Key.C, true);
        w.Host.Seconds(1.0);
        Release(w, Key.C);
        w.Frame();
        Assert.InRange(presses[3], 8, 9);
        w.Host.Seconds(0.5);
        Assert.InRange(presses[3], 8, 9);
    }

    [Fact]
    public void Held_C_opens_the_barred_door_on_the_fifth_step()
    {
        using var w = new InteractionWorld();
        var door = new GameObject("BarredDoor");
        door.transform.position = new Vector3(0, 1.6f, 4);
        var opening = door.AddComponent<Animation>();
        opening.playAutomatically = false;
        opening.clip = new AnimationClip("Open");
        var holder = new GameObject("Bars");
        holder.transform.SetParent(door.transform, false);
        var barGo = new GameObject("Bar");
        barGo.transform.SetParent(holder.transform, false);
        barGo.AddComponent<BoxCollider>();
        var bar = barGo.AddComponent<AxeDoor>();
        // Operating the bar with E binds the cut button to it.
        w.Ready();
        Tap(w, Key.E);
        Assert.True(w.Shown(w.CutButton));
        w.Host.Key(Key.C, true);
        w.Host.Until(() => !w.Shown(w.CutButton), 2, "the bar is cut");
        Release(w, Key.C);
        Assert.InRange(w.Host.Runtime.Clock.Time, 0.4, 0.8);
        Assert.False(barGo.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_held_item_is_pulled_in_front_of_a_near_wall_and_goes_back_when_the_way_is_clear()
    {
        using var w = new InteractionWorld();
        var clearance = w.Hands.gameObject.AddComponent<HeldItemClearance>();
        var book = w.Item<Book>("Book", new Vector3(0, 1.6f, 2));
        w.Ready();
        Tap(w, Key.E);
        Assert.Same(w.Hands, book.transform.parent);
        var rest = w.Hands.localPosition;

        // A wall 0.5 in front of the eye: the item's far edge must stay on this side of it.
        var wall = w.Wall("Wall", new Vector3(0, 1.6f, 0.55f), new Vector3(4, 4, 0.1f));
        w.Frame(2);
        var eye = w.Camera.transform.position;
        var tip = w.Hands.position + Vector3.Normalize(w.Hands.position - eye) * clearance.reach;
        Assert.True(tip.Z < 0.5f, $"the item reaches z {tip.Z}, into the wall at 0.5");
        Assert.True(w.Hands.localPosition.Length() < rest.Length());

        EngineObject.Destroy(wall);
        w.Host.Seconds(1);
        Assert.True(Vector3.Distance(rest, w.Hands.localPosition) < 0.01f);
    }
}
