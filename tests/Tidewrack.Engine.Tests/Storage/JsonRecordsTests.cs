/*
 * Pins down how JsonRecords turns the public fields of plain classes into JSON and back.
 * SaveRecord, with its base and its entries, is the main test data, and Assorted gathers further
 * value types. Their initial values matter, as several tests tell an absent key from a present one
 * by whether the initial value survives. UnderRussianCulture wraps the round trips to show that
 * the text does not follow the machine's culture.
 */
using System.Globalization;
using System.Numerics;

namespace Tidewrack.Engine.Tests.Storage;

/// <summary>
/// Full is 7 rather than 1, so a number in the JSON is seen to be the enum's value and not its
/// position.
/// </summary>
public enum SaveKind
{
    Quick = 0,
    Full = 7,
}

public class SaveBase
{
    public int version = 3;
}

/// <summary>
/// The order of the fields is part of the tests: they expect version from the base first, then
/// slotName, kind and worldSeed, and player directly before squad. Put a new field where it does
/// not split those runs.
/// </summary>
public class SaveRecord : SaveBase
{
    public string slotName = "slot";
    public SaveKind kind = SaveKind.Quick;
    public long worldSeed;
    public ulong checksum;
    /// <summary>
    /// Left null in the round trip while emptyIds is set to an empty array, so the two states must
    /// stay distinct.
    /// </summary>
    public int[]? ids;
    public int[]? emptyIds;
    public List<string> tags = new() { "initial" };
    public GameObject? player;
    public List<GameObject> squad = new();
    public Quaternion facing = Quaternion.Identity;
    public Vector3 spawn;
    public Vector2 uv;
    public Color tint = Color.White;
    public float ratio;
    public double precise;
    public float? maybe;
    public DateTime savedAt;
    public Dictionary<string, int> counts = new();
    public List<SaveEntry> entries = new();

    public int IgnoredProperty { get; set; } = 42;
}

public class SaveEntry
{
    public string id = "";
    public int amount = 1;
}

public struct GridPoint
{
    public int x;
    public int z;
}

public class Assorted
{
    public byte small;
    public short signed16;
    public char letter;
    public decimal money;
    public TimeSpan span;
    public Guid id;
    public DateTimeOffset stamp;
    /// <summary>
    /// Starts as 4 so that a written null is seen to replace it; if nulls were skipped on reading,
    /// 4 would remain.
    /// </summary>
    public int? none = 4;
    public object? loose;
    public GridPoint cell;
    public GridPoint[] cells = Array.Empty<GridPoint>();
    public Dictionary<int, string> byNumber = new();
    public Dictionary<SaveKind, float> byKind = new();
}

public sealed class JsonRecordsTests : EngineTest
{
    /// <summary>
    /// Runs the body with a comma as decimal separator, where 0.1 formatted by culture would become
    /// 0,1 and break the JSON. The separator is asserted first, since without it the test would
    /// prove nothing, and the old culture comes back even when the body throws.
    /// </summary>
    private static T UnderRussianCulture<T>(Func<T> body)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
        try
        {
            Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
            return body();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void RoundTripUnderRussianLocale()
    {
        var player = new GameObject("Player");
        // 2^53 + 1 is 9007199254740993, which a double would round to 9007199254740992, and
        // ulong.MaxValue does not fit a long, so both show whether whole numbers keep their full
        // width.
        var record = new SaveRecord
        {
            kind = SaveKind.Full,
            worldSeed = (1L << 53) + 1,
            checksum = ulong.MaxValue,
            emptyIds = Array.Empty<int>(),
            player = player,
            squad = { player },
            facing = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
            spawn = new Vector3(1.5f, -2.25f, 3f),
            ratio = 0.1f,
            precise = 1.0 / 3.0,
            maybe = 2.5f,
            savedAt = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc),
            counts = { ["wood"] = 3 },
            entries = { new SaveEntry { id = "axe", amount = 2 } },
        };

        var json = UnderRussianCulture(() => JsonRecords.ToJson(record));
        var back = UnderRussianCulture(() => JsonRecords.FromJson<SaveRecord>(json));

        Assert.StartsWith("{\"version\":3,\"slotName\":\"slot\",\"kind\":7,\"worldSeed\":9007199254740993,", json);
        // Scene objects are not saved: a reference and a list of them are both written as null,
        // although both were set above.
        Assert.Contains("\"player\":null,\"squad\":null,", json);
        Assert.Contains("\"facing\":{\"x\":0.1,\"y\":0.2,\"z\":0.3,\"w\":0.9}", json);
        Assert.Contains("\"ratio\":0.1,", json);
        Assert.Contains("\"savedAt\":\"2026-03-04T05:06:07.0000000Z\"", json);
        Assert.DoesNotContain("IgnoredProperty", json);

        Assert.Equal(SaveKind.Full, back.kind);
        Assert.Equal((1L << 53) + 1, back.worldSeed);
        Assert.Equal(ulong.MaxValue, back.checksum);
        Assert.Null(back.ids);
        Assert.NotNull(back.emptyIds);
        Assert.Empty(back.emptyIds!);
        Assert.Null(back.player);
        // The null written for squad does not replace the initial empty list.
        Assert.Empty(back.squad);
        Assert.Equal(record.facing, back.facing);
        Assert.Equal(record.spawn, back.spawn);
        Assert.Equal(record.ratio, back.ratio);
        Assert.Equal(record.precise, back.precise);
        Assert.Equal(2.5f, back.maybe);
        Assert.Equal(record.savedAt, back.savedAt);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Utc, back.savedAt.Kind);
        Assert.Equal(3, back.counts["wood"]);
        Assert.Equal("axe", Assert.Single(back.entries).id);
        Assert.Equal(Color.White, back.tint);
    }

    [Fact]
    public void ReadingKeepsInitialisersForAbsentKeysAndIgnoresUnknownOnes()
    {
        // The unknown key holds an array, so its whole value has to be skipped to reach the next
        // key. The player object is accepted and dropped, leaving null.
        var back = JsonRecords.FromJson<SaveRecord>("{\"worldSeed\":5,\"noSuchField\":[1,2],\"player\":{\"name\":\"x\"}}");

        Assert.Equal(5, back.worldSeed);
        Assert.Equal(3, back.version);
        Assert.Equal(new[] { "initial" }, back.tags);
        Assert.Equal(Quaternion.Identity, back.facing);
        Assert.Null(back.player);
    }

    [Theory]
    [InlineData("{\"worldSeed\":5,\"slotName\":\"a\",\"version\":4}")]
    [InlineData("{\"version\":4,\"sl\\u006ftName\":\"a\",\"worldSeed\":5}")]
    [InlineData("{\"slotName\":\"b\",\"version\":4,\"worldSeed\":5,\"slotName\":\"a\"}")]
    [InlineData("{\"slotname\":\"x\",\"version\":4,\"slotName\":\"a\",\"worldSeed\":5}")]
    public void KeysAreMatchedInAnyOrderEscapedOrRepeatedAndByCase(string json)
    {
        var back = JsonRecords.FromJson<SaveRecord>(json);

        Assert.Equal((4, "a", 5L), (back.version, back.slotName, back.worldSeed));
    }

    [Fact]
    public void VectorPartsAreMatchedByTheirLetterOnly()
    {
        var back = JsonRecords.FromJson<SaveRecord>("{\"spawn\":{\"z\":3,\"\\u0078\":1,\"Y\":9,\"yy\":8,\"y\":2}}");

        Assert.Equal(new Vector3(1, 2, 3), back.spawn);
    }

    [Fact]
    public void OverwriteSetsOnlyThePresentKeys()
    {
        var existing = new SaveRecord { slotName = "mine", worldSeed = 9 };

        // Unlike FromJson, this fills an object that already exists. slotName keeps 'mine' because
        // its key is absent, while the empty array empties the list that began with 'initial'.
        JsonRecords.FromJsonOverwrite("{\"worldSeed\":10,\"tags\":[]}", existing);

        Assert.Equal("mine", existing.slotName);
        Assert.Equal(10, existing.worldSeed);
        Assert.Empty(existing.tags);
    }

    /// <summary>
    /// JSON has no number for these values, so they are written as quoted strings and must read
    /// back into float and double fields alike.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.PositiveInfinity, "\"Infinity\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void NonFiniteFloatsAreNamedLiterals(float value, string written)
    {
        var json = JsonRecords.ToJson(new SaveRecord { ratio = value, precise = value });

        Assert.Contains("\"ratio\":" + written, json);
        Assert.Contains("\"precise\":" + written, json);
        var back = JsonRecords.FromJson<SaveRecord>(json);
        Assert.Equal(value, back.ratio);
        Assert.Equal((double)value, back.precise);
    }

    [Theory]
    [InlineData("{\"worldSeed\": 1,", "line 1")]
    [InlineData("{\n  \"worldSeed\": 1\n  \"kind\": 2\n}", "line 3")]
    [InlineData("", "malformed JSON")]
    [InlineData("{\"worldSeed\":\"ten\"}", "$.worldSeed: expected a whole number, found the string \"ten\"")]
    [InlineData("{\"entries\":[{\"amount\":1.5}]}", "$.entries[0].amount: 1.5 is not a whole number")]
    [InlineData("{\"version\":3000000000}", "$.version: 3000000000 is out of range for Int32")]
    [InlineData("{\"ratio\":1e39}", "$.ratio: 1e39 is out of range for Single")]
    [InlineData("{\"spawn\":[1,2]}", "$.spawn: expected an object {x,y,z}")]
    [InlineData("{\"kind\":\"Nope\"}", "$.kind: 'Nope' is not a value of SaveKind")]
    [InlineData("{\"slotName\":\"\\ud800\"}", "$.slotName: text that is not valid Unicode")]
    [InlineData("{\"entries\":[{\"id\":\"a\\udc00b\"}]}", "$.entries[0].id: text that is not valid Unicode")]
    [InlineData("{\"tags\":[\"\\ud83d\"]}", "$.tags[0]: text that is not valid Unicode")]
    [InlineData("{\"\\ud800\":1}", "$: text that is not valid Unicode")]
    [InlineData("{\"counts\":{\"\\udfff\":1}}", "$.counts: text that is not valid Unicode")]
    [InlineData("{\"kind\":\"\\ud800\"}", "$.kind: text that is not valid Unicode")]
    public void BadTextRaisesOneExceptionTypeWithAPosition(string json, string expected)
    {
        var ex = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<SaveRecord>(json));

        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void ATimeSpanOutOfRangeIsRefusedLikeAnyBadValue()
    {
        // 99999999 days is well formed but more than a TimeSpan can hold, about 10.7 million days;
        // it must surface as JsonRecordException and not as an overflow.
        var ex = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<Assorted>("{\"span\":\"99999999.00:00:00\"}"));
        Assert.Contains("$.span: expected a time span", ex.Message);
    }

    [Fact]
    public void AssortedTypesRoundTrip()
    {
        // The values are chosen to expose narrowing: the byte's maximum, the short's minimum, and
        // a decimal of 21 digits, more than a double keeps.
        var record = new Assorted
        {
            small = 255,
            signed16 = -32768,
            letter = 'ж',
            money = 12345678901234567890.5m,
            span = TimeSpan.FromMilliseconds(90061001),
            id = Guid.NewGuid(),
            stamp = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.FromHours(3)),
            none = null,
            loose = "text",
            cell = new GridPoint { x = -3, z = 7 },
            cells = new[] { new GridPoint { x = 1 } },
            byNumber = { [-5] = "minus five", [10] = "ten" },
            byKind = { [SaveKind.Full] = 0.5f },
        };

        var json = UnderRussianCulture(() => JsonRecords.ToJson(record));
        var back = UnderRussianCulture(() => JsonRecords.FromJson<Assorted>(json));

        // Comparing the two texts also covers fields with no assertion of their own, and back is
        // written outside the Russian culture this time.
        Assert.Equal(json, JsonRecords.ToJson(back));
        Assert.Contains("\"byKind\":{\"7\":0.5}", json);
        Assert.Null(back.none);
        Assert.Equal("text", back.loose);
        Assert.Equal(record.cell, back.cell);
        Assert.Equal(record.stamp, back.stamp);
        Assert.Equal(record.money, back.money);
        Assert.Equal("minus five", back.byNumber[-5]);
    }

    /// <summary>
    /// The type name is part of the expected text, so 12 read as a double would give 'Double 12'
    /// and fail.
    /// </summary>
    [Theory]
    [InlineData("12", "Int64 12")]
    [InlineData("9007199254740993", "Int64 9007199254740993")]
    [InlineData("-1.5", "Double -1.5")]
    [InlineData("true", "Boolean True")]
    [InlineData("\"x\"", "String x")]
    [InlineData("null", "null")]
    public void LooseFieldsTakePlainValues(string json, string expected)
    {
        var value = JsonRecords.FromJson<Assorted>("{\"loose\":" + json + "}").loose;

        Assert.Equal(expected, value == null ? "null" : value.GetType().Name + " " + Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void LooseObjectsAndArraysAreKeptAsJson()
    {
        const string json = "{\"loose\":{\"a\":[1,{\"b\":null}]}}";

        var back = JsonRecords.FromJson<Assorted>(json);

        // The outer braces are cut off, because the output holds this member among the other
        // Assorted fields.
        Assert.Contains(json[1..^1], JsonRecords.ToJson(back));
    }

    [Fact]
    public void FieldOrderFollowsTheHierarchyAndDeclaration()
    {
        var names = JsonRecords.FieldsOfRecord(typeof(SaveRecord)).Select(f => f.Name).Take(4);

        Assert.Equal(new[] { "version", "slotName", "kind", "worldSeed" }, names);
    }

    [Fact]
    public void PrettyOutputReadsBackTheSame()
    {
        var record = new SaveRecord { slotName = "Привет \"мир\"", worldSeed = long.MinValue };

        var pretty = JsonRecords.ToJson(record, pretty: true);

        Assert.Contains("\n", pretty);
        Assert.Contains("Привет", pretty);
        Assert.Equal(JsonRecords.ToJson(record), JsonRecords.ToJson(JsonRecords.FromJson<SaveRecord>(pretty)));
    }
}
