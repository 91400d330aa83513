// The chainsaw: a key that cuts the barred door. Taken up, it starts (two pulls on the cord)
// and idles in the hands; dropping it stops the engine and also hides the cutting controls;
// the door's cut progress stays where it was.
namespace Compline.Game;

public class ChainSaw : key
{
    AudioSource? _idle;

    public override void Interact()
    {
        bool had = interacted;
        base.Interact();
        if (had || !interacted) return;
        Sfx.Play(Sfx.ChainsawStart, transform.position, 0.8f);
        _idle ??= Sfx.Loop(gameObject, Sfx.ChainsawIdle, 0.3f, spatial: true);
        _idle?.PlayDelayed(1.25f);
    }

    /// <summary>The engine under load: one bite of the chain (the barred door's cut button).</summary>
    public void CutSound()
    {
        float now = Time.unscaledTime;
        if (now - _lastCut < 0.4f) return;
        _lastCut = now;
        Sfx.Play(Sfx.ChainsawCut, transform.position, 0.9f);
    }

    float _lastCut = -1f;

    protected override void OnDisable()
    {
        base.OnDisable();
        _idle?.Stop();
    }

    public override void Throw()
    {
        _idle?.Stop();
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
