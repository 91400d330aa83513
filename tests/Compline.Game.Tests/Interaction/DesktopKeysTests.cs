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
    public void A_held_item_is_hand_sized_and_pulled_in_front_of_a_near_wall_then_let_go_at_its_own_size()
    {
        using var w = new InteractionWorld();
        var view = w.Hands.gameObject.AddComponent<HeldView>();
        var book = w.Item<Book>("Book", new Vector3(0, 1.6f, 2));
        book.GetComponent<BoxCollider>()!.Size = new Vector3(0.5f, 0.3f, 0.1f);
        w.Ready();
        Tap(w, Key.E);
        Assert.Same(w.Hands, book.transform.parent);
        // The longest side drawn at hand size.
        Assert.Equal(view.HandSize / 0.5f, book.transform.localScale.X, 3);
        var rest = w.Hands.localPosition;

        // A wall just past the hands: the anchor comes in at once.
        var wall = w.Wall("Wall", new Vector3(0, 1.6f, 0.55f), new Vector3(4, 4, 0.1f));
        w.Frame(2);
        Assert.True(w.Hands.localPosition.Length() < rest.Length());

        // Dropped: its own size again, between the eye and the wall.
        Tap(w, Key.G);
        Assert.Null(book.transform.parent);
        Assert.Equal(Vector3.One, book.transform.localScale);
        Assert.InRange(book.transform.position.Z, -0.4f, 0.5f - 0.05f);
        EngineObject.Destroy(wall);
        w.Frame(2);
        Assert.Equal(rest, w.Hands.localPosition);
    }
}
