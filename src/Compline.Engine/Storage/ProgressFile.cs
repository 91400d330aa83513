// The progress store on disk, a small JSON document a person can read and fix:
//   {"format":"compline-progress","version":1,"ints":{...},"floats":{...},"strings":{...}}
// Keys are sorted so two saves of the same store are byte-identical. Floats are written in
// their shortest round-trip form with invariant culture; values JSON has no number for
// (NaN, infinities) are written as the strings "NaN", "Infinity" and "-Infinity".
// Anything the reader does not understand is an error with its line: the file is then
// moved aside whole rather than partly loaded and overwritten.
using System.Globalization;
using System.Text.Json;

namespace Compline.Engine;

internal static class ProgressFile
{
    public const string Format = "compline-progress";

    public static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, StoreJson.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", 1);
            WriteSection<int>(w, "ints", values, (w, k, v) => w.WriteNumber(k, v));
            WriteSection<float>(w, "floats", values, (w, k, v) =>
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection<string>(w, "strings", values, (w, k, v) => w.WriteString(k, v));
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    static void WriteSection<T>(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, object> values, Action<Utf8JsonWriter, string, T> write)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in values.Where(e => e.Value is T).OrderBy(e => e.Key, StringComparer.Ordinal))
            write(w, k, (T)v);
        w.WriteEndObject();
    }

    /// <summary>The store's values, or a <see cref="StoreFormatException"/> naming the line of the first problem.</summary>
    public static Dictionary<string, object> Parse(byte[] bytes)
    {
        var content = StoreJson.WithoutBom(bytes);
        if (StoreJson.IsBlank(content)) throw new StoreFormatException(0, 0, "the file is empty");
        try
        {
            return ParseDocument(content);
        }
        catch (JsonException e)
        {
            throw StoreJson.From(e);
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 inside a string.
            throw new StoreFormatException(0, 0, e.Message);
        }
    }

    static Dictionary<string, object> ParseDocument(ReadOnlySpan<byte> content)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(content, StoreJson.ReaderOptions);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject) throw StoreJson.At(content, reader, "expected a JSON object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "format":
                case "version":
                    StoreJson.CheckHeader(content, ref reader, name, Format);
                    break;
                case "ints":
                case "floats":
                case "strings":
                    ReadSection(content, ref reader, name, values);
                    break;
                default:
                    throw StoreJson.At(content, reader, $"unknown section \"{name}\" (expected format, version, ints, floats, strings)");
            }
        }
        // Anything after the document's closing brace is a syntax error the reader reports here.
        reader.Read();
        return values;
    }

    static void ReadSection(ReadOnlySpan<byte> content, ref Utf8JsonReader reader, string section, Dictionary<string, object> values)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw StoreJson.At(content, reader, $"\"{section}\" must be an object of key: value");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            object value = section switch
            {
                "ints" => ReadInt(content, ref reader, key),
                "floats" => ReadFloat(content, ref reader, key),
                _ => StoreJson.ExpectString(content, ref reader, $"\"{key}\" in strings"),
            };
            if (!values.TryAdd(key, value)) throw StoreJson.At(content, reader, $"key \"{key}\" appears twice");
        }
    }

    static int ReadInt(ReadOnlySpan<byte> content, ref Utf8JsonReader reader, string key)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)) return v;
        throw StoreJson.At(content, reader, $"\"{key}\" in ints must be a whole number from {int.MinValue} to {int.MaxValue}");
    }

    static float ReadFloat(ReadOnlySpan<byte> content, ref Utf8JsonReader reader, string key)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float v) && float.IsFinite(v)) return v;
        if (reader.TokenType == JsonTokenType.String)
        {
            switch (reader.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw StoreJson.At(content, reader, $"\"{key}\" in floats must be a number within the float range");
    }
}
