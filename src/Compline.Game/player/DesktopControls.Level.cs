// What the desktop controls ask of the level: whether the on-screen controls are up, the
// pause panel, and the cutscene skip button. Outside a level (no game manager) the
// controls count as up and Escape only frees the cursor.
namespace Compline.Game;

public sealed partial class DesktopControls
{
    // The cutscene's skip button, by the names its scene gives it.
    static readonly string[] s_skipButtonNames = { "SkipBtn", "Skip" };

    /// <summary>The level's on-screen control layer is active (or there is none): keys, mouse and pad may steer the player.</summary>
    public static bool ControlsActive
    {
        get
        {
            var gm = GameManager.instance;
            if (gm == null || gm.Controls == null) return true;
            return gm.Controls.activeInHierarchy;
        }
    }

    public static bool PausePanelOpen
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null && gm.pausePanel != null && gm.pausePanel.activeInHierarchy;
        }
    }

    /// <summary>The level is over: its win or lose panel is up.</summary>
    public static bool EndPanelOpen
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null && (gm.winPanel != null && gm.winPanel.activeInHierarchy || gm.losePanel != null && gm.losePanel.activeInHierarchy);
        }
    }

    // Behind a win or lose panel there is nothing to pause: Escape and a lost focus only free
    // the cursor, and the panel's own buttons stay the way on.
    static void OpenPausePanel()
    {
        var gm = GameManager.instance;
        if (gm == null || PausePanelOpen || EndPanelOpen) return;
        gm.PauseGame();
    }

    void MenuAction()
    {
        if (PressSkipButton()) return;
        var gm = GameManager.instance;
        if (gm == null || EndPanelOpen) return;
        if (PausePanelOpen) gm.ResumeGame();
        else gm.PauseGame();
    }

    static bool PressSkipButton()
    {
        foreach (var name in s_skipButtonNames)
        {
            var go = GameObject.Find(name);
            if (go == null) continue;
            var button = go.GetComponent<Button>();
            if (button == null || !button.isActiveAndEnabled || !button.IsInteractable()) continue;
            button.onClick.Invoke();
            return true;
        }
        return false;
    }
}
