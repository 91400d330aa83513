// A second home for a component name, so the short name "Dup" is ambiguous.
using Compline.Engine;

namespace Compline.Engine.Tests.Content;

public static class OtherProbes
{
    public sealed class Dup : Component { }
}
