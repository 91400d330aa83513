// The fade component: plays the fade animator's fade-out on request. The animation's end
// event calls OnFadeComplete, which has nothing to do; what starts a fade is scene data.
namespace Compline.Game;

public class LevelChanger : Component
{
    static readonly PerRun<LevelChanger> s_instance = new();
    public static LevelChanger instance { get => s_instance.Value; set => s_instance.Value = value; }

    public Animator anim = null!;
    public string levelToLoad = null!;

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
