// One ad request as the simulation saw it (for tests and the inspector).
namespace Compline.Engine.Services;

public readonly record struct AdLoadRecord(AdFormat Format, string AdUnitId, AdRequest Request, double UnscaledTime, bool Filled);
