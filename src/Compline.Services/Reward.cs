// What a rewarded ad grants when the player has watched it long enough.
using Compline.Engine;

namespace Compline.Services;

public sealed class Reward
{
    public string Type { get; }
    public double Amount { get; }

    public Reward(string type, double amount) { Type = type ?? ""; Amount = amount; }

    public override string ToString() => $"{Amount} {Type}";
}
