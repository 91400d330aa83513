// The level HUD on the desktop: the crosshair marks what can be used and names its keys,
// and the touch-only widgets show only while a touch screen is in use.
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Game.Tests.Player;
using Compline.Testing;

namespace Compline.Game.Tests.Hud;

public class HudTests : IDisposable
{
    readonly TestHost _host = new();
    readonly PlayerFeed _feed = new();
    public void Dispose() => _host.Dispose();

    GameManager Level()
    {
        RepoContent.LoadLevel(_host, 0);
        _host.Runtime.InputFeed = _feed;
        var gm = GameManager.instance!;
        var fps = gm.Player.GetComponent<RigidbodyFirstPersonController>()!;
        _host.Seconds(1);
        _host.Until(() => gm.Controls.activeInHierarchy && fps.isActiveAndEnabled, 60, "the controls after the opening");
        // The stand-in service dialogs (consent, rate) take the pointer: answered as a player would.
        for (int i = 0; i < 6 && _host.Runtime.Input.PointerConsumed; i++)
            foreach (var name in new[] { "ConsentYes", "RateLater", "AdClose" })
                if (_host.Runtime.Input.ElementLocator?.Invoke(name) is { } at)
                {
                    _feed.Mouse = at;
                    _feed.Left = true;
                    _host.Frame(2);
                    _feed.Left = false;
                    _host.Frame(3);
                }
        Assert.False(_host.Runtime.Input.PointerConsumed);
        return gm;
    }

    static float Alpha(Component widget) => widget.GetComponent<CanvasGroup>()?.alpha ?? 1f;

    [Fact]
    public void Touch_widgets_hide_with_keys_and_mouse_and_come_back_the_frame_a_touch_lands()
    {
        var gm = Level();
        var joystick = GameObject.Find("Canvas/Controls/MoveJoystick")!.GetComponent<Joystick>()!;
        Assert.Equal(0f, Alpha(joystick));
        Assert.Equal(0f, Alpha(gm.Interactionbtn));
        Assert.False(joystick.GetComponent<CanvasGroup>()!.blocksRaycasts, "a free mouse cannot grab the unseen joystick");

        _feed.Touch(0, TouchPhase.Began, new Vector2(200, 500));
        _host.Frame();
        Assert.Equal(1f, Alpha(joystick));
        Assert.Equal(1f, Alpha(gm.UseBtn));
        Assert.True(joystick.GetComponent<CanvasGroup>()!.blocksRaycasts);
        var crosshair = GameObject.Find("Canvas/Controls/Crosshair")!.GetComponent<Crosshair>()!;
        _feed.Touch(0, TouchPhase.Ended, new Vector2(200, 500));
        _host.Frame(2);
        Assert.Equal("", crosshair.Prompt!.text);

        // A key press hands the screen back to the crosshair's prompts.
        _feed.Key(Key.W, true);
        _host.Frame();
        _feed.Key(Key.W, false);
        _host.Frame();
        Assert.Equal(0f, Alpha(joystick));
        _host.AssertNoExceptions();
    }

    [Fact]
    public void The_crosshair_rings_what_is_usable_and_names_the_keys_of_what_is_offered()
    {
        var gm = Level();
        var crosshair = GameObject.Find("Canvas/Controls/Crosshair")!.GetComponent<Crosshair>()!;
        var eye = gm.Player.GetComponentInChildren<Camera>()!.transform;
        var key = GameObject.Find("Activities/Activity0/FrontDoorKey")!.transform;

        // Looking straight up at the ceiling: nothing to use.
        eye.rotation = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        _host.Frame(2);
        Assert.False(crosshair.OnUsable);
        Assert.DoesNotContain("Act", crosshair.Prompt!.text);

        // Stand in front of the key and look at it: ring and "[E] Act"; rebound, the prompt follows.
        var toKey = key.position - eye.position;
        gm.Player.GetComponent<RigidbodyFirstPersonController>()!.Enabled = false;
        gm.Player.transform.position = key.position - Vector3.Normalize(new Vector3(toKey.X, 0, toKey.Z)) * 1.2f + new Vector3(0, 0.2f, 0);
        _host.Frame();
        eye.LookAt(key.position);
        _host.Frame(2);
        Assert.True(crosshair.OnUsable, $"aimed at {gm.Player.GetComponent<Compline.Game.Player>()!.Aimed?.Name ?? "nothing"}");
        Assert.Contains("[E] Act", crosshair.Prompt!.text);
        KeyBindings.Set(BindableAction.Act, Key.Q);
        try
        {
            _host.Frame();
            Assert.Contains("[Q] Act", crosshair.Prompt.text);
        }
        finally { KeyBindings.ResetToDefaults(); }
        _host.AssertNoExceptions();
    }

    // Her approach is shown without sound: a caption naming what would be heard, from where,
    // and a vignette that closes in as she does; captions off and reduce flashing switch them off.
    [Fact]
    public void The_nun_s_approach_is_captioned_and_darkens_the_edges_of_the_view()
    {
        var gm = Level();
        var cues = gm.Controls.GetComponent<DangerCues>()!;
        var nun = EngineObject.FindObjectOfType<EnemySightNew>(includeInactive: true)!;
        Assert.Equal("", cues.CaptionText);
        Assert.Equal(0f, cues.VignetteAlpha);

        var eye = gm.MainCamera.transform;
        var player = gm.Player.transform;
        void Place(Vector3 offset, EnemySightNew.states state)
        {
            nun.gameObject.SetActive(true);
            nun.alive = true;
            nun.state = state;
            if (nun.agent != null) nun.agent.Warp(player.position + offset);
            nun.transform.position = player.position + offset;
        }
        // Three metres straight behind the view, walking.
        var back = -new Vector3(eye.forward.X, 0, eye.forward.Z);
        back = Vector3.Normalize(back);
        Place(back * 3f, EnemySightNew.states.PATROL);
        _host.Frame();
        Place(back * 3f, EnemySightNew.states.PATROL);
        _host.Frame();
        Assert.Equal("[footsteps behind you]", cues.CaptionText);
        for (int i = 0; i < 60; i++) { Place(back * 3f, EnemySightNew.states.CHASE); _host.Frame(); }
        Assert.Equal("[running footsteps behind you]", cues.CaptionText);
        Assert.InRange(cues.VignetteAlpha, 0.3f, 0.61f);

        // Captions off: no text; reduce flashing: the vignette lifts.
        DesktopSettings.Current = new DesktopSettings { Captions = false, ReduceFlashing = true };
        try
        {
            for (int i = 0; i < 60; i++) { Place(back * 3f, EnemySightNew.states.CHASE); _host.Frame(); }
            Assert.Equal("", cues.CaptionText);
            Assert.Equal(0f, cues.VignetteAlpha);
        }
        finally { DesktopSettings.Current = new DesktopSettings(); }

        // Far away: nothing.
        for (int i = 0; i < 90; i++) { Place(back * 30f, EnemySightNew.states.PATROL); _host.Frame(); }
        Assert.Equal(0f, cues.VignetteAlpha);
        Assert.DoesNotContain("footsteps", cues.CaptionText);
    }
}
