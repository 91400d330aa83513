// The main-thread executor: work handed to it from any thread runs on the main thread in
// the next frame's update phase, in the order it was queued.
using Compline.Engine;

namespace Compline.Services;

public static class MobileAdsEventExecutor
{
    public static void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ServiceHost.Current.Execute(action);
    }
}
