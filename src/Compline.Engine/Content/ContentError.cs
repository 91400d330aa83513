// One problem found in a content file, written as compilers write them so editors and
// terminals can jump to it: "content/scenes/GamePlay.yaml:12:7: unknown component 'Foo'".
namespace Compline.Engine;

public readonly record struct ContentError(string File, int Line, int Column, string Message)
{
    // A problem with the file as a whole (empty, unreadable) points at its start, so every message has the same shape.
    public override string ToString() => Line > 0 ? $"{File}:{Line}:{Math.Max(Column, 1)}: {Message}" : $"{File}:1:1: {Message}";
}
