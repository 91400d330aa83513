// The value reported by a paid event: micros of a currency (1,000,000 = one unit).
using Compline.Engine;

namespace Compline.Services;

public sealed class AdValue
{
    public enum PrecisionType { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

    public PrecisionType Precision { get; init; } = PrecisionType.Estimated;
    public long Value { get; init; }
    public string CurrencyCode { get; init; } = "USD";

    public override string ToString() => $"{Value} {CurrencyCode} micros ({Precision})";
}
