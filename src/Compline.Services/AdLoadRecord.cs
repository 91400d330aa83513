// One ad request as the simulation saw it (for tests and the inspector).
using Compline.Engine;

namespace Compline.Services;

public readonly record struct AdLoadRecord(AdFormat Format, string AdUnitId, AdRequest Request, double UnscaledTime, bool Filled);
