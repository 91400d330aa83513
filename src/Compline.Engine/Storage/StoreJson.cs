// Reading and writing helpers shared by the progress file and the settings file: one
// reader setup (comments and trailing commas allowed, since people edit these by hand),
// one writer setup (indented, non-ASCII kept readable) and errors that carry a line.
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Compline.Engine;

internal static class StoreJson
{
    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The content after a UTF-8 byte order mark, which the reader does not skip itself.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> content) =>
        content.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? content[3..] : content;

    public static bool IsBlank(ReadOnlySpan<byte> content)
    {
        foreach (var b in content)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>The 1-based line of a byte offset.</summary>
    public static int LineAt(ReadOnlySpan<byte> content, long offset)
    {
        var before = content[..(int)Math.Min(offset, content.Length)];
        return before.Count((byte)'\n') + 1;
    }

    /// <summary>An error at the token the reader stands on.</summary>
    public static StoreFormatException At(ReadOnlySpan<byte> content, in Utf8JsonReader reader, string problem) =>
        new(LineAt(content, reader.TokenStartIndex), 0, problem);

    /// <summary>A syntax error from the reader, with its line and column made 1-based and the reader's own position suffix removed.</summary>
    public static StoreFormatException From(JsonException e)
    {
        var message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        message = message.TrimEnd(' ', '.');
        return new StoreFormatException((int)(e.LineNumber ?? -1) + 1, (int)(e.BytePositionInLine ?? -1) + 1, message);
    }

    /// <summary>Reads a property's string value or fails naming what was expected.</summary>
    public static string ExpectString(ReadOnlySpan<byte> content, ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType != JsonTokenType.String) throw At(content, reader, $"{what} must be a string");
        return reader.GetString()!;
    }

    /// <summary>The header every store file starts with: its format name and version 1. Both may be absent in a hand-written file, but never wrong.</summary>
    public static void CheckHeader(ReadOnlySpan<byte> content, ref Utf8JsonReader reader, string property, string format)
    {
        if (property == "format")
        {
            var value = ExpectString(content, ref reader, "\"format\"");
            if (value != format) throw At(content, reader, $"\"format\" is \"{value}\", expected \"{format}\"");
        }
        else
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int version))
                throw At(content, reader, "\"version\" must be a whole number");
            if (version != 1) throw At(content, reader, $"version {version} is not supported (this build reads version 1)");
        }
    }
}
