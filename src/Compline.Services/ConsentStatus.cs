// Where the user's consent stands (the consent SDK's values).
using Compline.Engine;

namespace Compline.Services;

public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
