// Reads a content file's YAML into data nodes through YamlDotNet's parser events, keeping
// the position of every node. Syntax problems become errors with their position; the
// reader never throws.
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Compline.Engine;

internal static class DataReader
{
    // Deeper nesting than this is not hand-written content; stop before the stack does.
    const int MaxDepth = 100;

    // Aliases share their node, but whatever walks the tree walks each use again: a few nested
    // aliases make a small file stand for billions of nodes. Hand-written content is far below this.
    internal const long MaxExpandedNodes = 1_000_000;

    sealed class State
    {
        public required IParser Parser;
        public required string File;
        public required ContentErrors Errors;
        public readonly Dictionary<string, DataNode> Anchors = new();
        public readonly Stack<(Mark Start, char Opener)> OpenFlow = new();
        public Mark LastGood;
    }

    /// <summary>The file's root node, or null when it is empty or unreadable (the problem is in <paramref name="errors"/>).</summary>
    public static DataNode? Parse(string text, string file, ContentErrors errors)
    {
        var s = new State { Parser = new Parser(new StringReader(text)), File = file, Errors = errors };
        try
        {
            Next(s); // stream start
            Next(s); // document start, or the end of an empty stream
            if (s.Parser.Current is StreamEnd) return null;
            Next(s);
            if (s.Parser.Current is DocumentEnd) return null;
            var root = ReadNode(s, 0);
            if (root is null) return null;
            if (s.Parser.Current is DocumentEnd) Next(s);
            if (s.Parser.Current is DocumentStart ds)
            {
                errors.Add(new ContentError(file, (int)ds.Start.Line, (int)ds.Start.Column, "a content file holds one YAML document; a second one starts here"));
                return null;
            }
            return root;
        }
        catch (YamlException e)
        {
            // Past the end of a list or mapping left open, say which one.
            var open = s.OpenFlow.Count > 0 && e.Message.Contains("flow", StringComparison.Ordinal)
                ? $" (the '{s.OpenFlow.Peek().Opener}' at {s.OpenFlow.Peek().Start.Line}:{s.OpenFlow.Peek().Start.Column} is never closed)" : "";
            errors.Add(new ContentError(file, (int)e.Start.Line, (int)e.Start.Column, $"YAML syntax: {e.Message}{open}"));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // The scanner gives up without a position on some broken flow collections: point at the one left open.
            if (s.OpenFlow.Count > 0)
            {
                var (start, opener) = s.OpenFlow.Peek();
                errors.Add(new ContentError(file, (int)start.Line, (int)start.Column, $"YAML syntax: this '{opener}' is never closed"));
            }
            else errors.Add(new ContentError(file, (int)s.LastGood.Line, (int)s.LastGood.Column, "YAML syntax: the file cannot be read past here"));
            return null;
        }
    }

    static void Next(State s)
    {
        if (s.Parser.Current is { } cur) s.LastGood = cur.End;
        if (!s.Parser.MoveNext()) throw new YamlException(s.LastGood, s.LastGood, "unexpected end of the file");
    }

    static void At(DataNode n, ParsingEvent e) { n.Line = (int)e.Start.Line; n.Column = (int)e.Start.Column; }

    static DataNode? ReadNode(State s, int depth)
    {
        var ev = s.Parser.Current!;
        if (depth > MaxDepth) throw new YamlException(ev.Start, ev.End, $"nested deeper than {MaxDepth} levels");
        switch (ev)
        {
            case Scalar sc:
            {
                var n = new DataScalar { Value = sc.Value, Plain = sc.Style == ScalarStyle.Plain };
                At(n, ev);
                Next(s);
                Remember(s, sc.Anchor, n);
                return n;
            }
            case SequenceStart ss:
            {
                var n = new DataList();
                At(n, ev);
                bool flow = ss.Style == SequenceStyle.Flow;
                if (flow) s.OpenFlow.Push((ev.Start, '['));
                Next(s);
                while (s.Parser.Current is not SequenceEnd)
                {
                    var at = s.Parser.Current!;
                    var item = ReadNode(s, depth + 1);
                    if (item is not null) { n.Items.Add(item); Grow(n, item, at); }
                }
                if (flow) s.OpenFlow.Pop();
                Next(s);
                Remember(s, ss.Anchor, n);
                return n;
            }
            case MappingStart ms:
            {
                var n = new DataMap();
                At(n, ev);
                bool flow = ms.Style == MappingStyle.Flow;
                if (flow) s.OpenFlow.Push((ev.Start, '{'));
                Next(s);
                while (s.Parser.Current is not MappingEnd)
                {
                    var keyEvent = s.Parser.Current!;
                    var key = ReadNode(s, depth + 1);
                    var valueEvent = s.Parser.Current!;
                    var value = ReadNode(s, depth + 1);
                    if (value is not null) Grow(n, value, valueEvent);
                    if (key is not DataScalar k)
                    {
                        s.Errors.Add(new ContentError(s.File, (int)keyEvent.Start.Line, (int)keyEvent.Start.Column, "a mapping key must be a plain name, not a list or mapping"));
                        continue;
                    }
                    if (n.Has(k.Value))
                    {
                        s.Errors.Add(s.File, k, $"key '{k.Value}' is written twice in this mapping (the first one is kept)");
                        continue;
                    }
                    if (value is not null) n.Entries.Add(new(k, value));
                }
                if (flow) s.OpenFlow.Pop();
                Next(s);
                Remember(s, ms.Anchor, n);
                return n;
            }
            case AnchorAlias alias:
            {
                if (!s.Anchors.TryGetValue(alias.Value.Value, out var target))
                    throw new YamlException(alias.Start, alias.End, $"'*{alias.Value.Value}' refers to no anchor written before it");
                Next(s);
                return target;
            }
            default:
                throw new YamlException(ev.Start, ev.End, $"unexpected {ev.GetType().Name}");
        }
    }

    static void Grow(DataNode parent, DataNode child, ParsingEvent at)
    {
        parent.Expanded += child.Expanded + 1;
        if (parent.Expanded > MaxExpandedNodes)
            throw new YamlException(at.Start, at.End, $"aliases make this file stand for more than {MaxExpandedNodes:N0} nodes; write the repeated parts out or use a prefab");
    }

    static void Remember(State s, AnchorName anchor, DataNode n)
    {
        if (!anchor.IsEmpty) s.Anchors[anchor.Value] = n;
    }
}
