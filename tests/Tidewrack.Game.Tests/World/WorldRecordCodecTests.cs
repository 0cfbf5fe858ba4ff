/*
 * Checks that the world record codec gives the same result from a string as from a stream, which
 * it reads through a limited window. One test fills each saved field by reflection and compares
 * the record before and after a round trip. Others use a generated world too large for the window,
 * to test refilling, unusual keys, shared name strings and the byte position of faults. Records
 * are compared by their JSON text, since reading creates new objects.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Tidewrack.Engine;
using Tidewrack.Game.Core;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

/// <summary>The world record read back from the whole text and from a stream through the codec's window.</summary>
public sealed class WorldRecordCodecTests
{
    /// <summary>
    /// Shared by all nested records, so numbers and texts do not repeat and a value read into the
    /// wrong field shows up.
    /// </summary>
    private int next = 1;

    public enum Source
    {
        Text,
        Stream,
    }

    private static CWorldJSON Read(string json, Source source) => source == Source.Text
        ? CWorldRecordCodec.Read(json)
        : CWorldRecordCodec.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)));

    /// <summary>Gives every saved field of the record, and of the records inside it, a value of its own that no new
    /// record holds (references to templates and live objects are not saved).</summary>
    private T Filled<T>()
        where T : new()
    {
        var record = new T();
        // An untouched record supplies the defaults that the chosen values must differ from.
        var fresh = new T();
        foreach (var f in JsonRecords.FieldsOfRecord(typeof(T)))
        {
            if (JsonRecords.HoldsEngineObjects(f.FieldType) || f.Name == nameof(CWorldGameObject.poolLocation))
            {
                continue;
            }

            f.SetValue(record, Value(f.FieldType, f.GetValue(fresh)));
            // A value equal to the default would hide a field the codec drops, because a new
            // record would hold it anyway.
            Assert.NotEqual(JsonRecords.ToJson(f.GetValue(fresh)), JsonRecords.ToJson(f.GetValue(record)));
        }

        return record;
    }

    private object Value(Type type, object? initial)
    {
        var n = next++;
        if (type.IsEnum)
        {
            // Takes the last member that is not the default, so it also works when the default is
            // itself the last one.
            return Enum.GetValues(type).Cast<object>().Last(v => !v.Equals(initial));
        }

        // Record types call back into Filled, which fills the whole tree. Lists of records mostly
        // get two elements, so order and separators are tested too. A type without an arm throws:
        // a saved field of a new kind fails the test until a value is added here.
        return type switch
        {
            _ when type == typeof(int) => n,
            _ when type == typeof(float) => n + 0.25f,
            _ when type == typeof(bool) => !(bool)initial!,
            _ when type == typeof(string) => "text " + n,
            _ when type == typeof(Vector3) => new Vector3(n, n + 0.5f, -n),
            _ when type == typeof(Quaternion) => new Quaternion(0.5f, -0.5f, 0.25f, n),
            _ when type == typeof(List<string>) => new List<string> { "Quests/a" + n, "Quests/b" },
            _ when type == typeof(BIITemShort[]) => new[] { Filled<BIITemShort>(), Filled<BIITemShort>() },
            _ when type == typeof(CWorldObjectBaseParameters) => Filled<CWorldObjectBaseParameters>(),
            _ when type == typeof(List<CWorldObjectBaseParameters>) => new List<CWorldObjectBaseParameters> { Filled<CWorldObjectBaseParameters>() },
            _ when type == typeof(List<CWorldGameObject>) => new List<CWorldGameObject> { Filled<CWorldGameObject>(), Filled<CWorldGameObject>() },
            _ when type == typeof(List<CWorldCell>) => new List<CWorldCell> { Filled<CWorldCell>(), Filled<CWorldCell>() },
            _ => throw new InvalidOperationException("no test value for " + type.Name),
        };
    }

    [Theory]
    [InlineData(Source.Text)]
    [InlineData(Source.Stream)]
    public void Every_saved_field_comes_back(Source source)
    {
        var record = Filled<CWorldJSON>();
        var json = CWorldRecordCodec.Write(record);

        Assert.Equal(JsonRecords.ToJson(record), JsonRecords.ToJson(Read(json, source)));
    }

    /// <summary>One cell of 2,000 records (more than the window holds), then 3,000 cells of one.</summary>
    private static CWorldJSON Big()
    {
        var world = new CWorldJSON { worldSize = 60, version = "0.14" };
        var names = new[] { "Tree", "Rock", "Bush" + new string('e', 80) };
        for (var i = 0; i < 5000; i++)
        {
            // Records 0 to 1999 share the first cell, made at i = 0; from 2000 on each record gets
            // a new cell. Cell k above 0 therefore holds record 1999 + k.
            var cell = i < 2000 ? world.cells.FirstOrDefault() : null;
            if (cell == null)
            {
                cell = new CWorldCell { x = world.cells.Count % 60, y = world.cells.Count / 60, cellType = 0.25f * (i % 4) };
                world.cells.Add(cell);
            }

            cell.objects.Add(new CWorldGameObject
            {
                prefabName = names[i % 3],
                position = new Vector3(i, 0.5f, -i),
                rotation = Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0, 0),
                parameters = new CWorldObjectBaseParameters { health = i, textNote = i % 7 == 0 ? "note " + i : "" },
            });
        }

        return world;
    }

    [Fact]
    public void A_record_larger_than_the_window_reads_as_the_whole_text_does()
    {
        var world = Big();
        var json = CWorldRecordCodec.Write(world);
        // 1 << 20 is 1,048,576. With a first cell longer than that, the reader has to refill its
        // window in the middle of a cell and not just between two.
        Assert.True(CWorldRecordCodec.Write(new CWorldJSON { cells = { world.cells[0] } }).Length > 1 << 20, "the first cell fits in the window");

        // Escaped keys and a long unknown key read as in any JSON reader; a byte order mark is skipped.
        var edited = json.Replace("\"prefabName\":", "\"pref\\u0061bName\":", StringComparison.Ordinal)
            .Replace("{\"isActive\":", "{\"" + new string('k', 100) + "\":[1,{\"a\":\"}\"}],\"isActive\":", StringComparison.Ordinal);
        var streamed = CWorldRecordCodec.Read(new MemoryStream([.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(edited)]));

        Assert.Equal(JsonRecords.ToJson(world), JsonRecords.ToJson(streamed));
        Assert.Equal(JsonRecords.ToJson(world), JsonRecords.ToJson(CWorldRecordCodec.Read(edited)));

        // One string per template name in a load, a long one too.
        Assert.Same(streamed.cells[0].objects[0].prefabName, streamed.cells[2000].objects[0].prefabName);
        // Cell 4 holds record 2003, and 2003 % 3 = 2 selects the same 84-character name as record
        // 2. In the line above, cell 2000 holds record 3999, which shares the name Tree with
        // record 0.
        Assert.Same(streamed.cells[0].objects[2].prefabName, streamed.cells[4].objects[0].prefabName);
    }

    /// <summary>
    /// The first fault lies near the start of the text, the second beyond 2.5 million characters,
    /// where the stream reader has to count the bytes that have already left its window.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(2_500_000)]
    public void A_fault_is_reported_at_the_same_byte_from_the_stream(int after)
    {
        var json = CWorldRecordCodec.Write(Big());
        var at = json.IndexOf("\"health\":", after, StringComparison.Ordinal);
        // The key with its colon is 9 characters long, so the old number stays behind the inserted
        // letters: a health of 0 becomes tru0, which is no JSON value.
        var broken = json[..at] + "\"health\":tru" + json[(at + 9)..];

        var whole = Assert.Throws<JsonRecordException>(() => Read(broken, Source.Text));
        var streamed = Assert.Throws<JsonRecordException>(() => Read(broken, Source.Stream));

        var reported = Regex.Match(whole.Message, "^\\$: byte (\\d+):").Groups[1].Value;
        Assert.Equal(reported, Regex.Match(streamed.Message, "^\\$: byte (\\d+):").Groups[1].Value);
        // The text is plain ASCII, so the character index is also the byte offset. The bound is 9
        // for the key plus 3 for the letters. A message without a position would fail here, as
        // there would be no digits to parse.
        Assert.InRange(long.Parse(reported, CultureInfo.InvariantCulture), at, at + 12);
    }

    /// <summary>
    /// The longer text stops after a complete cell, with the array and the outer object still open.
    /// Even then no partly filled world may be returned.
    /// </summary>
    [Theory]
    [InlineData("", Source.Text)]
    [InlineData("", Source.Stream)]
    [InlineData("{\"worldSize\": 3, \"cells\": [{\"x\": 1}", Source.Stream)]
    [InlineData("{\"worldSize\": 3, \"cells\": [{\"x\": 1}", Source.Text)]
    public void A_text_that_ends_early_is_refused(string json, Source source) =>
        Assert.Throws<JsonRecordException>(() => Read(json, source));
}
