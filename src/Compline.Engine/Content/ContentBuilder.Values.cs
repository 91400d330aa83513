// Scene-file values to field values: numbers, text, enums, vectors, rotations, colours,
// layer masks, curves, lists, nested settings records, assets, references and event lists.
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Compline.Engine;

internal sealed partial class ContentBuilder
{
    /// <summary>
    /// Numbers are read and written in this culture, so 1.5 means the same on a machine whose
    /// locale uses a decimal comma.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Converts <paramref name="node"/> to <paramref name="type"/>. False (with the error recorded) when it does not fit.
    /// A reference is queued and <paramref name="assignLater"/> sets it once the tree is built.
    /// </summary>
    bool Convert(DataNode node, Type type, object? current, in Ctx ctx, Action<object?> assignLater, out object? value)
    {
        // Each branch either sets value or records an error and returns false. Only a record uses
        // current, and only references and records use assignLater.
        value = null;
        // For a nullable field, null is a value of its own and anything else is read as the
        // underlying type. Without this step, null for an int? would reach ConvertNumber and be
        // refused.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            if (node is DataScalar { IsNull: true }) return true;
            type = inner;
        }
        switch (KindOf(type))
        {
            case ValueKind.EventList: return ConvertEventList(node, type, ctx, out value);
            case ValueKind.Reference: return ConvertReference(node, type, ctx, assignLater, out value);
            case ValueKind.Asset: return ConvertAsset(node, type, ctx, out value);
            case ValueKind.String:
                if (node is not DataScalar s) return Fail(node, ctx, "text");
                // Null becomes an empty string, not a null one. Any scalar will do, so an unquoted
                // 12 in a string field is the text "12".
                value = s.IsNull ? "" : s.Value;
                return true;
            case ValueKind.Bool:
                if (ReadBool(node) is not { } b) return Fail(node, ctx, "true or false");
                value = b;
                return true;
            case ValueKind.Number: return ConvertNumber(node, type, ctx, out value);
            case ValueKind.Enum: return ConvertEnum(node, type, ctx, out value);
            case ValueKind.Vector2: return Vector(node, 2, ctx, "[x, y]", out value);
            case ValueKind.Vector3: return Vector(node, 3, ctx, "[x, y, z]", out value);
            case ValueKind.Vector4: return Vector(node, 4, ctx, "[x, y, z, w]", out value);
            case ValueKind.Quaternion: return ConvertQuaternion(node, ctx, out value);
            // ConvertColor gives a boxed Color for both colour types. The box has to be opened as
            // a Color before the change to Color32, since a boxed struct unboxes only to its own
            // type.
            case ValueKind.Color:
                if (!ConvertColor(node, ctx, out value)) return false;
                // A byte colour is written like any other and kept to its byte steps.
                if (type == typeof(Color32)) value = (Color32)(Color)value!;
                return true;
            case ValueKind.LayerMask: return ConvertLayerMask(node, ctx, out value);
            case ValueKind.Curve: return ConvertCurve(node, ctx, out value);
            case ValueKind.Array: return ConvertArray(node, type.GetElementType()!, ctx, out value);
            case ValueKind.List: return ConvertList(node, type, ctx, out value);
            case ValueKind.Record: return ConvertRecord(node, type, current, ctx, assignLater, out value);
        }
        // Reached for Unsupported, the one kind with no case above.
        Error(ctx.Scope, node, $"{ctx.Where} is of type {TypeName(type)}, which scene files cannot set");
        return false;
    }

    /// <summary>
    /// Each kind stands for one way of reading a node. A new kind needs a test in KindOf and a case
    /// in Convert; without the case its fields end in the error that scene files cannot set them.
    /// </summary>
    enum ValueKind
    {
        Unsupported, EventList, Reference, Asset, String, Bool, Number, Enum, Vector2, Vector3, Vector4,
        Quaternion, Color, LayerMask, Curve, Array, List, Record,
    }

    /// <summary>
    /// Shared by all builders, which is possible because the answer depends on nothing but the
    /// type.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    // Which converter a field type takes, worked out once a type.
    static ValueKind KindOf(Type type) => s_kinds.GetOrAdd(type, static t =>
    {
        // The first match wins, so the order counts. IsRecord comes last because it is the
        // broadest test: List<T> is itself marked serializable and has a parameterless
        // constructor, so it would be read as a mapping of fields if asked sooner.
        if (typeof(EventList).IsAssignableFrom(t)) return ValueKind.EventList;
        if (IsReference(t)) return ValueKind.Reference;
        if (Assets.IsAssetType(t)) return ValueKind.Asset;
        if (t == typeof(string)) return ValueKind.String;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (IsNumber(t)) return ValueKind.Number;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color) || t == typeof(Color32)) return ValueKind.Color;
        if (t == typeof(LayerMask)) return ValueKind.LayerMask;
        if (t == typeof(AnimationCurve)) return ValueKind.Curve;
        // An int[][] is a one-dimensional array of int[] and is read as nested lists. An int[,]
        // has rank 2 and finds no kind here.
        if (t.IsArray && t.GetArrayRank() == 1) return ValueKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        if (IsRecord(t)) return ValueKind.Record;
        return ValueKind.Unsupported;
    });

    /// <summary>
    /// Returns false so that a converter can report and leave in one statement. The caller must
    /// have set its out value first.
    /// </summary>
    bool Fail(DataNode node, in Ctx ctx, string expected)
    {
        Error(ctx.Scope, node, $"{ctx.Where} expects {expected}, found {node.Describe()}");
        return false;
    }

    /// <summary>
    /// Besides engine objects, a field declared as a plain interface counts as a reference, and
    /// Resolve looks for a component that implements it. Asset interfaces are left for the asset
    /// test, and collection interfaces are not references.
    /// </summary>
    static bool IsReference(Type t)
        => typeof(EngineObject).IsAssignableFrom(t)
           || (t.IsInterface && !t.IsGenericType && !typeof(ISharedAsset).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t));

    /// <summary>
    /// char is not listed and, being primitive, is not a record either, so a char field is
    /// unsupported.
    /// </summary>
    static bool IsNumber(Type t)
        => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
           || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong);

    /// <summary>
    /// The attribute must be on the type itself, not on a base. A class needs a parameterless
    /// constructor, public or not, because ConvertRecord creates it with nonPublic: true; a struct
    /// can be created without one.
    /// </summary>
    static bool IsRecord(Type t)
        => t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsPrimitive && !typeof(Delegate).IsAssignableFrom(t)
           && (t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null);

    /// <summary>
    /// Lets messages name types as they are spelled in C# code: float, not Single.
    /// </summary>
    static readonly Dictionary<Type, string> s_keywords = new()
    {
        [typeof(int)] = "int", [typeof(float)] = "float", [typeof(double)] = "double", [typeof(bool)] = "bool", [typeof(string)] = "string",
        [typeof(long)] = "long", [typeof(short)] = "short", [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte", [typeof(uint)] = "uint",
        [typeof(ushort)] = "ushort", [typeof(ulong)] = "ulong", [typeof(object)] = "object",
    };

    /// <summary>
    /// Works from the outside in. For List&lt;float[]&gt; the name List`1 is cut at the backtick to
    /// List, then the argument is an array of a keyword type, giving "List&lt;float[]&gt;".
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (s_keywords.TryGetValue(t, out var keyword)) return keyword;
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }

    // Scalars -----------------------------------------------------------------------------------

    internal static bool? ReadBool(DataNode node)
    {
        // Only an unquoted word can be a bool, so "true" in quotes stays text. Case is ignored;
        // yes, no, 1 and 0 give null.
        if (node is not DataScalar { Plain: true } s) return null;
        if (string.Equals(s.Value, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.Equals(s.Value, "false", StringComparison.OrdinalIgnoreCase)) return false;
        return null;
    }

    internal static double? ReadDouble(DataNode node)
    {
        if (node is not DataScalar { Plain: true } s || s.IsNull) return null;
        // Exponents are accepted but thousands separators are not, so 1e3 is 1000 and 1,000 gives
        // null. NaN and infinity can parse as a double, so the finite test turns them away.
        return double.TryParse(s.Value, NumberStyles.Float, Inv, out var d) && double.IsFinite(d) ? d : null;
    }

    /// <summary>A number that fits a float (a double past float's range would become infinite), else null.</summary>
    internal static double? ReadFloat(DataNode node) => ReadDouble(node) is { } d && Math.Abs(d) <= float.MaxValue ? d : null;

    bool ConvertNumber(DataNode node, Type type, in Ctx ctx, out object? value)
    {
        value = null;
        bool whole = type != typeof(float) && type != typeof(double);
        // This first reading refuses quoted text, null and anything that is not a number. It also
        // makes the cast on the next line sound, since a result comes only from a DataScalar.
        if (ReadDouble(node) is not { } d) return Fail(node, ctx, whole ? "a whole number" : "a number");
        var text = ((DataScalar)node).Value;
        if (!whole)
        {
            if (type == typeof(float) && Math.Abs(d) > float.MaxValue) { Error(ctx.Scope, node, $"{ctx.Where}: {text} is too large for a float"); return false; }
            // The cast to object keeps the two branches apart. Without it the conditional would
            // widen the float to double, and a float field would be handed a boxed double.
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        // The text is parsed again as a decimal, because a double is exact only up to 2^53 and
        // would turn 9007199254740993 into 9007199254740992. Decimal holds every long and ulong
        // exactly. 3.0 and 1e3 pass as whole; 2.5 does not.
        if (!decimal.TryParse(text, NumberStyles.Float, Inv, out var dec) || dec != decimal.Truncate(dec)) return Fail(node, ctx, "a whole number");
        // ChangeType checks the range of the target type by throwing: 300 for a byte or -1 for a
        // uint lands in the catch and becomes an error on this node.
        try { value = System.Convert.ChangeType(dec, type, Inv); return true; }
        catch (OverflowException) { Error(ctx.Scope, node, $"{ctx.Where}: {text} is out of range for {TypeName(type)}"); return false; }
    }

    bool ConvertEnum(DataNode node, Type type, in Ctx ctx, out object? value)
    {
        value = null;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Only a [Flags] enum may be written as a list. Its items are combined with OR, so values
        // 1 and 4 give 5, and an empty list gives 0. For other enums a list goes on to EnumValue,
        // which refuses it.
        if (flags && node is DataList list)
        {
            ulong bits = 0;
            bool ok = true;
            foreach (var item in list.Items)
            {
                // A bad item clears ok but the loop goes on, so each wrong name in the list is
                // reported.
                if (EnumValue(item, type, ctx, flags) is { } v) bits |= EnumBits(v);
                else ok = false;
            }
            value = Enum.ToObject(type, bits);
            return ok;
        }
        value = EnumValue(node, type, ctx, flags);
        return value is not null;
    }

    /// <summary>
    /// ToUInt64 throws on a negative value and ToInt64 on a ulong above long's range, so the route
    /// depends on the underlying type. A member worth -1 becomes 64 set bits, and Enum.ToObject
    /// cuts them back to the enum's width.
    /// </summary>
    static ulong EnumBits(object v)
        => System.Convert.GetTypeCode(v) == TypeCode.UInt64 ? System.Convert.ToUInt64(v, Inv) : unchecked((ulong)System.Convert.ToInt64(v, Inv));

    /// <summary>
    /// Returns the boxed enum value, or null after recording the error, so callers need only test
    /// for null.
    /// </summary>
    object? EnumValue(DataNode node, Type type, in Ctx ctx, bool flags)
    {
        var names = Enum.GetNames(type);
        if (node is not DataScalar s || s.IsNull)
        {
            Fail(node, ctx, flags ? $"a {type.Name} name or a list of them ({string.Join(", ", names)})" : $"a {type.Name} name ({string.Join(", ", names)})");
            return null;
        }
        // Only an unquoted number is read as a value; a quoted one is looked up as a name.
        if (s.Plain && long.TryParse(s.Value, NumberStyles.Integer, Inv, out var n))
        {
            var v = Enum.ToObject(type, n);
            // A combination such as 3 need not be a named member of a flags enum, so it is let
            // through. Any other enum must define the number.
            if (flags || Enum.IsDefined(type, v)) return v;
            Error(ctx.Scope, node, $"{ctx.Where}: {n} is not a value of {type.Name}");
            return null;
        }
        // Text is compared with the names before it is parsed, since Enum.Parse alone would also
        // accept numbers and comma-joined names. The match is case-sensitive.
        foreach (var name in names)
            if (name == s.Value) return Enum.Parse(type, name);
        // A name that differs only in case is still an error; it serves as the suggestion, as Red
        // does for 'red'.
        var near = names.FirstOrDefault(x => string.Equals(x, s.Value, StringComparison.OrdinalIgnoreCase));
        Error(ctx.Scope, node, near is not null
            ? $"{ctx.Where}: '{s.Value}' is not a value of {type.Name} (did you mean '{near}'?)"
            : $"{ctx.Where}: '{s.Value}' is not a value of {type.Name} ({string.Join(", ", names)})");
        return null;
    }

    /// <summary>
    /// Assets are looked up by type and name at once, not queued as references are, so they must be
    /// known before the scene is read. Null clears the field.
    /// </summary>
    bool ConvertAsset(DataNode node, Type type, in Ctx ctx, out object? value)
    {
        value = null;
        if (node is not DataScalar s) return Fail(node, ctx, $"the name of a {type.Name}");
        if (s.IsNull) return true;
        if (Assets.TryGet(type, s.Value, out var asset)) { value = asset; return true; }
        Error(ctx.Scope, node, $"{ctx.Where}: unknown {type.Name} asset '{s.Value}'");
        return false;
    }

    // Vectors, rotations, colours, masks ---------------------------------------------------------

    bool Numbers(DataNode node, int min, int max, in Ctx ctx, string shape, out float[] values)
    {
        values = Array.Empty<float>();
        // A list of the wrong length is refused as a whole, with shape telling the user what was
        // expected.
        if (node is not DataList list || list.Items.Count < min || list.Items.Count > max) return Fail(node, ctx, shape);
        values = new float[list.Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            // The error points at the faulty item, not at the list. ReadFloat has already refused
            // anything beyond a float's range, so the cast below cannot become infinite.
            if (ReadFloat(list.Items[i]) is not { } d) return Fail(list.Items[i], ctx, $"a number (within a float's range) in {shape}");
            values[i] = (float)d;
        }
        return true;
    }

    bool Vector(DataNode node, int n, in Ctx ctx, string shape, out object? value)
    {
        value = null;
        if (!Numbers(node, n, n, ctx, shape, out var v)) return false;
        // Numbers has made sure there are exactly n values, so the indexes are in range. n is 2, 3
        // or 4, and the last arm serves 4.
        value = n switch
        {
            2 => new Vector2(v[0], v[1]),
            3 => new Vector3(v[0], v[1], v[2]),
            _ => (object)new Vector4(v[0], v[1], v[2], v[3]),
        };
        return true;
    }

    /// <summary>
    /// The order is that of the constructor arguments in ConvertQuaternion, which reads q[0] to
    /// q[3] by these names.
    /// </summary>
    static readonly string[] s_quaternionKeys = { "x", "y", "z", "w" };

    bool ConvertQuaternion(DataNode node, in Ctx ctx, out object? value)
    {
        value = null;
        const string shape = "Euler angles [x, y, z] in degrees or a quaternion {x, y, z, w}";
        // A list is taken as Euler angles and must have three numbers. Four numbers in a list are
        // refused, so a quaternion has to be written with its keys.
        if (node is DataList)
        {
            if (!Numbers(node, 3, 3, ctx, shape, out var e)) return false;
            value = Rotation.Euler(e[0], e[1], e[2]);
            return true;
        }
        if (node is DataMap map)
        {
            var q = new float[4];
            var names = s_quaternionKeys;
            // Exactly four entries, with all four names found below, leaves no room for an unknown
            // key.
            if (map.Entries.Count != 4) return Fail(node, ctx, shape);
            for (int i = 0; i < 4; i++)
            {
                if (map.Get(names[i]) is not { } c) return Fail(node, ctx, shape);
                if (ReadFloat(c) is not { } d) return Fail(c, ctx, $"a number for {names[i]}");
                q[i] = (float)d;
            }
            var quat = new Quaternion(q[0], q[1], q[2], q[3]);
            // Normalizing divides by the length, so a length near zero would give NaN or noise.
            // The limit is on the square: 1e-12 means a length of 1e-6. Components around 1e20
            // overflow when squared and are caught by the second test.
            if (quat.LengthSquared() < 1e-12f || !float.IsFinite(quat.LengthSquared())) { Error(ctx.Scope, node, $"{ctx.Where}: a rotation quaternion cannot be zero or of an overflowing length"); return false; }
            // Only the direction counts: {x: 0, y: 0, z: 0, w: 2} is stored with w = 1.
            value = Quaternion.Normalize(quat);
            return true;
        }
        return Fail(node, ctx, shape);
    }

    /// <summary>
    /// Each public static field of type Color is a usable name, whatever its case, so adding such a
    /// field adds a name here. Two fields that differ only in case would make ToDictionary throw
    /// while the class is being initialized.
    /// </summary>
    static readonly Dictionary<string, Color> s_colorNames = typeof(Color)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.FieldType == typeof(Color))
        .ToDictionary(f => f.Name, f => (Color)f.GetValue(null)!, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Reads s_colorNames, so it must stay below it: static fields are initialized in the order
    /// they are written.
    /// </summary>
    static readonly string s_colorShape =
        $"a colour: \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a] from 0 to 1, or a name ({string.Join(", ", s_colorNames.Keys)})";

    bool ConvertColor(DataNode node, in Ctx ctx, out object? value)
    {
        value = null;
        var shape = s_colorShape;
        switch (node)
        {
            case DataScalar { IsNull: true }:
                // An unquoted # starts a YAML comment, which leaves the value empty.
                return Fail(node, ctx, shape + "; quote a \"#RRGGBB\" colour, since an unquoted # starts a comment");
            // Text that starts with # is only ever tried as hex and never as a colour name.
            case DataScalar s when s.Value.StartsWith('#'):
                if (Color.TryParseHex(s.Value, out var hex)) { value = hex; return true; }
                return Fail(node, ctx, shape);
            case DataScalar s:
                if (s_colorNames.TryGetValue(s.Value, out var named)) { value = named; return true; }
                return Fail(node, ctx, shape);
            case DataList:
                // Three numbers or four: without the fourth the alpha is 1, fully opaque.
                if (!Numbers(node, 3, 4, ctx, shape, out var c)) return false;
                value = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
                return true;
            default:
                return Fail(node, ctx, shape);
        }
    }

    bool ConvertLayerMask(DataNode node, in Ctx ctx, out object? value)
    {
        value = null;
        if (node is DataScalar s)
        {
            // An unquoted number is the mask itself, not a layer index: 5 selects layers 0 and 2.
            if (s.Plain && long.TryParse(s.Value, NumberStyles.Integer, Inv, out var bits))
            {
                // The range covers both ways of writing 32 bits, signed and unsigned, so -1 and
                // 4294967295 both give a mask with every bit set.
                if (bits is < int.MinValue or > uint.MaxValue) { Error(ctx.Scope, node, $"{ctx.Where}: {bits} is not a 32-bit mask"); return false; }
                value = new LayerMask(unchecked((int)bits));
                return true;
            }
            // Nothing and Everything are tested before the layer names, but only for a single
            // word; inside a list they are looked up as layers.
            if (s.IsNull || s.Value == "Nothing") { value = LayerMask.Nothing; return true; }
            if (s.Value == "Everything") { value = LayerMask.Everything; return true; }
            int l = Layers.NameToLayer(s.Value);
            if (l < 0) { Error(ctx.Scope, node, UnknownLayer(s.Value)); return false; }
            // The mask has one bit per layer, so layer 3 gives 8.
            value = new LayerMask(1 << l);
            return true;
        }
        if (node is not DataList list) return Fail(node, ctx, "a list of layer names or a mask number");
        int mask = 0;
        bool ok = true;
        foreach (var item in list.Items)
        {
            // A bad item is reported and skipped, so the rest of the list is still checked. An
            // empty list gives a mask of 0.
            if (item is not DataScalar name || name.IsNull) { ok = Fail(item, ctx, "a layer name"); continue; }
            int layer = Layers.NameToLayer(name.Value);
            if (layer < 0) { Error(ctx.Scope, item, UnknownLayer(name.Value)); ok = false; continue; }
            mask |= 1 << layer;
        }
        value = new LayerMask(mask);
        return ok;
    }

    // Collections and records -------------------------------------------------------------------

    bool ConvertArray(DataNode node, Type element, in Ctx ctx, out object? value)
    {
        value = null;
        // Null gives an empty array, so code that loops over the field needs no null test.
        if (node is DataScalar { IsNull: true }) { value = Array.CreateInstance(element, 0); return true; }
        if (node is not DataList list) return Fail(node, ctx, $"a list of {TypeName(element)}");
        var arr = Array.CreateInstance(element, list.Items.Count);
        bool ok = true;
        for (int i = 0; i < arr.Length; i++)
        {
            // A for loop has one i for all its turns, and the lambda runs long after the loop has
            // ended. Capturing i itself would send each late assignment to arr.Length, past the
            // end, so each turn takes its own copy.
            int index = i;
            var itemCtx = ctx with { Where = $"{ctx.Where}[{i}]" };
            // A reference item is stored as null here and set through the lambda later. An item
            // that fails leaves its element at the default, so the others keep their positions.
            if (Convert(list.Items[i], element, null, itemCtx, v => arr.SetValue(v, index), out var item)) arr.SetValue(item, i);
            else ok = false;
        }
        value = arr;
        return ok;
    }

    bool ConvertList(DataNode node, Type listType, in Ctx ctx, out object? value)
    {
        value = null;
        var element = listType.GetGenericArguments()[0];
        // The plain IList interface lets one method fill a List<T> of any element type.
        var target = (IList)Activator.CreateInstance(listType)!;
        if (node is DataScalar { IsNull: true }) { value = target; return true; }
        if (node is not DataList list) return Fail(node, ctx, $"a list of {TypeName(element)}");
        bool ok = true;
        for (int i = 0; i < list.Items.Count; i++)
        {
            int index = i;
            var itemCtx = ctx with { Where = $"{ctx.Where}[{i}]" };
            bool fine = Convert(list.Items[i], element, null, itemCtx, v => target[index] = v, out var item);
            // Something is added even for a failed item, because a queued reference later writes
            // to target[index] and each slot must exist at its own position. A value type needs a
            // real default, since adding null to such a list throws.
            target.Add(fine ? item : (element.IsValueType ? Activator.CreateInstance(element) : null));
            ok &= fine;
        }
        value = target;
        return ok;
    }

    /// <summary>A nested settings record: fields by name, written over the current value so unset fields keep their code defaults.</summary>
    bool ConvertRecord(DataNode node, Type type, object? current, in Ctx ctx, Action<object?> assignLater, out object? value)
    {
        value = null;
        // Null leaves the record as its owner's code set it up, and creates one only where there
        // was none.
        if (node is DataScalar { IsNull: true }) { value = current ?? Activator.CreateInstance(type, nonPublic: true); return true; }
        if (node is not DataMap map) return Fail(node, ctx, $"a mapping of {type.Name} fields");
        // A class record is changed in place. For a struct, current is a boxed copy, so the
        // changes reach the owner only when the caller stores value.
        var target = current ?? Activator.CreateInstance(type, nonPublic: true)!;
        // This decides how a late reference gets home. With struct B inside struct A, it is set on
        // B's box, B is written into A's box, and A goes to its own owner, one assignLater per
        // level. A class needs none of this, because its owner already holds the object.
        bool isStruct = type.IsValueType;
        bool ok = true;
        foreach (var (key, fieldNode) in map.Entries)
        {
            var member = SerializedMembers.Find(type, key.Value);
            // An unknown field is reported on its key, and the remaining fields are still read.
            if (member is null) { Error(ctx.Scope, key, UnknownField(type, key.Value) + $" (in {ctx.Where})"); ok = false; continue; }
            var inner = new Ctx(ctx.Scope, $"{ctx.Where}.{member.Name}{Tooltip(member)}", NewSlot(target, member.Name));
            // A reference inside a struct is set on the boxed copy, which then goes back into its owner.
            Action<object?> later = isStruct
                ? v => { member.Set(target, v); assignLater(target); }
                : v => member.Set(target, v);
            // The member's present value is passed as current, so a nested record keeps the
            // defaults of fields the file leaves out. A member that fails to convert is not
            // written and keeps what it had.
            if (Convert(fieldNode, member.Type, member.Get(target), inner, later, out var fv)) member.Set(target, fv);
            else ok = false;
        }
        value = target;
        return ok;
    }
}
