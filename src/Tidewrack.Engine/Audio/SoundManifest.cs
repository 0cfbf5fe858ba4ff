using System.Text.Json;

namespace Tidewrack.Engine;

/// <summary>The sound events the game may name, read from data/sounds/manifest.json:
/// { "events": [ { "path": "event:/...", "file": "x.ogg", "volume": 1, "loop": false, "length": 1 } ] }.
/// Files are relative to the manifest's folder and may be absent (the event is then silent); a file that would
/// leave that folder is refused (logged) and its event is silent too.</summary>
public sealed class SoundManifest
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, SoundEvent> events;

    public SoundManifest(IEnumerable<SoundEvent> events)
    {
        this.events = new Dictionary<string, SoundEvent>(StringComparer.Ordinal);
        foreach (var e in events)
        {
            this.events.TryAdd(e.Path, e);
        }
    }

    public static SoundManifest Empty { get; } = new(Array.Empty<SoundEvent>());

    public IReadOnlyCollection<SoundEvent> Events => events.Values;

    public SoundEvent? Find(string path) => events.TryGetValue(path, out var e) ? e : null;

    /// <summary>Reads a manifest file; an empty manifest (logged) when it is missing or malformed.</summary>
    public static SoundManifest Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), Path.GetDirectoryName(Path.GetFullPath(path))!, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sound manifest cannot be read from {path}: {ex.Message}");
            return Empty;
        }
    }

    /// <summary>Reads manifest text; entries in error are logged and left out, the rest is kept.</summary>
    public static SoundManifest Parse(string json, string folder, string source = "sound manifest")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            Log.Error($"{source} is malformed: {ex.Message}");
            return Empty;
        }

        using (doc)
        {
            if (EventsOf(doc.RootElement, out var list) is { } problem)
            {
                Log.Error($"{source} {problem}");
                return Empty;
            }

            var result = new List<SoundEvent>();
            var index = 0;
            foreach (var e in list.EnumerateArray())
            {
                var entry = ReadEvent(e, folder, $"{source}, event {index++}");
                if (entry == null)
                {
                    continue;
                }

                if (result.Any(x => x.Path == entry.Path))
                {
                    Log.Error($"{source}: event '{entry.Path}' is listed twice; the first entry is kept.");
                    continue;
                }

                result.Add(entry);
            }

            return new SoundManifest(result);
        }
    }

    private static SoundEvent? ReadEvent(JsonElement e, string folder, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{where} is not an object.");
            return null;
        }

        string? path = null;
        try
        {
            path = Text(e, "path");
            if (string.IsNullOrWhiteSpace(path))
            {
                Log.Error($"{where} has no \"path\".");
                return null;
            }

            var file = Text(e, "file");
            var volume = Number(e, "volume") ?? 1f;
            var length = Number(e, "length") ?? 0f;
            var loop = e.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
            string? full = null;
            if (!string.IsNullOrEmpty(file))
            {
                var candidate = DataFiles.Resolve(folder, file, "", where + ": sound file");
                full = candidate != null && File.Exists(candidate) ? candidate : null;
            }

            return new SoundEvent(path, file, volume, loop, length, full);
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or ArgumentException)
        {
            Log.Error($"{where}{(path == null ? "" : $" ('{path}')")} is malformed: {ex.Message}");
            return null;
        }
    }

    /// <summary>The "events" array, or what is wrong instead.</summary>
    private static string? EventsOf(JsonElement root, out JsonElement list)
    {
        list = default;
        try
        {
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("events", out list) && list.ValueKind == JsonValueKind.Array
                ? null
                : "has no \"events\" list.";
        }
        catch (InvalidOperationException ex)
        {
            // looking past a key with a lone surrogate escape reads it as text
            return "is malformed: " + ex.Message;
        }
    }

    // Wrong kinds raise InvalidOperationException, as a lone surrogate escape in a string does: the entry is malformed.
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetString() : null;

    private static float? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetSingle() : null;
}
