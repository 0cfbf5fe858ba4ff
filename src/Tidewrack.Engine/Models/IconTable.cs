/*
 * Reads the icon table from JSON into IconView records, checking every name and value on the way.
 * Load parses the text and passes the root to Read, which takes each entry either as a bare model
 * name or, through View, as an object with angles. The helpers throw a ModelException carrying the
 * JSON path of the fault, and Load turns it into a logged error and null. One bad entry therefore
 * loses the whole table, never just its own icon.
 */
using System.Text.Json;

namespace Tidewrack.Engine.Models;

/// <summary>The table of item icons, data/models/icons.json: each icon name (an item's "cellSprite") with the model
/// it is drawn from, as "icon_wood": "items/Wood" or "icon_axe": { "model": "items/Axe", "yaw": 20, "pitch": 40, "roll": -30 }.
/// The icon baker draws each into data/sprites/icons/NAME.png.</summary>
public static class IconTable
{
    public const string FileName = "icons.json";

    /// <summary>The pictures' folder inside data/sprites: an item's icon "icon_wood" is the sprite "icons/icon_wood".</summary>
    public const string SpriteFolder = "icons";

    /// <summary>
    /// The parser's defaults reject comments and trailing commas, which would make Load return
    /// null.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The icons in file order; null, with one logged error naming <paramref name="path"/> and the JSON path
    /// of the fault, when the file cannot be read or is malformed.</summary>
    public static List<IconView>? Load(string path)
    {
        try
        {
            // The document is disposed on return, so Read must copy out strings and floats and
            // keep no JsonElement.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Options);
            return Read(doc.RootElement);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Icon table {path} cannot be read: {ex.Message}");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            Log.Error($"Icon table {path} is malformed: {ex.Message}");
        }
        catch (ModelException ex)
        {
            Log.Error($"Icon table {path} is malformed: {ex.Message}");
        }

        return null;
    }

    private static List<IconView> Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ModelException("$", "expected an object of icon names");
        }

        var icons = new List<IconView>();
        foreach (var p in root.EnumerateObject())
        {
            // View extends this path, so a bad pitch is reported at "$.icon_axe.pitch".
            var at = "$." + p.Name;
            // The name becomes part of a picture's path, and the allowed set has no separators or
            // dots: "icon_wood" passes, "icons/wood" throws.
            if (p.Name.Length == 0 || p.Name.Length > 64 || p.Name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')))
            {
                throw new ModelException(at, "an icon name is 1 to 64 letters, digits, '_' or '-'");
            }

            // EnumerateObject yields repeated keys one by one instead of refusing them. The
            // comparison is by exact case, so "Axe" and "axe" are two icons.
            if (icons.Any(i => i.Icon == p.Name))
            {
                throw new ModelException(at, $"icon '{p.Name}' is given twice");
            }

            // The short form takes IconView's default angles; a number, array or null also goes to
            // View, which refuses it.
            icons.Add(p.Value.ValueKind == JsonValueKind.String ? new IconView(p.Name, ModelName(p.Value, at)) : View(p.Name, p.Value, at));
        }

        return icons;
    }

    private static IconView View(string icon, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ModelException(path, "expected a model name or { \"model\", \"yaw\", \"pitch\", \"roll\" }");
        }

        string? model = null;
        // Angles the entry omits keep these values: 35, 30 and 0.
        float yaw = IconView.DefaultYaw, pitch = IconView.DefaultPitch, roll = 0f;
        foreach (var p in e.EnumerateObject())
        {
            var at = path + "." + p.Name;
            switch (p.Name)
            {
                case "model":
                    model = ModelName(p.Value, at);
                    break;
                case "yaw":
                    yaw = Angle(p.Value, at, -360f, 360f);
                    break;
                case "pitch":
                    // The range stops short of ±90, where yaw and roll would turn about the same
                    // axis.
                    pitch = Angle(p.Value, at, -89f, 89f);
                    break;
                case "roll":
                    roll = Angle(p.Value, at, -180f, 180f);
                    break;
                default:
                    throw new ModelException(at, $"unknown key '{p.Name}' (expected model, yaw, pitch, roll)");
            }
        }

        // Keys may come in any order, so a missing model is known only after the loop.
        return new IconView(icon, model ?? throw new ModelException(path + ".model", "missing"), yaw, pitch, roll);
    }

    /// <summary>
    /// The kind is tested first because GetString throws InvalidOperationException on a number or
    /// object, which would lose the JSON path. Whether the named model exists is not checked here.
    /// </summary>
    private static string ModelName(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= 200 } s ? s : throw new ModelException(path, "expected the name of a model");

    /// <summary>
    /// Both bounds are allowed: a pitch of 89 passes and 90 throws. A number too large for a float
    /// is refused too.
    /// </summary>
    private static float Angle(JsonElement v, string path, float min, float max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && f >= min && f <= max
            ? f
            : throw new ModelException(path, $"expected degrees from {min} to {max}");
}
