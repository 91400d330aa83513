// What a consent information update sends.
namespace Compline.Engine.Services;

public sealed class ConsentRequestParameters
{
    /// <summary>True for users under the age of consent: no consent is asked of them.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }

    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
