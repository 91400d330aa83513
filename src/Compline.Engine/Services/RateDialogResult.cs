// Which button closed the rate dialog (the native dialog plugin's result values).
namespace Compline.Engine.Services;

public enum RateDialogResult
{
    Rated = 3,
    Remind = 4,
    Declined = 5,
}
