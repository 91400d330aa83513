// A scene load in progress. progress climbs to 0.9 while the scene is built and reaches 1
// once it is activated; with allowSceneActivation off it waits at 0.9.
namespace Compline.Engine;

public sealed class AsyncOperation : YieldInstruction
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal string SceneName = "";
    internal Scene? Built;
    internal int FramesLeft;
    internal double BuildMs;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
