// Whether requests are to be treated as directed at children (the SDK's values).
using Compline.Engine;

namespace Compline.Services;

public enum TagForChildDirectedTreatment
{
    Unspecified = -1,
    False = 0,
    True = 1,
}
