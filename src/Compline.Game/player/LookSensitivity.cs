// The player's look sensitivity from the settings panel's slider ("Sensitivity" in the
// progress store) as a factor on the scene's look sensitivities. The stored value is the
// factor itself, held to the slider's range of 0.25x to 3x; never set (0), not a number, or
// not a float, it leaves the scene's values as they are.
namespace Compline.Game;

public static class LookSensitivity
{
    /// <summary>The settings slider's lowest value.</summary>
    public const float Min = 0.25f;

    /// <summary>The settings slider's highest value.</summary>
    public const float Max = 3f;

    public static float StoredScale() => ScaleFor(PlayerPrefs.GetFloat(ProgressKeys.Sensitivity));

    public static float ScaleFor(float stored)
    {
        if (stored == 0f || !float.IsFinite(stored)) return 1f;
        return Math.Clamp(stored, Min, Max);
    }
}
