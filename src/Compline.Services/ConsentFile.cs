// consent.json: the user's consent decision, kept apart from the game's progress keys.
//   { "version": 1, "status": "Obtained", "consented": true }
// Written atomically (temporary file, flush to disk, rename over the old one). A file that
// cannot be read is reported with its path and problem and counts as no decision; it is
// left in place until a new decision replaces it.
using System.Text.Json;
using Compline.Engine;

namespace Compline.Services;

internal static class ConsentFile
{
    public static bool? Read(string path)
    {
        if (FileKinds.Of(path) == FileKind.Missing) return null;
        try
        {
            using var doc = JsonDocument.Parse(FileKinds.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Bad(path, "expected a JSON object");
            if (!root.TryGetProperty("consented", out var c) || (c.ValueKind != JsonValueKind.True && c.ValueKind != JsonValueKind.False))
                return Bad(path, "\"consented\" must be true or false");
            return c.GetBoolean();
        }
        catch (JsonException e)
        {
            // The reader's own "LineNumber: 0 | BytePositionInLine: 0" suffix gives way to a 1-based line and column.
            return Bad(path, StoreJson.From(e).Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Bad(path, e.Message);
        }
    }

    static bool? Bad(string path, string problem)
    {
        Log.Error($"{path}: the consent decision cannot be read ({problem}); consent will be asked again");
        return null;
    }

    public static void Write(string path, bool consented)
    {
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var json = $"{{ \"version\": 1, \"status\": \"Obtained\", \"consented\": {(consented ? "true" : "false")} }}\n";
            // A leftover (or a link someone left there) is removed, never written through.
            if (FileKinds.Of(tmp) != FileKind.Missing) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: the consent decision cannot be saved: {e.Message}");
            // A leftover temporary file is harmless: the next save replaces it.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
