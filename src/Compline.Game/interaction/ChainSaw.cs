// The chainsaw: a key that cuts the barred door. Dropping it also hides the cutting
// controls; the door's cut progress stays where it was.
namespace Compline.Game;

public class ChainSaw : key
{
    public override void Throw()
    {
        base.Throw();
        var gm = GameManager.instance;
        if (gm != null)
        {
            InteractionUI.Show(gm.CutBtn, false, "CutBtn");
            InteractionUI.Show(gm.ChainSawSlider, false, "ChainSawSlider");
        }
        interacted = false;
        RaiseConditionalEvent();
    }
}
