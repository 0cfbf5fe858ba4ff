/*
 * Converts between .NET values and JSON by sorting each type into a ValueKind and switching on it,
 * once in Write and once in ReadValue. Both recurse through arrays, lists, dictionaries and
 * records, and carry a JsonPath that is pushed before a nested value and popped after it, so an
 * exception can say where it happened. Classify decides the kind and RecordFields the fields of a
 * record; both results are cached per type in static dictionaries. JsonReadOptions lets a caller
 * choose the fields, refuse unknown keys and supply a reader for engine objects, while the public
 * methods use the lenient defaults.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tidewrack.Engine;

/// <summary>JSON of plain records: public instance fields only (properties are ignored, fields marked
/// [NonSerialized] too), base class fields first, names exactly as declared. Enums are integers, vectors
/// {x,y,z}, quaternions {x,y,z,w}, colours {r,g,b,a}, DateTime ISO 8601 text. NaN and infinities are the
/// strings "NaN", "Infinity" and "-Infinity". Fields holding engine objects (objects, components, transforms,
/// shared assets, delegates, scene events) are written as null and never read. Reading starts from a new
/// record (its field initialisers) and sets only the keys present; unknown keys are ignored.</summary>
public static class JsonRecords
{
    /// <summary>
    /// Limits writing only; the parser has its own limit in ParseOptions.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// These caches are concurrent because they are static and may be filled from several threads.
    /// What they hold depends on the type alone, so an entry does not go stale.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ValueKind> Kinds = new();
    private static readonly ConcurrentDictionary<Type, RecordFields> PublicFields = new();
    private static readonly ConcurrentDictionary<Type, bool> EngineHolders = new();

    /// <summary>
    /// The relaxed encoder leaves characters such as &lt; and é as they are, which keeps files
    /// readable; text placed inside HTML would need encoding there.
    /// </summary>
    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };

    /// <summary>
    /// Hand-edited files may hold comments and trailing commas. Nesting beyond 256 levels is
    /// reported by the parser and comes out as malformed JSON.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>
    /// Can be shared between reads because its properties are set only at initialisation: public
    /// fields, unknown keys ignored, engine objects skipped.
    /// </summary>
    internal static readonly JsonReadOptions Lenient = new();

    // --- writing ---------------------------------------------------------------------------------

    public static string ToJson(object? value, bool pretty = false)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, because disposing flushes the
        // bytes it still holds.
        using (var writer = new Utf8JsonWriter(buffer, pretty ? Indented : Compact))
        {
            WriteValue(writer, value, value?.GetType() ?? typeof(object));
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The value as a detached JSON element.</summary>
    public static JsonElement ToElement(object? value)
    {
        // Clone copies the element out of the document, which is disposed on return; the bare
        // RootElement would be unusable afterwards.
        using var doc = JsonDocument.Parse(ToJson(value));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Writes one value at the writer's current position, so a caller can embed a record in a
    /// larger document. Paths in errors start at "$" for this value, not at the top of that
    /// document.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value, Type declaredType) =>
        Write(writer, value, declaredType, new JsonPath("$"), 0);

    /// <summary>
    /// The kind comes from the value's runtime type. A list in a field typed object is written as
    /// an array, and a derived record in a base-typed field is written with its derived fields. A
    /// boxed nullable appears as its underlying type, so the switch needs no Nullable case.
    /// </summary>
    private static void Write(Utf8JsonWriter w, object? value, Type declared, JsonPath path, int depth)
    {
        if (value == null)
        {
            w.WriteNullValue();
            return;
        }

        // The top value has depth 0, so depth 64 is still written and 65 throws. Nulls have
        // already returned above and are accepted at any depth.
        if (depth > MaxDepth)
        {
            throw new JsonRecordException(path, $"nested deeper than {MaxDepth} levels (a record that contains itself?)");
        }

        var type = value.GetType();
        // Tests containers as well: a list of components becomes a single null, not an array of
        // nulls.
        if (HoldsEngineObjects(type))
        {
            w.WriteNullValue();
            return;
        }

        switch (KindOf(type))
        {
            case ValueKind.String:
                w.WriteStringValue((string)value);
                break;
            case ValueKind.Char:
                w.WriteStringValue(value.ToString());
                break;
            case ValueKind.Bool:
                w.WriteBooleanValue((bool)value);
                break;
            case ValueKind.Signed:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Unsigned:
                w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                break;
            case ValueKind.Enum:
                // Unsigned enums need their own route, since Convert.ToInt64 throws for a ulong
                // value above long.MaxValue. Byte and ushort enums fit in a long and take the
                // other branch.
                if (Type.GetTypeCode(Enum.GetUnderlyingType(type)) is TypeCode.UInt64 or TypeCode.UInt32)
                {
                    w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                }
                else
                {
                    w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                }

                break;
            case ValueKind.Single:
                WriteFloat(w, (float)value);
                break;
            case ValueKind.Double:
                WriteDouble(w, (double)value);
                break;
            case ValueKind.Decimal:
                w.WriteNumberValue((decimal)value);
                break;
            case ValueKind.Element:
                ((JsonElement)value).WriteTo(w);
                break;
            case ValueKind.DateTime or ValueKind.DateTimeOffset:
                // "O" keeps the full precision and the UTC or offset mark, which the RoundtripKind
                // parsing in ReadValue restores.
                w.WriteStringValue(((IFormattable)value).ToString("O", CultureInfo.InvariantCulture));
                break;
            case ValueKind.TimeSpan or ValueKind.Guid:
                // "D" is the hyphenated GUID form and "c" the culture-independent time span form;
                // Guid.Parse and TimeSpan.Parse accept them when reading.
                w.WriteStringValue(((IFormattable)value).ToString(value is Guid ? "D" : "c", CultureInfo.InvariantCulture));
                break;
            case ValueKind.Vector2:
                var v2 = (Vector2)value;
                WriteFloats(w, "xy", v2.X, v2.Y);
                break;
            case ValueKind.Vector3:
                var v3 = (Vector3)value;
                WriteFloats(w, "xyz", v3.X, v3.Y, v3.Z);
                break;
            case ValueKind.Vector4:
                var v4 = (Vector4)value;
                WriteFloats(w, "xyzw", v4.X, v4.Y, v4.Z, v4.W);
                break;
            case ValueKind.Quaternion:
                var q = (Quaternion)value;
                WriteFloats(w, "xyzw", q.X, q.Y, q.Z, q.W);
                break;
            case ValueKind.Color:
                var c = (Color)value;
                WriteFloats(w, "rgba", c.R, c.G, c.B, c.A);
                break;
            case ValueKind.Array:
            case ValueKind.List:
                w.WriteStartArray();
                var element = ElementType(type);
                var i = 0;
                foreach (var item in (IEnumerable)value)
                {
                    // Push and Pop must stay paired around the nested call. When that call throws,
                    // the Pop is skipped, which does no harm because the path's text is already in
                    // the exception.
                    path.Push(i++);
                    Write(w, item, element, path, depth + 1);
                    path.Pop();
                }

                w.WriteEndArray();
                break;
            case ValueKind.Dictionary:
                w.WriteStartObject();
                var valueType = type.GetGenericArguments()[1];
                // The non-generic enumerator yields DictionaryEntry for any key and value types,
                // so no generic code per dictionary type is needed.
                foreach (DictionaryEntry e in (IDictionary)value)
                {
                    var key = KeyToString(e.Key);
                    w.WritePropertyName(key);
                    path.Push(key);
                    Write(w, e.Value, valueType, path, depth + 1);
                    path.Pop();
                }

                w.WriteEndObject();
                break;
            case ValueKind.Record:
                w.WriteStartObject();
                // Fields come base class first. One that holds engine objects still gets its name,
                // followed by the null that the nested Write produces.
                foreach (var f in FieldsOf(type).Ordered)
                {
                    w.WritePropertyName(f.Name);
                    path.Push(f.Name);
                    Write(w, f.GetValue(value), f.FieldType, path, depth + 1);
                    path.Pop();
                }

                w.WriteEndObject();
                break;
            default:
                throw new JsonRecordException(path, $"a value of type {type.Name} cannot be written as JSON");
        }
    }

    /// <summary>An object of one-letter keys, as vectors, quaternions and colours are written.</summary>
    private static void WriteFloats(Utf8JsonWriter w, string names, params ReadOnlySpan<float> values)
    {
        w.WriteStartObject();
        for (var i = 0; i < values.Length; i++)
        {
            // Letter i of names labels value i, so names needs at least as many letters as there
            // are values: "xy" with 1 and 2 gives {"x":1,"y":2}.
            w.WritePropertyName(names.AsSpan(i, 1));
            WriteFloat(w, values[i]);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities and the writer throws on them, so they go out
    /// as the strings ReadDouble recognises.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            w.WriteStringValue(NamedLiteral(value));
        }
    }

    /// <summary>
    /// Kept apart from WriteFloat because widening a float first would print its extra digits: 0.1f
    /// would become 0.10000000149011612.
    /// </summary>
    private static void WriteDouble(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value))
        {
            w.WriteNumberValue(value);
        }
        else
        {
            w.WriteStringValue(NamedLiteral(value));
        }
    }

    /// <summary>
    /// Expects a value that is not finite; any other positive number would also come out as
    /// "Infinity". Widening a float argument to double keeps NaN and the sign of an infinity.
    /// </summary>
    private static string NamedLiteral(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    /// <summary>
    /// The Enum arm must stand before IFormattable, which enums implement too; otherwise the key
    /// would be the member's name instead of its number.
    /// </summary>
    private static string KeyToString(object key) => key switch
    {
        string s => s,
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? "",
    };

    // --- reading ---------------------------------------------------------------------------------

    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T))!;

    public static object? FromJson(string json, Type type)
    {
        // The document is disposed when this returns, so code below it that keeps a JsonElement
        // has to clone it first.
        using var doc = ParseDocument(json);
        return ReadValue(doc.RootElement, type);
    }

    /// <summary>Sets the fields of <paramref name="existing"/> named in the JSON; the others keep their values.
    /// Nested records named in the JSON are read fresh.</summary>
    public static void FromJsonOverwrite(string json, object existing)
    {
        using var doc = ParseDocument(json);
        var path = new JsonPath("$");
        try
        {
            // Works on the caller's object directly and sets one field at a time, so if a later
            // value is refused, the fields set before it keep their new values.
            Populate(doc.RootElement, existing, path, Lenient);
        }
        catch (InvalidOperationException ex)
        {
            throw NotUnicode(path, ex);
        }
    }

    /// <summary>Parses text into a detached element; malformed text raises <see cref="JsonRecordException"/>.</summary>
    public static JsonElement Parse(string json)
    {
        using var doc = ParseDocument(json);
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Creates the path here rather than in the inner overload so that the catch can still read it:
    /// pushes not undone by the exception show where the text failed.
    /// </summary>
    public static object? ReadValue(JsonElement element, Type type)
    {
        var path = new JsonPath("$");
        try
        {
            return ReadValue(element, type, path, Lenient);
        }
        catch (InvalidOperationException ex)
        {
            throw NotUnicode(path, ex);
        }
    }

    /// <summary>The parser takes a lone surrogate escape ("\ud800") in a string or key; reading it as text
    /// fails, and that is a malformed file like any other. The path still points where the read stopped.</summary>
    internal static JsonRecordException NotUnicode(JsonPath path, InvalidOperationException ex) =>
        new(path.ToString(), "text that is not valid Unicode: " + ex.Message, ex);

    private static JsonDocument ParseDocument(string json)
    {
        try
        {
            return JsonDocument.Parse(json, ParseOptions);
        }
        catch (JsonException ex)
        {
            var at = ex.LineNumber.HasValue
                ? $"line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1}"
                : "unknown position";
            var problem = ex.Message;
            // The parser's message ends with its own zero-based position, which would contradict
            // the one computed above, so it is cut off.
            var cut = problem.IndexOf(" LineNumber:", StringComparison.Ordinal);
            throw new JsonRecordException(at, "malformed JSON: " + (cut > 0 ? problem[..cut] : problem), ex);
        }
    }

    /// <summary>
    /// Returns the value boxed, or null, and throws JsonRecordException when the JSON does not fit
    /// the type. Options are passed down unchanged, so strictness and the engine reader apply at
    /// every depth.
    /// </summary>
    internal static object? ReadValue(JsonElement e, Type type, JsonPath path, JsonReadOptions options)
    {
        var kind = KindOf(type);
        // Comes before the null test so that a ReadEngineValue function also receives JSON null
        // and can decide what it means.
        if (kind == ValueKind.Inert)
        {
            return options.ReadEngineValue != null ? options.ReadEngineValue(e, type, path) : null;
        }

        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null is refused for int or Vector3 but accepted for int?, strings, lists and
            // records.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
            {
                throw new JsonRecordException(path, $"null is not a value of type {TypeName(type)}");
            }

            return null;
        }

        switch (kind)
        {
            // Null has been dealt with above, so only the underlying type is left to read; boxing
            // an int gives the same object as boxing an int? that has a value.
            case ValueKind.Nullable:
                return ReadValue(e, Nullable.GetUnderlyingType(type)!, path, options);
            case ValueKind.String:
                return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected(path, "a string", e);
            case ValueKind.Char:
                var cs = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected(path, "a one-letter string", e);
                // Length counts UTF-16 units, so an emoji made of two units is refused, as is the
                // empty string.
                return cs.Length == 1 ? cs[0] : throw Expected(path, "a one-letter string", e);
            case ValueKind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Expected(path, "true or false", e),
                };
            case ValueKind.Signed:
            case ValueKind.Unsigned:
                return ReadInteger(e, type, path);
            case ValueKind.Enum:
                return ReadEnum(e, type, path);
            case ValueKind.Single:
                return (float)ReadDouble(e, path, single: true);
            case ValueKind.Double:
                return ReadDouble(e, path, single: false);
            case ValueKind.Decimal:
                return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var dec) ? dec : throw Expected(path, "a number", e);
            case ValueKind.DateTime:
                return ParseText(e, path, "an ISO date and time", s => DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
            case ValueKind.DateTimeOffset:
                return ParseText(e, path, "an ISO date and time", s => DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
            case ValueKind.TimeSpan:
                return ParseText(e, path, "a time span", s => TimeSpan.Parse(s, CultureInfo.InvariantCulture));
            case ValueKind.Guid:
                return ParseText(e, path, "a GUID", s => Guid.Parse(s));
            case ValueKind.Vector2:
                var f2 = ReadFloats(e, path, "xy", 0f);
                return new Vector2(f2[0], f2[1]);
            case ValueKind.Vector3:
                var f3 = ReadFloats(e, path, "xyz", 0f);
                return new Vector3(f3[0], f3[1], f3[2]);
            case ValueKind.Vector4:
                var f4 = ReadFloats(e, path, "xyzw", 0f);
                return new Vector4(f4[0], f4[1], f4[2], f4[3]);
            case ValueKind.Quaternion:
                // A missing w reads as 1, so {} gives the identity rotation (0,0,0,1). The colour
                // case below does the same for a, making {"r":1} an opaque red.
                var fq = ReadFloats(e, path, "xyzw", 0f, lastDefault: 1f);
                return new Quaternion(fq[0], fq[1], fq[2], fq[3]);
            case ValueKind.Color:
                var fc = ReadFloats(e, path, "rgba", 0f, lastDefault: 1f);
                return new Color(fc[0], fc[1], fc[2], fc[3]);
            case ValueKind.Array:
                return ReadArray(e, type, path, options);
            case ValueKind.List:
                return ReadList(e, type, path, options);
            case ValueKind.Dictionary:
                return ReadDictionary(e, type, path, options);
            case ValueKind.Object:
                return ReadLoose(e);
            case ValueKind.Element:
                // The clone stays usable after the document it came from is disposed.
                return e.Clone();
            case ValueKind.Record:
                if (type.IsAbstract || type.IsInterface)
                {
                    throw new JsonRecordException(path, $"{TypeName(type)} is abstract and cannot be read");
                }

                object record;
                // Creation runs the record's field initialisers, which supply the values for keys
                // the JSON leaves out. If the constructor itself throws, the exception arrives
                // wrapped in TargetInvocationException, and GetBaseException brings out the real
                // message.
                try
                {
                    record = Activator.CreateInstance(type)!;
                }
                catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException or MemberAccessException)
                {
                    throw new JsonRecordException(path, $"{TypeName(type)} cannot be created: {ex.GetBaseException().Message}");
                }

                // A struct record stays boxed in the object variable, so the fields are set on
                // that box and not on a copy that would be lost.
                Populate(e, record, path, options);
                return record;
            default:
                throw new JsonRecordException(path, $"fields of type {TypeName(type)} cannot be read from JSON");
        }
    }

    /// <summary>
    /// Sets those fields of the target that the JSON names and leaves the rest alone. A struct has
    /// to be passed boxed, and when a key is repeated the last one wins.
    /// </summary>
    internal static void Populate(JsonElement e, object target, JsonPath path, JsonReadOptions options)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(path, "an object", e);
        }

        // Uses the target's runtime type, so fields of a derived class are found even when the
        // caller knows it only as a base class or object.
        var fields = options.FieldsOf(target.GetType());
        var expected = 0;
        foreach (var p in e.EnumerateObject())
        {
            // Names are matched as UTF-8, the one after the last match first: records keep their fields' order.
            var at = fields.IndexOf(p, expected);
            if (at < 0)
            {
                // A strict read stops at the first unknown key; the name is pushed first so that
                // the path ends in it. A lenient read skips the key and its value.
                if (options.Strict)
                {
                    path.Push(p.Name);
                    throw new JsonRecordException(path, $"unknown field '{p.Name}' on {target.GetType().Name}");
                }

                continue;
            }

            // For fields a, b, c written in that order, the hint is 0, 1, 2 and each name matches
            // at the first comparison. After the last field it equals the field count, which
            // IndexOf wraps round to 0.
            expected = at + 1;
            var f = fields.Ordered[at];
            // Without an engine reader such fields are left as they are, not set to null, so an
            // overwrite keeps the references the object already holds.
            if (options.ReadEngineValue != null || !HoldsEngineObjects(f.FieldType))
            {
                path.Push(f.Name);
                f.SetValue(target, ReadValue(p.Value, f.FieldType, path, options));
                path.Pop();
            }
        }
    }

    /// <summary>
    /// The result is boxed as exactly the requested type, because setting a field or array element
    /// by reflection does not narrow a long to a short.
    /// </summary>
    private static object ReadInteger(JsonElement e, Type type, JsonPath path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw Expected(path, "a whole number", e);
        }

        // The common int and long values return here without the decimal detour. A failure is not
        // final: 1.0 fails TryGetInt32 but is accepted below as 1.
        if (type == typeof(int) && e.TryGetInt32(out var i))
        {
            return i;
        }

        if (type == typeof(long) && e.TryGetInt64(out var l))
        {
            return l;
        }

        // other widths, and whole numbers written as 1.0 or 1e3, go through decimal, which holds every 64-bit value exactly
        if (!e.TryGetDecimal(out var d) || d != decimal.Truncate(d))
        {
            throw new JsonRecordException(path, $"{e.GetRawText()} is not a whole number that fits {TypeName(type)}");
        }

        try
        {
            // ChangeType checks the range: 1e3 becomes 1000 for an int, while 300 for a byte
            // overflows and is reported as out of range. 1.5 was already refused above, so no
            // rounding happens here.
            return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new JsonRecordException(path, $"{e.GetRawText()} is out of range for {TypeName(type)}");
        }
    }

    private static object ReadEnum(JsonElement e, Type type, JsonPath path)
    {
        // TryParse alone would accept digits such as "99" for a member that does not exist;
        // IsDefined refuses them. Case is ignored in names.
        if (e.ValueKind == JsonValueKind.String)
        {
            // designers may write the name in scene files; saves hold numbers
            return Enum.TryParse(type, e.GetString(), true, out var named) && Enum.IsDefined(type, named!)
                ? named!
                : throw new JsonRecordException(path, $"'{e.GetString()}' is not a value of {type.Name}");
        }

        // A number is checked only against the underlying type's range, so one without a named
        // member, such as a combination of flags, is kept.
        return Enum.ToObject(type, ReadInteger(e, Enum.GetUnderlyingType(type), path));
    }

    /// <summary>
    /// Serves both widths. With single set, the value is parsed and range-checked as a float, and
    /// the caller's cast back from double loses nothing.
    /// </summary>
    private static double ReadDouble(JsonElement e, JsonPath path, bool single)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The finite test is needed because parsing an oversized number can succeed with
            // infinity. 1e39 is therefore refused for a float but accepted for a double.
            if (single && e.TryGetSingle(out var f) && float.IsFinite(f))
            {
                return f;
            }

            if (!single && e.TryGetDouble(out var d) && double.IsFinite(d))
            {
                return d;
            }

            throw new JsonRecordException(path, $"{e.GetRawText()} is out of range for {(single ? "Single" : "Double")}");
        }

        if (e.ValueKind == JsonValueKind.String)
        {
            // The spelling must match exactly, case included; other strings, even "1.5", fall
            // through to the error below.
            switch (e.GetString())
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }

        throw Expected(path, "a number", e);
    }

    /// <summary>
    /// Reads either {"x":1,"y":2} or [1,2] into an array with one slot per letter of names. Slots
    /// start at fill, and lastDefault, when given, replaces the start value of the last one.
    /// </summary>
    private static float[] ReadFloats(JsonElement e, JsonPath path, string names, float fill, float? lastDefault = null)
    {
        var result = new float[names.Length];
        Array.Fill(result, fill);
        if (lastDefault.HasValue)
        {
            result[^1] = lastDefault.Value;
        }

        if (e.ValueKind == JsonValueKind.Array)
        {
            var n = e.GetArrayLength();
            // Only a type with lastDefault may leave out its last number: [1,0,0] is a colour with
            // alpha 1, while a Vector3 needs exactly three.
            if (n > names.Length || n < names.Length - (lastDefault.HasValue ? 1 : 0))
            {
                throw Expected(path, Shape(names), e);
            }

            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                path.Push(i);
                result[i] = (float)ReadDouble(item, path, single: true);
                path.Pop();
                i++;
            }

            return result;
        }

        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(path, Shape(names), e);
        }

        // Declared outside the loop because stack memory is released only when the method returns;
        // the one byte is overwritten for each comparison.
        Span<byte> letter = stackalloc byte[1];
        foreach (var p in e.EnumerateObject())
        {
            // A letter missing from the object keeps its start value, so {"x":1} as a Vector3 is
            // (1,0,0). Keys that match no letter are ignored, even under strict options.
            for (var at = 0; at < names.Length; at++)
            {
                letter[0] = (byte)names[at];
                if (p.NameEquals(letter))
                {
                    path.Push(Letters[names[at]]);
                    result[at] = (float)ReadDouble(p.Value, path, single: true);
                    path.Pop();
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>One-letter texts for the ASCII letters, so naming a vector's part in a path allocates nothing.</summary>
    private static readonly string[] Letters = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private static string Shape(string names) => "an object {" + string.Join(",", names.ToCharArray()) + "} or an array of numbers";

    /// <summary>
    /// Text that cannot be parsed and a value that is not a string end in the same error: the catch
    /// is empty so that both reach the throw at the end, which quotes what was found.
    /// </summary>
    private static object ParseText(JsonElement e, JsonPath path, string what, Func<string, object> parse)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try
            {
                return parse(e.GetString()!);
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
            }
        }

        throw Expected(path, what, e);
    }

    private static Array ReadArray(JsonElement e, Type type, JsonPath path, JsonReadOptions options)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(path, "an array", e);
        }

        var element = type.GetElementType()!;
        // The length is known in advance, so the array is made at its final size. An empty JSON
        // array gives an empty array, not null.
        var array = Array.CreateInstance(element, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            path.Push(i);
            array.SetValue(ReadValue(item, element, path, options), i);
            path.Pop();
            i++;
        }

        return array;
    }

    private static IList ReadList(JsonElement e, Type type, JsonPath path, JsonReadOptions options)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected(path, "an array", e);
        }

        var element = ElementType(type);
        // Creates the declared type itself, so a List subclass stays that subclass. Classify has
        // already made sure of a public parameterless constructor and of IList.
        var list = (IList)Activator.CreateInstance(type)!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            path.Push(i++);
            list.Add(ReadValue(item, element, path, options));
            path.Pop();
        }

        return list;
    }

    private static IDictionary ReadDictionary(JsonElement e, Type type, JsonPath path, JsonReadOptions options)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Expected(path, "an object", e);
        }

        var args = type.GetGenericArguments();
        var dict = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var p in e.EnumerateObject())
        {
            path.Push(p.Name);
            // The path gets the raw key text before it is parsed, so a bad key is named in the
            // error's path as well.
            var key = args[0] == typeof(string) ? p.Name : ParseKey(p.Name, args[0], path);
            // The indexer lets a later entry replace an earlier one, where Add would throw.
            // Different texts can meet in one key, such as an enum member's name and its number.
            dict[key] = ReadValue(p.Value, args[1], path, options);
            path.Pop();
        }

        return dict;
    }

    private static object ParseKey(string text, Type type, JsonPath path)
    {
        // Accepts the member's name in any case as well as the number that KeyToString writes.
        if (type.IsEnum && Enum.TryParse(type, text, true, out var named))
        {
            return named!;
        }

        // Only digits with an optional leading sign pass, so "1.5", "1e3" and " 1" are refused.
        // "-5" for a byte key parses but overflows below and ends in the same error.
        if (decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var d))
        {
            try
            {
                return type.IsEnum
                    ? Enum.ToObject(type, Convert.ChangeType(d, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture))
                    : Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
            }
        }

        throw new JsonRecordException(path, $"'{text}' is not a key of type {TypeName(type)}");
    }

    /// <summary>A value for a field typed <c>object</c>: strings, booleans, whole numbers as long, others as double.</summary>
    private static object? ReadLoose(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        JsonValueKind.Null => null,
        _ => e.Clone(),
    };

    /// <summary>
    /// Builds the exception without throwing it, so callers can put it in a throw expression. A
    /// typical text is "expected an array, found the number 5".
    /// </summary>
    private static JsonRecordException Expected(JsonPath path, string what, JsonElement got) =>
        new(path, $"expected {what}, found {Describe(got)}");

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the string \"" + e.GetString() + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Names types in messages roughly as C# writes them: the arity mark is cut off and arguments
    /// are named recursively, so a list of nullable ints is "List&lt;Int32?&gt;".
    /// </summary>
    internal static string TypeName(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } u)
        {
            return TypeName(u) + "?";
        }

        if (!t.IsGenericType)
        {
            return t.Name;
        }

        var name = t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)];
        return name + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
    }

    // --- types ---------------------------------------------------------------------------------

    /// <summary>Whether a field of this type holds engine objects (itself, or as the elements of an array, list
    /// or dictionary): records write it as null and never read it.</summary>
    public static bool HoldsEngineObjects(Type type) => EngineHolders.GetOrAdd(type, static t => KindOf(t) switch
    {
        ValueKind.Inert => true,
        ValueKind.Array or ValueKind.List => HoldsEngineObjects(ElementType(t)),
        ValueKind.Dictionary => HoldsEngineObjects(t.GetGenericArguments()[1]),
        _ => false,
    });

    /// <summary>The public instance fields of a record type, base class fields first.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOfRecord(Type type) => FieldsOf(type).Ordered;

    /// <summary>
    /// Chooses what counts as a record's field: public and not marked [NonSerialized]. The
    /// collected result is cached, so the reflection work is not repeated for each record.
    /// </summary>
    internal static RecordFields FieldsOf(Type type) =>
        PublicFields.GetOrAdd(type, static t => RecordFields.Collect(t, static f => f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute))));

    /// <summary>The element type of an array or list.</summary>
    internal static Type ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType()!;
        }

        // Asks the IList<T> interface instead of taking the type's first generic argument, which
        // in a list subclass need not be the element type.
        foreach (var i in type.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))
            {
                return i.GetGenericArguments()[0];
            }
        }

        // A list that is only a non-generic IList gives object, so its elements are read by their
        // JSON kind in ReadLoose.
        return typeof(object);
    }

    internal static bool IsSequence(Type type) => KindOf(type) is ValueKind.Array or ValueKind.List;

    internal static bool IsRecord(Type type) => KindOf(type) == ValueKind.Record;

    private static ValueKind KindOf(Type type) => Kinds.GetOrAdd(type, Classify);

    /// <summary>
    /// The order of the tests matters, because many types would satisfy a later one too. A type
    /// that passes none of them is taken for a record.
    /// </summary>
    private static ValueKind Classify(Type t)
    {
        // Stands first so that components and other engine classes are not taken for records,
        // which would write out their fields and whatever those refer to.
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform) || typeof(ISharedAsset).IsAssignableFrom(t)
            || typeof(Delegate).IsAssignableFrom(t) || typeof(SceneEventBase).IsAssignableFrom(t)
            || typeof(MemberInfo).IsAssignableFrom(t))
        {
            return ValueKind.Inert;
        }

        if (Nullable.GetUnderlyingType(t) != null)
        {
            return ValueKind.Nullable;
        }

        // Must precede the type code switch: GetTypeCode reports an enum as its underlying
        // integer, and it would be read without its names.
        if (t.IsEnum)
        {
            return ValueKind.Enum;
        }

        switch (Type.GetTypeCode(t))
        {
            case TypeCode.String:
                return ValueKind.String;
            case TypeCode.Boolean:
                return ValueKind.Bool;
            case TypeCode.Char:
                return ValueKind.Char;
            case TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64:
                return ValueKind.Signed;
            case TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64:
                return ValueKind.Unsigned;
            case TypeCode.Single:
                return ValueKind.Single;
            case TypeCode.Double:
                return ValueKind.Double;
            case TypeCode.Decimal:
                return ValueKind.Decimal;
            case TypeCode.DateTime:
                return ValueKind.DateTime;
        }

        // Object lives in the System namespace, so without this test it would reach the System
        // check below and be unsupported.
        if (t == typeof(object))
        {
            return ValueKind.Object;
        }

        // Most of these live in System namespaces too and would be refused below. Color is listed
        // so that it gets the r, g, b, a form with its default alpha.
        var known = t == typeof(Vector3) ? ValueKind.Vector3
            : t == typeof(Vector2) ? ValueKind.Vector2
            : t == typeof(Quaternion) ? ValueKind.Quaternion
            : t == typeof(Color) ? ValueKind.Color
            : t == typeof(Vector4) ? ValueKind.Vector4
            : t == typeof(DateTimeOffset) ? ValueKind.DateTimeOffset
            : t == typeof(TimeSpan) ? ValueKind.TimeSpan
            : t == typeof(Guid) ? ValueKind.Guid
            : t == typeof(JsonElement) ? ValueKind.Element
            : ValueKind.Unsupported;
        if (known != ValueKind.Unsupported)
        {
            return known;
        }

        if (t.IsArray)
        {
            // ReadArray fills by a single index, so arrays of two or more dimensions are not
            // supported.
            return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        }

        // Reading creates the collection through its parameterless constructor. Interfaces such as
        // IList<int> have none, so they pass on to the System check and end as unsupported.
        if (t.IsGenericType && t.GetConstructor(Type.EmptyTypes) != null)
        {
            if (typeof(IDictionary).IsAssignableFrom(t) && t.GetGenericArguments().Length == 2)
            {
                var key = t.GetGenericArguments()[0];
                // The type codes from SByte to UInt64 are the eight integer types, which ParseKey
                // can convert; bool, char and floating-point keys fall outside the range.
                return key == typeof(string) || key.IsEnum || Type.GetTypeCode(key) is >= TypeCode.SByte and <= TypeCode.UInt64
                    ? ValueKind.Dictionary
                    : ValueKind.Unsupported;
            }

            if (typeof(IList).IsAssignableFrom(t))
            {
                return ValueKind.List;
            }
        }

        // Refuses framework types not handled above, HashSet<T> for one, so that they are not
        // written out through their fields like a record.
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false))
        {
            return ValueKind.Unsupported;
        }

        // Abstract classes and interfaces can get here as well. They are writable, since Write
        // goes by the runtime type, but ReadValue refuses to create them.
        return ValueKind.Record;
    }

    private enum ValueKind
    {
        Unsupported,
        /// <summary>
        /// Engine objects, delegates and reflection members: written as null, and read only through
        /// JsonReadOptions.ReadEngineValue.
        /// </summary>
        Inert,
        Nullable,
        String,
        Char,
        Bool,
        Signed,
        Unsigned,
        Enum,
        Single,
        Double,
        Decimal,
        DateTime,
        DateTimeOffset,
        TimeSpan,
        Guid,
        Vector2,
        Vector3,
        Vector4,
        Quaternion,
        Color,
        Array,
        List,
        Dictionary,
        /// <summary>
        /// Matters for reading, where the declared type is all there is; when writing, a field
        /// typed object is classified by the value inside it.
        /// </summary>
        Object,
        Element,
        Record,
    }
}

/// <summary>The fields of a record type in declaration order, base class first, and by name.</summary>
internal sealed class RecordFields
{
    private RecordFields(FieldInfo[] ordered)
    {
        ByName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in ordered)
        {
            ByName[f.Name] = f; // a field hiding a base field of the same name wins
        }

        // Drops the hidden base fields, so a name is written only once. If a base and a derived
        // class both declare hp, only the derived one stays, at its place among the derived
        // fields.
        Ordered = ordered.Where(f => ByName[f.Name] == f).ToArray();
        utf8Names = Ordered.Select(f => System.Text.Encoding.UTF8.GetBytes(f.Name)).ToArray();
    }

    /// <summary>
    /// Runs parallel to Ordered, so an index found here is valid there. The bytes are encoded once
    /// because JSON names are compared as UTF-8.
    /// </summary>
    private readonly byte[][] utf8Names;

    public FieldInfo[] Ordered { get; }

    public Dictionary<string, FieldInfo> ByName { get; }

    /// <summary>Index in <see cref="Ordered"/> of the field the property names, trying <paramref name="first"/>
    /// before the others; −1 for none. No name is allocated.</summary>
    public int IndexOf(JsonProperty property, int first)
    {
        // Starts at the hint and wraps round: with three fields and first 2, the order is 2, 0, 1.
        // A type without fields skips the loop, so the remainder by zero is not reached.
        for (var i = 0; i < utf8Names.Length; i++)
        {
            var at = (first + i) % utf8Names.Length;
            if (property.NameEquals(utf8Names[at]))
            {
                return at;
            }
        }

        return -1;
    }

    /// <summary>
    /// Gathers the fields of the type and its bases that the filter accepts. Non-public fields are
    /// offered too, so a caller's filter can admit them.
    /// </summary>
    public static RecordFields Collect(Type type, Func<FieldInfo, bool> include)
    {
        var chain = new List<Type>();
        // The walk ends at EngineObject, so fields declared there or above are not offered to the
        // filter.
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType) && t != typeof(EngineObject); t = t.BaseType)
        {
            chain.Add(t);
        }

        // The walk went from derived to base; reversing puts base fields first, which also lets a
        // derived field replace a base one of the same name in ByName.
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // metadata order is declaration order
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.MetadataToken))
            {
                if (include(f))
                {
                    list.Add(f);
                }
            }
        }

        return new RecordFields(list.ToArray());
    }
}

/// <summary>How a read treats unknown keys and engine-object fields; the scene loader reads strictly and
/// resolves references, records read leniently and skip them.</summary>
internal sealed class JsonReadOptions
{
    /// <summary>
    /// When true, Populate throws on a key that names no field; when false, it skips the key.
    /// </summary>
    public bool Strict { get; init; }

    /// <summary>
    /// Decides which fields a read may set. Populate calls it for every object it fills, so a
    /// replacement should cache its results as the default does.
    /// </summary>
    public Func<Type, RecordFields> FieldsOf { get; init; } = JsonRecords.FieldsOf;

    /// <summary>Reads a value for a field holding an engine object; null skips such fields.</summary>
    public Func<JsonElement, Type, JsonPath, object?>? ReadEngineValue { get; init; }
}
