// Gives the animator on its object the front end's fade, when the scene names no controller
// of its own: the screen comes up out of black ("FadeIn", 1 s), stays clear, and goes back
// to black on the "FadeOut" trigger (0.8 s), whose end calls OnFadeComplete. The fade
// drives the alpha of the CanvasGroup on the same object.
namespace Compline.Game;

public class FrontFade : Component
{
    public const float FadeInSeconds = 1f;
    public const float FadeOutSeconds = 0.8f;

    static AnimatorController? s_controller;

    protected override void Awake()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) { Log.Warning($"{DebugPath}: FrontFade needs an Animator on the same object"); return; }
        if (animator.runtimeAnimatorController == null) animator.runtimeAnimatorController = Controller;
    }

    /// <summary>The shared fade controller (parameter "FadeOut", states "FadeIn", "Clear", "FadeOut").</summary>
    public static AnimatorController Controller => s_controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("frontend/fade");
        c.AddParameter("FadeOut", AnimatorControllerParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        var fadeIn = layer.AddState("FadeIn", Alpha("frontend/fade-in", 1f, 0f, FadeInSeconds));
        var clear = layer.AddState("Clear", Alpha("frontend/clear", 0f, 0f, 0f));
        var outClip = Alpha("frontend/fade-out", 0f, 1f, FadeOutSeconds);
        outClip.events.Add(new AnimationEvent { time = FadeOutSeconds, functionName = nameof(LevelChanger.OnFadeComplete) });
        var fadeOut = layer.AddState("FadeOut", outClip);
        layer.defaultState = fadeIn;
        var done = fadeIn.AddTransition(clear);
        done.hasExitTime = true;
        done.exitTime = 1f;
        done.duration = 0f;
        // A fade-out may cut a fade-in short.
        foreach (var from in new[] { fadeIn, clear })
        {
            var t = from.AddTransition(fadeOut);
            t.duration = 0f;
            t.AddCondition(AnimatorConditionMode.If, 0f, "FadeOut");
        }
        return c;
    }

    static AnimationClip Alpha(string name, float from, float to, float seconds)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.ClampForever };
        var curve = new ClipCurve("", ClipProperty.Member, nameof(CanvasGroup), nameof(CanvasGroup.alpha));
        curve.SetKeys(seconds > 0f ? new[] { 0f, seconds } : new[] { 0f }, seconds > 0f ? new[] { from, to } : new[] { from });
        clip.curves.Add(curve);
        return clip;
    }
}
