// What initialisation reports when it completes.
using Compline.Engine;

namespace Compline.Services;

public sealed class InitializationStatus
{
    public bool IsReady { get; init; } = true;

    /// <summary>The one ad source on the desktop and its state.</summary>
    public string Description { get; init; } = "HouseAdAdapter: ready (house ads drawn on this machine, no network)";

    public override string ToString() => Description;
}
