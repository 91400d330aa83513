// A scene that cannot be built, with every problem found in it.
namespace Compline.Engine;

public sealed class SceneLoadException : Exception
{
    public IReadOnlyList<string> Errors { get; }
    public SceneLoadException(IReadOnlyList<string> errors) : base(string.Join("\n", errors)) => Errors = errors;
    public SceneLoadException(string error) : this(new[] { error }) { }
}
