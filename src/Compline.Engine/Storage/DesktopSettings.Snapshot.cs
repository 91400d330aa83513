// The settings as one line of JSON, for a replay's header: a replay plays with the settings
// it was recorded with (look sensitivity, invert Y, bindings), whatever the player has now.
using System.Text;
using System.Text.Json;

namespace Compline.Engine;

public sealed partial class DesktopSettings
{
    public string ToSnapshot()
    {
        using var doc = JsonDocument.Parse(Serialize());
        return JsonSerializer.Serialize(doc.RootElement);
    }

    /// <summary>Settings from <see cref="ToSnapshot"/>; a value out of range is clamped as in the file.</summary>
    public static DesktopSettings FromSnapshot(string json, string source) => Parse(Encoding.UTF8.GetBytes(json), source).Settings;
}
