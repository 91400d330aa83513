// Which button closed the rate dialog (the native dialog plugin's result values).
using Compline.Engine;

namespace Compline.Services;

public enum RateDialogResult
{
    Rated = 3,
    Remind = 4,
    Declined = 5,
}
