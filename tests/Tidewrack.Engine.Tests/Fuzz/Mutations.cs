/*
 * Turns one intact file into a repeatable series of damaged ones. Json and Binary are lazy
 * iterators that draw from one seeded Random and start each mutant afresh from the original, so
 * damage does not pile up, but a mutant's random choices depend on the draws made before it. Json
 * first scans the text for keys, values, numbers and arrays, and MutateJson edits at those
 * positions. ZipSizeFields and PngSizeFields find the offsets that Binary takes as its size
 * fields. WithEntrySize stands apart: it uses no randomness and forges the entry headers to one
 * given claim.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tidewrack.Engine.Tests.Fuzz;

/// <summary>Seeded damage to a file: what broken files meet (cut short, flipped bits, forged sizes) and the shapes a
/// reader must refuse in JSON (lone surrogate escapes, huge numbers, nulls in arrays, values of the wrong kind,
/// deep nesting, long runs of copies). Mutant i of a run takes mutation i modulo the list, so every kind of
/// damage is in every run.</summary>
public static class Mutations
{
    /// <summary>
    /// The names double as switch labels in MutateJson, apart from "byte flips", which Json handles
    /// itself. A name without a label there falls to the default and yields a whole document.
    /// </summary>
    public static readonly string[] JsonKinds =
    {
        "surrogate in a string", "surrogate in a key", "huge number", "null in an array", "null value", "wrong kind",
        "truncated", "byte flips", "deep nesting", "many copies", "member removed", "whole document",
    };

    /// <summary>
    /// "whole file" has no arm of its own in Binary; it is what the discard arm stands for.
    /// </summary>
    public static readonly string[] BinaryKinds = { "truncated", "byte flips", "huge size field", "bytes inserted", "bytes removed", "whole file" };

    /// <summary>
    /// These are escapes spelled out in ASCII, not surrogate characters: a raw lone surrogate would
    /// be replaced when the text is encoded as UTF-8. The last entry has the low half before the
    /// high one, so the two do not pair.
    /// </summary>
    private static readonly string[] Surrogates = { "\\ud800", "\\udfff", "\\ud83d", "\\udc00\\ud800" };

    /// <summary>
    /// Covers the limits of int, one past uint, a value that fits a double but not a float, a
    /// subnormal, a negative and a fraction.
    /// </summary>
    private static readonly string[] HugeNumbers =
    {
        "30000", "2147483647", "-2147483648", "4294967296", "99999999999999999999999", "1e308", "-1e308", "-1", "1e-320", "0.5",
    };

    /// <summary>
    /// The first character tells the kind, so no entry may be empty.
    /// </summary>
    private static readonly string[] OtherKinds = { "5", "-3.5", "\"x\"", "\"\"", "{}", "[]", "true", "[5]", "{\"a\":1}", "[null]" };

    private static readonly string[] WholeDocuments = { "", " ", "null", "{}", "[]", "0", "\"x\"", "{\"", "\uFEFF" };

    /// <summary><paramref name="count"/> mutants of JSON text, each with the name of its mutation.</summary>
    public static IEnumerable<(string Mutation, byte[] Bytes)> Json(byte[] original, int count, int seed)
    {
        // Runs only when the result is enumerated, and again on each enumeration, which therefore
        // repeats the same mutants.
        var rng = new Random(seed);
        var text = Encoding.UTF8.GetString(original);
        var scan = JsonScan.Of(text);
        for (var i = 0; i < count; i++)
        {
            // With twelve names, mutants 2 and 14 are both "huge number"; a run needs a count of
            // at least 12 to reach them all.
            var kind = JsonKinds[i % JsonKinds.Length];
            // Flips work on the raw bytes and so can also break a UTF-8 sequence, which an edit of
            // the decoded text could not.
            yield return (kind, kind == "byte flips" ? Flip(original, rng) : Encoding.UTF8.GetBytes(MutateJson(kind, text, scan, rng)));
        }
    }

    /// <summary><paramref name="count"/> mutants of a binary file. <paramref name="sizeFields"/> are the offsets of its
    /// 32-bit size fields (chunk lengths, entry sizes), written in the file's byte order.</summary>
    public static IEnumerable<(string Mutation, byte[] Bytes)> Binary(byte[] original, IReadOnlyList<int> sizeFields, bool bigEndian, int count, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var kind = BinaryKinds[i % BinaryKinds.Length];
            // The upper bound of Next is exclusive, so truncation drops at least one byte of a
            // non-empty file, and the last arm gives zero to three random bytes.
            var bytes = kind switch
            {
                "truncated" => original[..rng.Next(original.Length)],
                "byte flips" => Flip(original, rng),
                "huge size field" => WriteSize(original, sizeFields, bigEndian, rng),
                "bytes inserted" => Insert(original, rng),
                "bytes removed" => Remove(original, rng),
                _ => Enumerable.Range(0, rng.Next(4)).Select(_ => (byte)rng.Next(256)).ToArray(),
            };
            yield return (kind, bytes);
        }
    }

    /// <summary>The 32-bit size fields of a zip archive: entry sizes and offsets in the local and central headers and
    /// the end record (little-endian).</summary>
    public static List<int> ZipSizeFields(byte[] zip)
    {
        var fields = new List<int>();
        // Tries each offset instead of following the archive's structure, so bytes inside entry
        // data that happen to equal a signature count too.
        for (var p = 0; p + 4 <= zip.Length; p++)
        {
            var signature = BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(p));
            int[] at = signature switch
            {
                0x04034b50 => [18, 22],
                0x02014b50 => [20, 24, 42],
                0x06054b50 => [12, 16],
                _ => [],
            };
            // Drops fields cut off by the end of the file, because WriteSize needs four bytes at
            // each offset. AddRange consumes the query at once, before the p it captures moves on.
            fields.AddRange(at.Select(a => p + a).Where(a => a + 4 <= zip.Length));
        }

        return fields;
    }

    /// <summary>The archive with every header claiming <paramref name="claim"/> bytes for its entry.</summary>
    public static byte[] WithEntrySize(byte[] zip, uint claim)
    {
        var bytes = (byte[])zip.Clone();
        for (var p = 0; p + 4 <= bytes.Length; p++)
        {
            // The compressed size in front of this field is left alone, so only the claim about
            // the unpacked size changes.
            var at = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(p)) switch
            {
                0x04034b50 => p + 22, // local header: uncompressed size
                0x02014b50 => p + 24, // central directory: uncompressed size
                _ => -1,
            };
            if (at >= 0 && at + 4 <= bytes.Length)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), claim);
            }
        }

        return bytes;
    }

    /// <summary>The 32-bit size fields of a PNG file: every chunk's length and the picture's width and height
    /// (big-endian).</summary>
    public static List<int> PngSizeFields(byte[] png)
    {
        // Width and height follow the 8-byte signature, the 4-byte length and the 4-byte type of
        // the first chunk: 8 + 4 + 4 = 16.
        var fields = new List<int> { 16, 20 };
        for (var p = 8; p + 8 <= png.Length;)
        {
            fields.Add(p);
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            // The offset is already in the list, so a bad length is still a field to forge; only
            // the walk ends. Read as signed, lengths from 0x80000000 up are negative and would
            // send p backwards.
            if (length < 0 || length > png.Length)
            {
                break;
            }

            // Length, type and checksum take 12 bytes besides the data: a 13-byte first chunk at 8
            // puts the next one at 33.
            p += 12 + length;
        }

        return fields;
    }

    private static string MutateJson(string kind, string text, JsonScan scan, Random rng)
    {
        switch (kind)
        {
            case "surrogate in a string" when scan.Values.Any(v => text[v.Start] == '"'):
                var s = Pick(scan.Values.Where(v => text[v.Start] == '"').ToList(), rng);
                // End is exclusive, so the escape lands just inside either quote: for "ab" at 10
                // to 14, at 11 or 13.
                return text.Insert(rng.Next(2) == 0 ? s.Start + 1 : s.End - 1, Pick(Surrogates, rng));
            case "surrogate in a key" when scan.Keys.Count > 0:
                var k = Pick(scan.Keys, rng);
                return text.Insert(k.Start + 1, Pick(Surrogates, rng));
            case "huge number" when scan.Numbers.Count > 0:
                // sizes and counts first: those are what a reader allocates by
                var sized = scan.Numbers.Where(n => n.Key.Contains("size", StringComparison.OrdinalIgnoreCase)
                    || n.Key.Contains("count", StringComparison.OrdinalIgnoreCase) || n.Key.Contains("length", StringComparison.OrdinalIgnoreCase)).ToList();
                // With 2 sized numbers among 10, one of them is hit with a chance of 0.5 + 0.5 *
                // 0.2 = 0.6.
                var n = sized.Count > 0 && rng.Next(2) == 0 ? Pick(sized, rng) : Pick(scan.Numbers, rng);
                return Replace(text, n.Start, n.End, Pick(HugeNumbers, rng));
            case "null in an array" when scan.Arrays.Count > 0:
                var a = Pick(scan.Arrays, rng);
                // The comma keeps the array well formed: [1] becomes [null,1].
                return text.Insert(a.Start + 1, text[(a.Start + 1)..a.End].Trim().Length == 0 ? "null" : "null,");
            case "null value" when scan.Values.Count > 0:
                var v = Pick(scan.Values, rng);
                return Replace(text, v.Start, v.End, "null");
            case "wrong kind" when scan.Values.Count > 0:
                var w = Pick(scan.Values, rng);
                // For the value 12 this leaves out "5" and "-3.5". The list holds several kinds,
                // so something is always left to pick.
                var other = OtherKinds.Where(o => KindOf(o[0]) != KindOf(text[w.Start])).ToArray();
                return Replace(text, w.Start, w.End, Pick(other, rng));
            case "truncated":
                return text[..rng.Next(text.Length)];
            case "deep nesting" when scan.Values.Count > 0:
                var d = Pick(scan.Values, rng);
                var depth = rng.Next(2) == 0 ? 300 : 5000;
                // The brackets balance, so the depth is the only thing wrong with the text.
                return Replace(text, d.Start, d.End, new string('[', depth) + new string(']', depth));
            case "many copies" when scan.Arrays.Any(r => scan.FirstElement(r) != null):
                var array = Pick(scan.Arrays.Where(r => scan.FirstElement(r) != null).ToList(), rng);
                var element = scan.FirstElement(array)!.Value;
                var copy = text[element.Start..element.End];
                // Each copy brings its own comma and goes before the element, so [1] with 300
                // copies is a valid array of 301.
                return text.Insert(element.Start, string.Concat(Enumerable.Repeat(copy + ",", rng.Next(2) == 0 ? 300 : 2000)));
            case "member removed" when scan.Members.Count > 0:
                var m = Pick(scan.Members, rng);
                return Replace(text, m.Start, m.End, "");
            // Also reached when a guard above finds nothing to damage; the mutant then still
            // carries the name of the kind asked for.
            default:
                return Pick(WholeDocuments, rng);
        }
    }

    /// <summary>
    /// Digits and the minus sign count as one kind; anything else is its own first character, so
    /// true and false differ.
    /// </summary>
    private static char KindOf(char first) => first is '-' or (>= '0' and <= '9') ? '0' : first;

    private static string Replace(string text, int start, int end, string with) => string.Concat(text.AsSpan(0, start), with, text.AsSpan(end));

    /// <summary>
    /// The list must not be empty, which the guards in MutateJson see to.
    /// </summary>
    private static T Pick<T>(IReadOnlyList<T> list, Random rng) => list[rng.Next(list.Count)];

    private static byte[] Flip(byte[] original, Random rng)
    {
        var bytes = (byte[])original.Clone();
        // One to three single-bit flips; two on the same bit cancel out. The length check lets an
        // empty file through unchanged.
        for (var i = rng.Next(1, 4); i > 0 && bytes.Length > 0; i--)
        {
            bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
        }

        return bytes;
    }

    private static byte[] WriteSize(byte[] original, IReadOnlyList<int> fields, bool bigEndian, Random rng)
    {
        var bytes = (byte[])original.Clone();
        if (fields.Count == 0)
        {
            // Without size fields the mutant is a byte flip under the name "huge size field".
            return Flip(original, rng);
        }

        // Values around the signed and unsigned limits, where a reader's sums overflow or turn
        // negative, and small ones that contradict the real content.
        uint[] values = [0x7FFFFFF0, 0xFFFFFFFF, 0x80000000, 0, 1, 4, 12, 1_000_000, (uint)rng.Next()];
        var value = values[rng.Next(values.Length)];
        // A view into the copy, so the writes below land in bytes. It throws unless the offset
        // leaves four bytes.
        var at = bytes.AsSpan(fields[rng.Next(fields.Count)], 4);
        if (bigEndian)
        {
            BinaryPrimitives.WriteUInt32BigEndian(at, value);
        }
        else
        {
            BinaryPrimitives.WriteUInt32LittleEndian(at, value);
        }

        return bytes;
    }

    private static byte[] Insert(byte[] original, Random rng)
    {
        var extra = new byte[rng.Next(1, 64)];
        rng.NextBytes(extra);
        // The added 1 allows an insertion after the last byte.
        var at = rng.Next(original.Length + 1);
        return [.. original.AsSpan(0, at), .. extra, .. original.AsSpan(at)];
    }

    private static byte[] Remove(byte[] original, Random rng)
    {
        if (original.Length == 0)
        {
            return original;
        }

        var at = rng.Next(original.Length);
        // Cuts the run at the end of the file: at 90 of 100 bytes, a draw of 40 removes 10.
        var length = Math.Min(rng.Next(1, 64), original.Length - at);
        return [.. original.AsSpan(0, at), .. original.AsSpan(at + length)];
    }
}
