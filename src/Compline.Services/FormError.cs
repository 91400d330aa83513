// Why a consent step failed.
using Compline.Engine;

namespace Compline.Services;

/// <summary>
/// Carries a code and message to the consent callbacks, where null in its place means the step
/// succeeded.
/// </summary>
public sealed class FormError
{
    public const int Internal = 1, InvalidOperation = 2, Network = 3, Timeout = 4;

    public int ErrorCode { get; }
    public string Message { get; }

    /// <summary>
    /// A null message becomes empty.
    /// </summary>
    public FormError(int errorCode, string message) { ErrorCode = errorCode; Message = message ?? ""; }

    public override string ToString() => $"Consent error {ErrorCode}: {Message}";
}
