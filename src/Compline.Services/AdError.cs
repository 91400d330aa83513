// Why an ad could not load or show: a code, a domain and a message.
using Compline.Engine;

namespace Compline.Services;

public class AdError
{
    public const string Domain = "house-ads";
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3, AdAlreadyUsed = 4, AdNotReady = 5, AnotherAdShowing = 6;

    readonly int _code;
    readonly string _message;
    readonly AdError? _cause;

    public AdError(int code, string message, AdError? cause = null) { _code = code; _message = message ?? ""; _cause = cause; }

    public int GetCode() => _code;
    public string GetDomain() => Domain;
    public string GetMessage() => _message;
    public AdError? GetCause() => _cause;

    public override string ToString() => $"Code: {_code}, Domain: {Domain}, Message: {_message}";
}
