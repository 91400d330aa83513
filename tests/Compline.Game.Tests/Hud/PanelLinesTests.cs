// The HUD's hint lines drew through the end panels' titles: a panel puts them away while it is
// up and gives them back when it goes; the lose panel carries the cause of death onto its own
// line, and a trap's death is not "she found you".
using Compline.Engine;
using Compline.Game.Tests.Autoplay;
using Compline.Testing;

namespace Compline.Game.Tests.Hud;

public class PanelLinesTests
{
    [Theory]
    [InlineData(PlayerDamage.KilledText, "SHE FOUND YOU")]
    [InlineData(TrapTrigger.KilledText, "THE TRAP CLOSED")]
    public void The_lose_panel_names_the_death_and_the_hud_lines_wait_behind_it(string cause, string title)
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, 0);
        host.Frame();
        var gm = GameManager.instance!;
        var panel = gm.losePanel.transform;
        gm.infoText.text = "Press E to open";
        gm.warningText.text = cause;

        gm.GameOver();
        host.Frame();
        Assert.Equal(cause, panel.Find("Cause")!.GetComponent<Text>()!.text);
        Assert.Equal(title, panel.Find("Title")!.GetComponent<Text>()!.text);
        Assert.False(gm.infoText.gameObject.activeInHierarchy);
        Assert.False(gm.warningText.gameObject.activeInHierarchy);

        // Closed (as the replay of her approach closes it), the lines are back with their text.
        gm.losePanel.SetActive(false);
        Assert.True(gm.infoText.gameObject.activeInHierarchy);
        Assert.True(gm.warningText.gameObject.activeInHierarchy);
        Assert.Equal(cause, gm.warningText.text);

        // A later nun death after a trap's panel reads as hers again.
        gm.warningText.text = PlayerDamage.KilledText;
        gm.losePanel.SetActive(true);
        Assert.Equal("SHE FOUND YOU", panel.Find("Title")!.GetComponent<Text>()!.text);
        host.AssertNoExceptions();
    }

    [Fact]
    public void A_line_hidden_before_the_pause_panel_stays_hidden_after_it()
    {
        using var host = new TestHost();
        RepoContent.LoadLevel(host, 0);
        host.Frame();
        var gm = GameManager.instance!;
        gm.infoText.gameObject.SetActive(false);
        gm.PauseGame();
        host.Frame();
        Assert.False(gm.warningText.gameObject.activeSelf);
        gm.ResumeGame();
        Assert.True(gm.warningText.gameObject.activeSelf);
        Assert.False(gm.infoText.gameObject.activeSelf);
        host.AssertNoExceptions();
    }
}
