/*
 * Turns a world record into JSON and back with hand-written code for each record type, where the
 * Write and Read methods mirror each other. Writing goes through one Utf8JsonWriter that is
 * flushed as it fills. Reading goes forward with a Utf8JsonReader over a TextWindow, which holds
 * either the whole text or a moving piece of a stream. ReadWorld works in steps: when the window
 * ends inside a step, WindowEnded is thrown, the window is refilled and the step is repeated.
 * InSync decides once, for both directions, whether this code or the reflection-based JsonRecords
 * does the work.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tidewrack.Engine;
using Tidewrack.Game.Core;

namespace Tidewrack.Game.World;

/// <summary>The world record written and read field by field: the same JSON as <see cref="JsonRecords"/> gives,
/// without reflection, because a full island holds tens of thousands of object records. Whenever the record types
/// no longer match the key lists below it falls back to <see cref="JsonRecords"/>, so the format stays right.</summary>
public static class CWorldRecordCodec
{
    /// <summary>
    /// This list and the others only feed the InSync check; the keys written come from K and the
    /// order from the Write methods. A new field therefore needs its name here, an entry in K, a
    /// line in the Write method and a case in the Read method. Once the list matches again nothing
    /// checks the other three, and a forgotten one loses the field. The lists must stay above
    /// InSync, because static initializers run in textual order.
    /// </summary>
    private static readonly string[] WorldKeys =
    {
        "worldSize", "playerPosition", "cells", "monumentsObjects", "version", "monumentDetaches", "interiorsDetaches",
        "questDialoguesStartStory", "isInHouse", "currentExitPoint", "currentDayTime", "weatherCurrent", "isOnRaft",
        "timeFromGameStart", "currentWorldID",
    };

    private static readonly string[] CellKeys = { "isActive", "monumentOccupied", "discovered", "x", "y", "cellType", "objects" };

    /// <summary>
    /// Includes the fields that are only ever written as null, because the check compares all
    /// fields of the record type.
    /// </summary>
    private static readonly string[] ObjectKeys =
    {
        "type", "prefab", "prefabName", "worldObject", "parameters", "cellTypeIndex", "poolSize", "poolResizedSize",
        "spawnChance", "recolorNeeded", "monumentsMaxCount", "position", "rotation", "pool", "poolLocation",
    };

    /// <summary>
    /// The spelling of these names is the spelling in saved files, so correcting one would make the
    /// old key unknown to the reader.
    /// </summary>
    private static readonly string[] ParameterKeys =
    {
        "destroyNeeded", "replaceNeeded", "health", "type", "creatureType", "creatureNoise", "ItemsContentById",
        "floatVarible02", "floatVarible03", "intVarible01", "intVarible02", "intVarible03", "stringVarible01",
        "stringVarible02", "time", "boolVarible01", "boolVarible02", "armed", "textNote", "debugString", "movementType",
        "currentAttackType", "currentWeaponType",
    };

    /// <summary>
    /// 65,536 bytes waiting in the writer before WriteList passes them on to the stream.
    /// </summary>
    private const int FlushBytes = 1 << 16;

    /// <summary>
    /// Long enough for the record keys, so that decoding a key normally allocates nothing.
    /// </summary>
    private const int TextBufferChars = 64;

    /// <summary>
    /// One buffer per thread, created on first use by Text. Each call of Text overwrites it, so a
    /// span taken from it must be used up before the next key or quoted number is read.
    /// </summary>
    [ThreadStatic]
    private static char[]? textBuffer;

    /// <summary>Template names met by the load running on this thread.</summary>
    [ThreadStatic]
    private static Dictionary<string, string>? templateNames;

    /// <summary>
    /// The fields of one row of ItemsContentById.
    /// </summary>
    private static readonly string[] RowKeys = { "id", "count", "durability", "repairsDone" };

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// More lenient than the writer needs: trailing commas and comments are accepted. The depth
    /// limit is raised above the reader's default of 64.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    /// <summary>The record types still have exactly the fields this codec writes.</summary>
    public static bool InSync { get; } =
        Matches(typeof(CWorldJSON), WorldKeys) && Matches(typeof(CWorldCell), CellKeys) && Matches(typeof(CWorldGameObject), ObjectKeys)
        && Matches(typeof(CWorldObjectBaseParameters), ParameterKeys) && Matches(typeof(BIITemShort), RowKeys);

    /// <summary>
    /// Order counts as well as names, so two swapped fields already send everything to JsonRecords.
    /// </summary>
    private static bool Matches(Type type, string[] keys) => JsonRecords.FieldsOfRecord(type).Select(f => f.Name).SequenceEqual(keys);

    /// <summary>The record's compact JSON. The pool location of an object record (its catalog template, re-linked
    /// by name on load) is written as null.</summary>
    public static string Write(CWorldJSON record)
    {
        using var buffer = new MemoryStream();
        WriteTo(buffer, record);
        // GetBuffer avoids a copy of the text, but the array can be longer than what was written,
        // so the length must come from the stream. WriteTo has disposed its writer by now, which
        // means that everything has been flushed into the buffer.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The same JSON as UTF-8 straight into a stream (an archive entry).</summary>
    public static void WriteTo(Stream stream, CWorldJSON record)
    {
        // Disposing the writer flushes what is still pending and leaves the stream open for the
        // caller.
        using var w = new Utf8JsonWriter(stream, WriterOptions);
        if (InSync)
        {
            WriteWorld(w, record);
        }
        else
        {
            JsonRecords.WriteValue(w, record, typeof(CWorldJSON));
        }
    }

    /// <summary>Reads a world record; malformed text raises <see cref="JsonRecordException"/>.</summary>
    public static CWorldJSON Read(string json) => Read(Encoding.UTF8.GetBytes(json));

    /// <summary>Reads a world record from UTF-8 without byte order mark.</summary>
    public static CWorldJSON Read(ReadOnlyMemory<byte> utf8)
    {
        // JsonRecords takes a string, so the fallback decodes the whole text at once.
        if (!InSync)
        {
            return JsonRecords.FromJson<CWorldJSON>(Encoding.UTF8.GetString(utf8.Span));
        }

        // This window is final from the start, so reading never asks for more and a text that
        // breaks off is an error.
        using var text = new TextWindow(utf8);
        return Read(text);
    }

    /// <summary>Reads a world record from a UTF-8 stream (a leading byte order mark is skipped), holding only a
    /// window of it in memory: a whole island is over 20 MB of text.</summary>
    public static CWorldJSON Read(Stream utf8)
    {
        if (!InSync)
        {
            // The StreamReader drops a leading byte order mark itself, as TextWindow does on the
            // other path.
            using var reader = new StreamReader(utf8, Encoding.UTF8);
            return JsonRecords.FromJson<CWorldJSON>(reader.ReadToEnd());
        }

        using var text = new TextWindow(utf8);
        return Read(text);
    }

    /// <summary>
    /// Wraps one load: it sets up the shared template names, runs ReadWorld and turns the errors of
    /// the reader and the parsers into JsonRecordException. WindowEnded is not in the filter,
    /// because ReadWorld handles it.
    /// </summary>
    private static CWorldJSON Read(TextWindow text)
    {
        var r = text.Reader();
        templateNames = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            return ReadWorld(text, ref r);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // The reader counts from the start of its window, so the bytes before the window are
            // added: Offset 1,000,000 and 250 consumed give byte 1,000,250. This works because
            // ReadWorld replaces r through the ref whenever the window moves.
            throw new JsonRecordException("$", $"byte {text.Offset + r.BytesConsumed}: {ex.Message}", ex);
        }
        finally
        {
            // A thread-static field lives as long as its thread, so the names would otherwise stay
            // in memory after the load.
            templateNames = null;
        }
    }

    // --- writing ---------------------------------------------------------------------------------

    private static void WriteWorld(Utf8JsonWriter w, CWorldJSON r)
    {
        // The calls follow the order of WorldKeys, which is the key order of the file.
        w.WriteStartObject();
        w.WriteNumber(K.worldSize, r.worldSize);
        WriteVector(w, K.playerPosition, r.playerPosition);
        WriteList(w, K.cells, r.cells, WriteCell);
        WriteList(w, K.monumentsObjects, r.monumentsObjects, WriteObject);
        WriteString(w, K.version, r.version);
        WriteList(w, K.monumentDetaches, r.monumentDetaches, WriteParameters);
        WriteList(w, K.interiorsDetaches, r.interiorsDetaches, WriteParameters);
        w.WritePropertyName(K.questDialoguesStartStory);
        // The plain string list is left to JsonRecords here and in ReadWorldValue, so both
        // directions agree on its form.
        JsonRecords.WriteValue(w, r.questDialoguesStartStory, typeof(List<string>));
        w.WriteBoolean(K.isInHouse, r.isInHouse);
        WriteVector(w, K.currentExitPoint, r.currentExitPoint);
        WriteFloat(w, K.currentDayTime, r.currentDayTime);
        // Enums are stored by number, so renumbering a member changes the meaning of existing
        // saves.
        w.WriteNumber(K.weatherCurrent, (int)r.weatherCurrent);
        w.WriteBoolean(K.isOnRaft, r.isOnRaft);
        WriteFloat(w, K.timeFromGameStart, r.timeFromGameStart);
        w.WriteNumber(K.currentWorldID, r.currentWorldID);
        w.WriteEndObject();
    }

    private static void WriteCell(Utf8JsonWriter w, CWorldCell c)
    {
        w.WriteStartObject();
        w.WriteBoolean(K.isActive, c.isActive);
        w.WriteBoolean(K.monumentOccupied, c.monumentOccupied);
        w.WriteBoolean(K.discovered, c.discovered);
        w.WriteNumber(K.x, c.x);
        w.WriteNumber(K.y, c.y);
        WriteFloat(w, K.cellType, c.cellType);
        WriteList(w, K.objects, c.objects, WriteObject);
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, CWorldGameObject o)
    {
        w.WriteStartObject();
        w.WriteNumber(K.type_, (int)o.type);
        // The prefab, live object and pools are references to run-time objects and cannot be
        // saved. Their keys are still written, as null, to keep the key sequence complete;
        // prefabName is what identifies the template on load.
        w.WriteNull(K.prefab);
        WriteString(w, K.prefabName, o.prefabName);
        w.WriteNull(K.worldObject);
        w.WritePropertyName(K.parameters);
        if (o.parameters == null)
        {
            w.WriteNullValue();
        }
        else
        {
            WriteParameters(w, o.parameters);
        }

        WriteFloat(w, K.cellTypeIndex, o.cellTypeIndex);
        w.WriteNumber(K.poolSize, o.poolSize);
        w.WriteNumber(K.poolResizedSize, o.poolResizedSize);
        WriteFloat(w, K.spawnChance, o.spawnChance);
        w.WriteBoolean(K.recolorNeeded, o.recolorNeeded);
        w.WriteNumber(K.monumentsMaxCount, o.monumentsMaxCount);
        WriteVector(w, K.position, o.position);
        w.WritePropertyName(K.rotation);
        // Written out here because WriteVector stops at z and a rotation has a fourth part.
        w.WriteStartObject();
        WriteFloat(w, K.x, o.rotation.X);
        WriteFloat(w, K.y, o.rotation.Y);
        WriteFloat(w, K.z, o.rotation.Z);
        WriteFloat(w, K.w, o.rotation.W);
        w.WriteEndObject();
        w.WriteNull(K.pool);
        w.WriteNull(K.poolLocation);
        w.WriteEndObject();
    }

    private static void WriteParameters(Utf8JsonWriter w, CWorldObjectBaseParameters p)
    {
        w.WriteStartObject();
        w.WriteBoolean(K.destroyNeeded, p.destroyNeeded);
        w.WriteBoolean(K.replaceNeeded, p.replaceNeeded);
        WriteFloat(w, K.health, p.health);
        w.WriteNumber(K.type_, p.type);
        w.WriteNumber(K.creatureType, p.creatureType);
        w.WriteNumber(K.creatureNoise, p.creatureNoise);
        // ItemsContentById is an array and the other collections are lists; WriteList takes both
        // through IReadOnlyList.
        WriteList(w, K.ItemsContentById, p.ItemsContentById, WriteRow);
        WriteFloat(w, K.floatVarible02, p.floatVarible02);
        WriteFloat(w, K.floatVarible03, p.floatVarible03);
        w.WriteNumber(K.intVarible01, p.intVarible01);
        w.WriteNumber(K.intVarible02, p.intVarible02);
        w.WriteNumber(K.intVarible03, p.intVarible03);
        WriteString(w, K.stringVarible01, p.stringVarible01);
        WriteString(w, K.stringVarible02, p.stringVarible02);
        WriteFloat(w, K.time, p.time);
        w.WriteBoolean(K.boolVarible01, p.boolVarible01);
        w.WriteBoolean(K.boolVarible02, p.boolVarible02);
        w.WriteBoolean(K.armed, p.armed);
        WriteString(w, K.textNote, p.textNote);
        WriteString(w, K.debugString, p.debugString);
        w.WriteNumber(K.movementType, (int)p.movementType);
        w.WriteNumber(K.currentAttackType, (int)p.currentAttackType);
        w.WriteNumber(K.currentWeaponType, (int)p.currentWeaponType);
        w.WriteEndObject();
    }

    private static void WriteRow(Utf8JsonWriter w, BIITemShort row)
    {
        w.WriteStartObject();
        w.WriteNumber(K.id, row.id);
        w.WriteNumber(K.count, row.count);
        WriteFloat(w, K.durability, row.durability);
        w.WriteNumber(K.repairsDone, row.repairsDone);
        w.WriteEndObject();
    }

    /// <summary>
    /// A null list becomes null and an empty one [], so the reader can tell them apart. A null item
    /// is written as null, but NextItem passes over it, so a list of three with one null comes back
    /// with two.
    /// </summary>
    private static void WriteList<T>(Utf8JsonWriter w, JsonEncodedText name, IReadOnlyList<T>? items, Action<Utf8JsonWriter, T> write)
        where T : class
    {
        w.WritePropertyName(name);
        if (items == null)
        {
            w.WriteNullValue();
            return;
        }

        w.WriteStartArray();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                write(w, item);
            }
            else
            {
                w.WriteNullValue();
            }

            // The writer keeps everything until flushed; a whole island would sit in one growing buffer.
            if (w.BytesPending > FlushBytes)
            {
                // The check runs after each item, in nested lists too, so a cell with many objects
                // is flushed before the cell is complete. The buffer can pass the limit by about
                // one item.
                w.Flush();
            }
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Keeps null distinct from the empty string; whether the difference survives loading depends
    /// on the field, as several readers turn null into an empty string.
    /// </summary>
    private static void WriteString(Utf8JsonWriter w, JsonEncodedText name, string? value)
    {
        if (value == null)
        {
            w.WriteNull(name);
        }
        else
        {
            w.WriteString(name, value);
        }
    }

    private static void WriteVector(Utf8JsonWriter w, JsonEncodedText name, Vector3 v)
    {
        w.WritePropertyName(name);
        w.WriteStartObject();
        WriteFloat(w, K.x, v.X);
        WriteFloat(w, K.y, v.Y);
        WriteFloat(w, K.z, v.Z);
        w.WriteEndObject();
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities and the writer throws on them, so they are
    /// written as strings, which ReadFloat turns back.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, JsonEncodedText name, float value)
    {
        if (float.IsFinite(value))
        {
            w.WriteNumber(name, value);
        }
        else
        {
            // NaN is tested first, because it would fail value > 0 and come out as -Infinity.
            w.WriteString(name, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    // --- reading ---------------------------------------------------------------------------------

    /// <summary>The record key by key and its cells one by one. Each is a step of its own: when the window ends
    /// inside one, that step is read again from its start in a window moved on to it.</summary>
    private static CWorldJSON ReadWorld(TextWindow text, ref Utf8JsonReader r)
    {
        // Keys missing from the text leave the defaults of the new record in place, for example
        // currentDayTime 5.
        var world = new CWorldJSON();
        // Together with cells this is the position in the text between steps: before the opening
        // brace, inside the cell array (cells not null) or between keys of the root object.
        var started = false;
        List<CWorldCell>? cells = null;
        while (true)
        {
            // The reader is a struct, so this copy keeps the place and the parser state from
            // before the step, whatever the step does to r.
            var mark = r;
            try
            {
                if (!started)
                {
                    Advance(ref r);
                    Expect(ref r, JsonTokenType.StartObject);
                    // Set only after both calls succeed, so an interrupted start is repeated in
                    // full.
                    started = true;
                }
                else if (cells != null)
                {
                    // A cell is added to the list only after it has been read completely, so
                    // repeating the step does not add it twice.
                    if (!NextItem(ref r, ReadCell, cells))
                    {
                        // The array has ended, and the next step goes back to the keys of the root
                        // object.
                        cells = null;
                    }
                }
                else if (!NextProperty(ref r, out var name))
                {
                    // Reading stops at the closing brace of the root object; text after it is not
                    // looked at.
                    return world;
                }
                else if (name is "cells")
                {
                    // Only the opening bracket is handled here and the cells follow as steps of
                    // their own, so the window need not hold the whole array. A null array gives
                    // an empty list and no cell steps.
                    cells = StartList(ref r, world.cells);
                    world.cells = cells ?? new List<CWorldCell>();
                }
                else
                {
                    // The key and its whole value are one step. A long monumentsObjects list must
                    // therefore fit in the window, which grows until it does.
                    ReadWorldValue(ref r, name, world);
                }
            }
            catch (WindowEnded)
            {
                // The place and the state must come from mark, since r has already moved on. The
                // state carries the nesting, so the new reader goes on in the middle of the
                // object. Readers over the old window are useless afterwards, because its bytes
                // are moved or its array is returned.
                r = text.MoreFrom(mark.BytesConsumed, mark.CurrentState);
            }
        }
    }

    private static void ReadWorldValue(ref Utf8JsonReader r, scoped ReadOnlySpan<char> name, CWorldJSON world)
    {
        // The name can lie in the buffer that Text reuses. The case is chosen before its value is
        // read, so the overwriting does no harm, but name must not be used after that.
        switch (name)
        {
            case "worldSize": world.worldSize = r.GetInt32(); break;
            case "playerPosition": world.playerPosition = ReadVector(ref r); break;
            case "monumentsObjects": world.monumentsObjects = ReadList(ref r, ReadObject); break;
            case "version": world.version = ReadString(ref r) ?? ""; break;
            case "monumentDetaches": world.monumentDetaches = ReadList(ref r, ReadParameters); break;
            case "interiorsDetaches": world.interiorsDetaches = ReadList(ref r, ReadParameters); break;
            case "questDialoguesStartStory":
                // JsonDocument.ParseValue reports a value cut off by the window as malformed text,
                // which would end the load. Skipping over the value with a copy first shows
                // whether it is complete, while r still stands at its start.
                var whole = r;
                if (!whole.TrySkip())
                {
                    throw new WindowEnded();
                }

                using (var doc = JsonDocument.ParseValue(ref r))
                {
                    // The list is built while the document is open, because disposing it gives its
                    // memory back.
                    world.questDialoguesStartStory = (List<string>?)JsonRecords.ReadValue(doc.RootElement, typeof(List<string>));
                }

                break;
            case "isInHouse": world.isInHouse = r.GetBoolean(); break;
            case "currentExitPoint": world.currentExitPoint = ReadVector(ref r); break;
            case "currentDayTime": world.currentDayTime = ReadFloat(ref r); break;
            // The cast does not check the number, so a value outside the enum is kept as it is.
            case "weatherCurrent": world.weatherCurrent = (EWeatherStates)ReadInt(ref r); break;
            case "isOnRaft": world.isOnRaft = r.GetBoolean(); break;
            case "timeFromGameStart": world.timeFromGameStart = ReadFloat(ref r); break;
            case "currentWorldID": world.currentWorldID = r.GetInt32(); break;
            // Unknown keys are skipped with their whole value, so a record with additional keys
            // still loads.
            default: SkipValue(ref r); break;
        }
    }

    private static CWorldCell ReadCell(ref Utf8JsonReader r)
    {
        // Keys may come in any order, absent ones keep the default, and of a repeated key the last
        // one counts. The other record readers work the same way.
        var cell = new CWorldCell();
        while (NextProperty(ref r, out var name))
        {
            switch (name)
            {
                case "isActive": cell.isActive = r.GetBoolean(); break;
                case "monumentOccupied": cell.monumentOccupied = r.GetBoolean(); break;
                case "discovered": cell.discovered = r.GetBoolean(); break;
                case "x": cell.x = r.GetInt32(); break;
                case "y": cell.y = r.GetInt32(); break;
                case "cellType": cell.cellType = ReadFloat(ref r); break;
                // The cell's own new list is handed over to be filled, which saves a second list
                // per cell. A null array still gives an empty list, so objects is not null after
                // loading.
                case "objects": cell.objects = ReadList(ref r, ReadObject, cell.objects) ?? new List<CWorldGameObject>(); break;
                default: SkipValue(ref r); break;
            }
        }

        return cell;
    }

    private static CWorldGameObject ReadObject(ref Utf8JsonReader r)
    {
        var o = new CWorldGameObject();
        while (NextProperty(ref r, out var name))
        {
            switch (name)
            {
                case "type": o.type = (EWorldGameObjectType)ReadInt(ref r); break;
                // Goes through the shared names rather than ReadString, because many records carry
                // the same template name.
                case "prefabName": o.prefabName = ReadTemplateName(ref r); break;
                // ReadParameters takes it for granted that the reader stands on an opening brace,
                // so null must be sorted out before the call.
                case "parameters": o.parameters = r.TokenType == JsonTokenType.Null ? null : ReadParameters(ref r); break;
                case "cellTypeIndex": o.cellTypeIndex = ReadFloat(ref r); break;
                case "poolSize": o.poolSize = r.GetInt32(); break;
                case "poolResizedSize": o.poolResizedSize = r.GetInt32(); break;
                case "spawnChance": o.spawnChance = ReadFloat(ref r); break;
                case "recolorNeeded": o.recolorNeeded = r.GetBoolean(); break;
                case "monumentsMaxCount": o.monumentsMaxCount = r.GetInt32(); break;
                case "position": o.position = ReadVector(ref r); break;
                case "rotation":
                    var q = ReadFloats(ref r);
                    // Parts missing from the text are 0, including W.
                    o.rotation = new Quaternion(q.X, q.Y, q.Z, q.W);
                    break;

                // References and the catalog template are re-linked by name after loading.
                default: SkipValue(ref r); break;
            }
        }

        return o;
    }

    private static CWorldObjectBaseParameters ReadParameters(ref Utf8JsonReader r)
    {
        var p = new CWorldObjectBaseParameters();
        while (NextProperty(ref r, out var name))
        {
            switch (name)
            {
                case "destroyNeeded": p.destroyNeeded = r.GetBoolean(); break;
                case "replaceNeeded": p.replaceNeeded = r.GetBoolean(); break;
                case "health": p.health = ReadFloat(ref r); break;
                case "type": p.type = ReadInt(ref r); break;
                case "creatureType": p.creatureType = ReadInt(ref r); break;
                case "creatureNoise": p.creatureNoise = ReadInt(ref r); break;
                // A null array stays null and an empty one becomes an empty array.
                case "ItemsContentById": p.ItemsContentById = ReadList(ref r, ReadRow)?.ToArray(); break;
                case "floatVarible02": p.floatVarible02 = ReadFloat(ref r); break;
                case "floatVarible03": p.floatVarible03 = ReadFloat(ref r); break;
                case "intVarible01": p.intVarible01 = ReadInt(ref r); break;
                case "intVarible02": p.intVarible02 = ReadInt(ref r); break;
                case "intVarible03": p.intVarible03 = ReadInt(ref r); break;
                // Null becomes an empty string here and for stringVarible02 and textNote, while
                // debugString keeps its null.
                case "stringVarible01": p.stringVarible01 = ReadString(ref r) ?? ""; break;
                case "stringVarible02": p.stringVarible02 = ReadString(ref r) ?? ""; break;
                case "time": p.time = ReadFloat(ref r); break;
                case "boolVarible01": p.boolVarible01 = r.GetBoolean(); break;
                case "boolVarible02": p.boolVarible02 = r.GetBoolean(); break;
                case "armed": p.armed = r.GetBoolean(); break;
                case "textNote": p.textNote = ReadString(ref r) ?? ""; break;
                case "debugString": p.debugString = ReadString(ref r); break;
                case "movementType": p.movementType = (tornel.EPlayer_MovementType)ReadInt(ref r); break;
                case "currentAttackType": p.currentAttackType = (EPlayer_AttackType)ReadInt(ref r); break;
                case "currentWeaponType": p.currentWeaponType = (EPlayer_WeaponType)ReadInt(ref r); break;
                default: SkipValue(ref r); break;
            }
        }

        return p;
    }

    private static BIITemShort ReadRow(ref Utf8JsonReader r)
    {
        // An absent key leaves the value that the row's constructor gives.
        var row = new BIITemShort();
        while (NextProperty(ref r, out var name))
        {
            switch (name)
            {
                case "id": row.id = ReadInt(ref r); break;
                case "count": row.count = ReadInt(ref r); break;
                case "durability": row.durability = ReadFloat(ref r); break;
                case "repairsDone": row.repairsDone = ReadInt(ref r); break;
                default: SkipValue(ref r); break;
            }
        }

        return row;
    }

    /// <summary>
    /// The reader must be passed by ref for its progress to reach the caller, and Func has no ref
    /// parameters.
    /// </summary>
    private delegate T ReadItem<T>(ref Utf8JsonReader r);

    /// <summary>The array's records; into <paramref name="fresh"/> when it is still empty (the record's own new list).</summary>
    private static List<T>? ReadList<T>(ref Utf8JsonReader r, ReadItem<T> read, List<T>? fresh = null)
        where T : class
    {
        var list = StartList(ref r, fresh);
        // The body is empty because NextItem both reads and adds the record. A null array skips
        // the loop and is returned as null.
        while (list != null && NextItem(ref r, read, list))
        {
        }

        return list;
    }

    /// <summary>Null for a null array; else the list its items go into.</summary>
    private static List<T>? StartList<T>(ref Utf8JsonReader r, List<T>? fresh)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        Expect(ref r, JsonTokenType.StartArray);
        // A list that already has items is not reused, so a repeated key replaces the earlier
        // items instead of adding to them.
        return fresh is { Count: 0 } ? fresh : new List<T>();
    }

    /// <summary>Reads the array's next record into the list (a null item is passed over); false at the array's end.</summary>
    private static bool NextItem<T>(ref Utf8JsonReader r, ReadItem<T> read, List<T> list)
        where T : class
    {
        // On entry the reader stands on the opening bracket or on the last token of the previous
        // item, so one move reaches the next item or the closing bracket.
        Advance(ref r);
        if (r.TokenType == JsonTokenType.EndArray)
        {
            return false;
        }

        if (r.TokenType != JsonTokenType.Null)
        {
            Expect(ref r, JsonTokenType.StartObject);
            // The read method must return with the reader on the record's closing brace; the next
            // call moves on from there.
            list.Add(read(ref r));
        }

        return true;
    }

    /// <summary>Moves to the next token; a window that ends first gives the step up for a fuller one.</summary>
    private static void Advance(ref Utf8JsonReader r)
    {
        if (!r.Read())
        {
            // In the final window nothing more can come, so the text itself is at fault, and the
            // FormatException ends up as a JsonRecordException. In an earlier window WindowEnded
            // goes up to ReadWorld, which repeats the step.
            throw r.IsFinalBlock ? new FormatException("the text ends early") : new WindowEnded();
        }
    }

    private static void SkipValue(ref Utf8JsonReader r)
    {
        // TrySkip returns false when the window ends inside the value; in the final window it
        // throws a JsonException instead. On a plain number, string or null it has nothing to move
        // over.
        if (!r.TrySkip())
        {
            throw new WindowEnded();
        }
    }

    /// <summary>Moves to the next key of the current object and onto its value; false at the object's end. The key
    /// is only valid until the next one is read: a whole island has over a million keys, none of them kept.</summary>
    private static bool NextProperty(ref Utf8JsonReader r, out ReadOnlySpan<char> name)
    {
        // The reader stands on the object's opening brace or on the last token of the previous
        // value. Each case in the Read methods must therefore consume exactly its own value, or
        // the Expect below fails on the next key.
        Advance(ref r);
        if (r.TokenType == JsonTokenType.EndObject)
        {
            name = default;
            return false;
        }

        Expect(ref r, JsonTokenType.PropertyName);
        name = Text(ref r);
        // Moving on does not touch the text buffer, so name stays valid while the caller picks its
        // case.
        Advance(ref r);
        return true;
    }

    /// <summary>The current key or string decoded into this thread's buffer (valid until the next call); a longer
    /// one gets a string of its own.</summary>
    private static ReadOnlySpan<char> Text(ref Utf8JsonReader r)
    {
        var buffer = textBuffer ??= new char[TextBufferChars];

        // UTF-8 and its escapes never take fewer bytes than the UTF-16 they decode to.
        return r.ValueSpan.Length <= buffer.Length ? buffer.AsSpan(0, r.CopyString(buffer)) : r.GetString().AsSpan();
    }

    /// <summary>A template name, shared by every record of this load that names the same template.</summary>
    private static string? ReadTemplateName(ref Utf8JsonReader r)
    {
        if (r.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        var text = Text(ref r);
        // The alternate lookup searches by the characters in the buffer, so a string is created
        // only the first time a name is met. It needs a comparer that supports spans, which
        // StringComparer.Ordinal does.
        var lookup = templateNames!.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!lookup.TryGetValue(text, out var name))
        {
            name = text.ToString();
            // Key and value are the same string, so a thousand records of one template share a
            // single instance.
            templateNames.Add(name, name);
        }

        return name;
    }

    /// <summary>
    /// Guards the places where a wrong token would put the following reads out of step; the message
    /// names both tokens and Read adds the byte position.
    /// </summary>
    private static void Expect(ref Utf8JsonReader r, JsonTokenType token)
    {
        if (r.TokenType != token)
        {
            throw new FormatException($"{token} expected, found {r.TokenType}");
        }
    }

    private static string? ReadString(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.Null ? null : r.GetString();

    /// <summary>
    /// A fraction or a number beyond the int range raises FormatException and a non-number
    /// InvalidOperationException; Read converts both.
    /// </summary>
    private static int ReadInt(ref Utf8JsonReader r) => r.GetInt32();

    /// <summary>
    /// Counterpart of WriteFloat: numbers are read directly, strings by name. A quoted number such
    /// as "12.5" is accepted too, with a dot as the decimal sign whatever the system's culture.
    /// Null is an error.
    /// </summary>
    private static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.String)
        {
            return r.GetSingle();
        }

        return Text(ref r) switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            var s => float.Parse(s, CultureInfo.InvariantCulture),
        };
    }

    private static Vector3 ReadVector(ref Utf8JsonReader r)
    {
        // A w key in the text is read and then dropped.
        var v = ReadFloats(ref r);
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>An object of the keys x, y, z and w; absent keys are 0.</summary>
    private static Vector4 ReadFloats(ref Utf8JsonReader r)
    {
        // Null is not accepted for a vector or rotation and raises FormatException.
        Expect(ref r, JsonTokenType.StartObject);
        var v = Vector4.Zero;
        while (NextProperty(ref r, out var name))
        {
            switch (name)
            {
                case "x": v.X = ReadFloat(ref r); break;
                case "y": v.Y = ReadFloat(ref r); break;
                case "z": v.Z = ReadFloat(ref r); break;
                case "w": v.W = ReadFloat(ref r); break;
                default: SkipValue(ref r); break;
            }
        }

        return v;
    }

    /// <summary>The window ended inside the step being read.</summary>
    private sealed class WindowEnded : Exception
    {
    }

    /// <summary>The part of the text in memory: all of it, or a rented window over a stream that moves on as the
    /// record is read and grows when one step does not fit in it.</summary>
    private sealed class TextWindow : IDisposable
    {
        /// <summary>
        /// The first window is 1,048,576 bytes.
        /// </summary>
        private const int WindowBytes = 1 << 20;

        /// <summary>
        /// Null means that the whole text was given in memory; then whole is used, and data stays
        /// empty.
        /// </summary>
        private readonly Stream? source;
        private readonly ReadOnlyMemory<byte> whole;
        private byte[] data = Array.Empty<byte>();
        /// <summary>
        /// Count of valid bytes at the start of data. A rented array can be longer than requested
        /// and still hold old content, so nothing past this count may be read.
        /// </summary>
        private int length;
        /// <summary>
        /// No more bytes will come. It is passed to each reader as its final-block flag, which
        /// decides between WindowEnded and an error.
        /// </summary>
        private bool ended;

        public TextWindow(ReadOnlyMemory<byte> utf8)
        {
            whole = utf8;
            ended = true;
        }

        public TextWindow(Stream utf8)
        {
            source = utf8;
            data = ArrayPool<byte>.Shared.Rent(WindowBytes);
            // Fill must come before the test for the byte order mark, because a single stream read
            // may return fewer than its three bytes.
            Fill();
            if (data.AsSpan(0, length).StartsWith(Encoding.UTF8.Preamble))
            {
                Drop(Encoding.UTF8.Preamble.Length);
                // Tops up the three bytes that Drop has freed. Offset is 3 from here on, so error
                // positions count from the start of the stream.
                Fill();
            }
        }

        /// <summary>Bytes of the text before the window.</summary>
        public long Offset { get; private set; }

        private ReadOnlySpan<byte> Span => source == null ? whole.Span : data.AsSpan(0, length);

        /// <summary>
        /// Only the first reader needs the options; later ones get them with the state passed to
        /// MoreFrom.
        /// </summary>
        public Utf8JsonReader Reader() => new(Span, ended, new JsonReaderState(ReaderOptions));

        /// <summary>A reader at <paramref name="consumed"/> bytes into the window, in <paramref name="state"/>, over
        /// the window moved on to start there and filled again.</summary>
        public Utf8JsonReader MoreFrom(long consumed, JsonReaderState state)
        {
            // WindowEnded is thrown only from readers that are not final, so a step that can be
            // repeated does not arrive here with ended set.
            if (ended)
            {
                throw new InvalidOperationException("the whole text is already read");
            }

            // The step already began at the start of the window, so dropping frees no room and the
            // array has to double. A step at byte 900,000 of 1,048,576 is first moved to the
            // front, leaving 148,576 bytes to be topped up; if it fails again, consumed is 0 and
            // the window grows to at least 2,097,152.
            if (consumed == 0)
            {
                var larger = ArrayPool<byte>.Shared.Rent(data.Length * 2);
                data.AsSpan(0, length).CopyTo(larger);
                // The old array goes back to the pool only after its bytes have been copied, since
                // another renter may overwrite it at once.
                ArrayPool<byte>.Shared.Return(data);
                data = larger;
            }
            else
            {
                // The cast loses nothing, because consumed cannot exceed the length of an array.
                Drop((int)consumed);
            }

            Fill();
            return new Utf8JsonReader(Span, ended, state);
        }

        public void Dispose()
        {
            if (source != null)
            {
                // Only the rented array is given back; the stream still belongs to the caller.
                ArrayPool<byte>.Shared.Return(data);
                data = Array.Empty<byte>();
            }
        }

        private void Drop(int count)
        {
            // Source and target overlap, which Span.CopyTo handles correctly. With length 10 and
            // count 4, bytes 4 to 9 move to 0 to 5, length becomes 6 and Offset rises by 4.
            data.AsSpan(count, length - count).CopyTo(data);
            length -= count;
            Offset += count;
        }

        private void Fill()
        {
            // A stream may return less than requested, so reading goes on until the window is full
            // or a read gives 0 bytes. The length test is also needed for correctness: a read into
            // no free space returns 0 as well and would be taken for the end.
            while (!ended && length < data.Length)
            {
                var n = source!.Read(data, length, data.Length - length);
                ended = n == 0;
                length += n;
            }
        }
    }

    /// <summary>Keys encoded once: the writer would otherwise transcode every key of every record.</summary>
    private static class K
    {
        /// <summary>
        /// Encode uses the default encoder here, not the relaxed one of WriterOptions. The keys
        /// consist of ASCII letters and digits, so both give the same bytes.
        /// </summary>
        public static readonly JsonEncodedText ItemsContentById = JsonEncodedText.Encode("ItemsContentById");
        public static readonly JsonEncodedText armed = JsonEncodedText.Encode("armed");
        public static readonly JsonEncodedText boolVarible01 = JsonEncodedText.Encode("boolVarible01");
        public static readonly JsonEncodedText boolVarible02 = JsonEncodedText.Encode("boolVarible02");
        public static readonly JsonEncodedText cellType = JsonEncodedText.Encode("cellType");
        public static readonly JsonEncodedText cellTypeIndex = JsonEncodedText.Encode("cellTypeIndex");
        public static readonly JsonEncodedText cells = JsonEncodedText.Encode("cells");
        public static readonly JsonEncodedText count = JsonEncodedText.Encode("count");
        public static readonly JsonEncodedText creatureNoise = JsonEncodedText.Encode("creatureNoise");
        public static readonly JsonEncodedText creatureType = JsonEncodedText.Encode("creatureType");
        public static readonly JsonEncodedText currentAttackType = JsonEncodedText.Encode("currentAttackType");
        public static readonly JsonEncodedText currentDayTime = JsonEncodedText.Encode("currentDayTime");
        public static readonly JsonEncodedText currentExitPoint = JsonEncodedText.Encode("currentExitPoint");
        public static readonly JsonEncodedText currentWeaponType = JsonEncodedText.Encode("currentWeaponType");
        public static readonly JsonEncodedText currentWorldID = JsonEncodedText.Encode("currentWorldID");
        public static readonly JsonEncodedText debugString = JsonEncodedText.Encode("debugString");
        public static readonly JsonEncodedText destroyNeeded = JsonEncodedText.Encode("destroyNeeded");
        public static readonly JsonEncodedText discovered = JsonEncodedText.Encode("discovered");
        public static readonly JsonEncodedText durability = JsonEncodedText.Encode("durability");
        public static readonly JsonEncodedText floatVarible02 = JsonEncodedText.Encode("floatVarible02");
        public static readonly JsonEncodedText floatVarible03 = JsonEncodedText.Encode("floatVarible03");
        public static readonly JsonEncodedText health = JsonEncodedText.Encode("health");
        public static readonly JsonEncodedText id = JsonEncodedText.Encode("id");
        public static readonly JsonEncodedText intVarible01 = JsonEncodedText.Encode("intVarible01");
        public static readonly JsonEncodedText intVarible02 = JsonEncodedText.Encode("intVarible02");
        public static readonly JsonEncodedText intVarible03 = JsonEncodedText.Encode("intVarible03");
        public static readonly JsonEncodedText interiorsDetaches = JsonEncodedText.Encode("interiorsDetaches");
        public static readonly JsonEncodedText isActive = JsonEncodedText.Encode("isActive");
        public static readonly JsonEncodedText isInHouse = JsonEncodedText.Encode("isInHouse");
        public static readonly JsonEncodedText isOnRaft = JsonEncodedText.Encode("isOnRaft");
        public static readonly JsonEncodedText monumentDetaches = JsonEncodedText.Encode("monumentDetaches");
        public static readonly JsonEncodedText monumentOccupied = JsonEncodedText.Encode("monumentOccupied");
        public static readonly JsonEncodedText monumentsMaxCount = JsonEncodedText.Encode("monumentsMaxCount");
        public static readonly JsonEncodedText monumentsObjects = JsonEncodedText.Encode("monumentsObjects");
        public static readonly JsonEncodedText movementType = JsonEncodedText.Encode("movementType");
        public static readonly JsonEncodedText objects = JsonEncodedText.Encode("objects");
        public static readonly JsonEncodedText parameters = JsonEncodedText.Encode("parameters");
        public static readonly JsonEncodedText playerPosition = JsonEncodedText.Encode("playerPosition");
        public static readonly JsonEncodedText pool = JsonEncodedText.Encode("pool");
        public static readonly JsonEncodedText poolLocation = JsonEncodedText.Encode("poolLocation");
        public static readonly JsonEncodedText poolResizedSize = JsonEncodedText.Encode("poolResizedSize");
        public static readonly JsonEncodedText poolSize = JsonEncodedText.Encode("poolSize");
        public static readonly JsonEncodedText position = JsonEncodedText.Encode("position");
        public static readonly JsonEncodedText prefab = JsonEncodedText.Encode("prefab");
        public static readonly JsonEncodedText prefabName = JsonEncodedText.Encode("prefabName");
        public static readonly JsonEncodedText questDialoguesStartStory = JsonEncodedText.Encode("questDialoguesStartStory");
        public static readonly JsonEncodedText recolorNeeded = JsonEncodedText.Encode("recolorNeeded");
        public static readonly JsonEncodedText repairsDone = JsonEncodedText.Encode("repairsDone");
        public static readonly JsonEncodedText replaceNeeded = JsonEncodedText.Encode("replaceNeeded");
        public static readonly JsonEncodedText rotation = JsonEncodedText.Encode("rotation");
        public static readonly JsonEncodedText spawnChance = JsonEncodedText.Encode("spawnChance");
        public static readonly JsonEncodedText stringVarible01 = JsonEncodedText.Encode("stringVarible01");
        public static readonly JsonEncodedText stringVarible02 = JsonEncodedText.Encode("stringVarible02");
        public static readonly JsonEncodedText textNote = JsonEncodedText.Encode("textNote");
        public static readonly JsonEncodedText time = JsonEncodedText.Encode("time");
        public static readonly JsonEncodedText timeFromGameStart = JsonEncodedText.Encode("timeFromGameStart");
        /// <summary>
        /// The written key is "type", without the underscore; object and parameter records share
        /// it.
        /// </summary>
        public static readonly JsonEncodedText type_ = JsonEncodedText.Encode("type");
        public static readonly JsonEncodedText version = JsonEncodedText.Encode("version");
        public static readonly JsonEncodedText w = JsonEncodedText.Encode("w");
        public static readonly JsonEncodedText weatherCurrent = JsonEncodedText.Encode("weatherCurrent");
        public static readonly JsonEncodedText worldObject = JsonEncodedText.Encode("worldObject");
        public static readonly JsonEncodedText worldSize = JsonEncodedText.Encode("worldSize");
        /// <summary>
        /// Serves the cell's own x as well as vectors and rotations, and so does y.
        /// </summary>
        public static readonly JsonEncodedText x = JsonEncodedText.Encode("x");
        public static readonly JsonEncodedText y = JsonEncodedText.Encode("y");
        public static readonly JsonEncodedText z = JsonEncodedText.Encode("z");
    }
}
