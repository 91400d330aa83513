// The pause panel's list of controls names the keys as bound: the defaults as the scene
// ships them, a rebound key as soon as the panel opens, and a key rebound while it is open.
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Hud;

public class ControlsHelpTests
{
    [Fact]
    public void The_pause_panel_lists_the_keys_as_bound_now()
    {
        using var host = new TestHost();
        DesktopSettings.Current = new DesktopSettings();
        try
        {
            RepoContent.LoadLevel(host, 0);
            host.Frame();
            var gm = GameManager.instance!;
            var list = gm.pausePanel.transform.Find("ControlsList")!.GetComponent<Text>()!;
            // The scene's own text is what the defaults compose to.
            Assert.Equal(ControlsHelp.Compose(), list.text);
            Assert.Contains("Act: E", list.text);

            KeyBindings.Set(BindableAction.Act, Key.Q);
            KeyBindings.Set(BindableAction.Pause, Key.K);
            gm.PauseGame();
            host.Frame();
            Assert.Contains("Act: Q", list.text);
            Assert.Contains("K or Esc", list.text);
            Assert.DoesNotContain("Act: E", list.text);

            KeyBindings.Set(BindableAction.Throw, Key.Alpha0);
            host.Frame();
            Assert.Contains("Drop / throw: 0", list.text);
            host.AssertNoExceptions();
        }
        finally { DesktopSettings.Current = new DesktopSettings(); }
    }
}
