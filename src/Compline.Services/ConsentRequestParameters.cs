// What a consent information update sends.
using Compline.Engine;

namespace Compline.Services;

public sealed class ConsentRequestParameters
{
    /// <summary>True for users under the age of consent: no consent is asked of them.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }

    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
