// Actions a panel calls when it opens (from its enable events or an animation): hide the
// on-screen controls and slow the game down; and, from a button that must let the game's
// clock run again before its own action (the skip offer's confirm), resume time.
namespace Compline.Game;

public class OnPanelActive : Component
{
    public void StopControls()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.Controls == null)
        {
            Log.Warning($"OnPanelActive on {transform.Path}: no game manager controls to hide");
            return;
        }
        gm.Controls.SetActive(false);
    }

    public void StopTime()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.SetTimeScale(GameManager.FrozenTimeScale);
        else Time.timeScale = GameManager.FrozenTimeScale;
    }

    public void ResumeTime()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.SetTimeScale(1f);
        else Time.timeScale = 1f;
    }
}
