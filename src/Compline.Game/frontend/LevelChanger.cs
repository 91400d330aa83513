// The fade component: plays the fade animator's fade-out on request. The animation's end
// event calls OnFadeComplete, which has nothing to do; what starts a fade is scene data.
namespace Compline.Game;

public class LevelChanger : Component
{
    public static LevelChanger instance;

    public Animator anim;
    public string levelToLoad;

    protected override void Start()
    {
        instance = this;
    }

    public void FadeToLevel()
    {
        anim.SetTrigger("FadeOut");
    }

    public void OnFadeComplete()
    {
    }
}
