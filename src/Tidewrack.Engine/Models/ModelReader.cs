/*
 * Turns the JSON text of a model into a list of ModelPart, keeping no state between calls. Read
 * parses the text, checks the root object and hands each array element to ReadPart, which settles
 * the shape first because the shape decides which other keys may appear. The value of each key
 * then goes to a small converter such as Number, Vector or Colour, which carries the JSON path
 * along so that a fault names its exact spot. Mesh indices are matched against the vertices only
 * once the whole part is read, since keys may come in any order. The name of an included model is
 * checked here only as text; no file is looked up.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tidewrack.Engine.Models;

/// <summary>Reads the parts of a model file. Every value is checked against its kind and range, and an unknown
/// key is a fault, so a misspelt field is caught rather than ignored; the first fault refuses the file.</summary>
public static class ModelReader
{
    public const int MaxParts = 512;
    /// <summary>
    /// Also bounds the indices a face may hold: 0 to 4095, whatever the part's own vertex count.
    /// </summary>
    public const int MaxMeshVertices = 4096;
    public const int MaxMeshFaces = 8192;
    /// <summary>
    /// Limits positions and mesh vertices to -1000 … 1000 on each axis, and sizes and scales to at
    /// most 1000.
    /// </summary>
    public const float MaxExtent = 1000f;

    /// <summary>
    /// Comments and trailing commas are let through. A mesh vertex is the deepest value a valid
    /// file holds, at level 5 (root, parts, part, vertices, vertex), so a depth of 16 leaves ample
    /// room; deeper nesting fails in the parser.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// Keys any shape may have; Allowed adds those that belong to one shape or another.
    /// </summary>
    private static readonly string[] CommonKeys = { "shape", "position", "rotation", "color", "vary", "bone" };

    /// <summary>The parts of the model; a <see cref="ModelException"/> with the path of the first fault.</summary>
    public static List<ModelPart> Read(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            // The parser's own exception is wrapped so that callers see the same type as for a bad
            // value; "$" stands for the whole document. Empty text and too deep nesting end up
            // here as well.
            throw new ModelException("$", "not JSON: " + ex.Message);
        }

        // Elements are views into the document's memory and die with it, so everything kept in a
        // ModelPart must be copied out before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ModelException("$", "expected an object with \"parts\"");
            }

            JsonElement? parts = null;
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != "parts")
                {
                    throw new ModelException("$." + p.Name, $"unknown key '{p.Name}' (expected parts)");
                }

                // When "parts" is given twice, the last one counts.
                parts = p.Value;
            }

            // A missing key leaves null, which fails this pattern just as a value of the wrong
            // kind does.
            if (parts is not { ValueKind: JsonValueKind.Array } list)
            {
                throw new ModelException("$.parts", "expected an array of parts");
            }

            var count = list.GetArrayLength();
            if (count == 0 || count > MaxParts)
            {
                throw new ModelException("$.parts", $"expected 1 to {MaxParts} parts, found {count}");
            }

            var result = new List<ModelPart>(count);
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                result.Add(ReadPart(e, $"$.parts[{i++}]"));
            }

            return result;
        }
    }

    private static ModelPart ReadPart(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ModelException(path, "expected an object");
        }

        // Looked up ahead of the loop because "shape" may stand anywhere in the object, yet the
        // other keys can't be judged without it.
        if (!e.TryGetProperty("shape", out var shapeValue))
        {
            throw new ModelException(path + ".shape", "missing (box, cylinder, cone, sphere, capsule, wedge, mesh or model)");
        }

        var part = new ModelPart { Shape = Shape(shapeValue, path + ".shape") };
        // Set before the keys are read, so that a "top" in the file overrides it; a cone without
        // one closes to a point instead of keeping the general default of 1.
        if (part.Shape == ModelShape.Cone)
        {
            part.Top = 0f;
        }

        foreach (var p in e.EnumerateObject())
        {
            var at = path + "." + p.Name;
            // The switch below has no default case, so this is what refuses unknown keys. A new
            // key needs both an entry in Allowed or CommonKeys and a case: without the entry it is
            // refused, without the case it is accepted and ignored.
            if (!Allowed(part.Shape, p.Name))
            {
                throw new ModelException(at, $"unknown key '{p.Name}' for a {part.Shape.ToString().ToLowerInvariant()} part");
            }

            var v = p.Value;
            switch (p.Name)
            {
                case "shape":
                    break;
                case "position":
                    part.Position = Vector(v, at, -MaxExtent, MaxExtent);
                    break;
                case "rotation":
                    part.Rotation = Vector(v, at, -3600f, 3600f);
                    break;
                // Both keys fill Size, but no shape allows both: "scale" belongs to included
                // models, "size" to the shapes that have one. A mesh takes neither and stays at
                // one.
                case "size":
                case "scale":
                    part.Size = Vector(v, at, 0f, MaxExtent);
                    // The range check lets 0 through, so it is refused here. Testing the stored
                    // floats also catches a value such as 1e-60, which is above 0 as a double but
                    // becomes 0 when narrowed.
                    if (part.Size.X <= 0f || part.Size.Y <= 0f || part.Size.Z <= 0f)
                    {
                        throw new ModelException(at, "every value must be above 0");
                    }

                    break;
                case "color":
                    part.Color = Colour(v, at);
                    break;
                case "segments":
                    part.Segments = (int)Number(v, at, 3, 32, whole: true);
                    break;
                case "top":
                    part.Top = Number(v, at, 0f, 1f);
                    break;
                case "vary":
                    part.Vary = Number(v, at, 0f, 0.5f);
                    break;
                case "rough":
                    part.Rough = Number(v, at, 0f, 0.5f);
                    break;
                case "bone":
                    part.Bone = Text(v, at, 32);
                    break;
                case "vertices":
                    part.Vertices = Vertices(v, at);
                    break;
                case "faces":
                    part.Faces = Faces(v, at);
                    break;
                case "model":
                    part.Model = Text(v, at, 200);
                    if (part.Model.Length == 0)
                    {
                        throw new ModelException(at, "expected the name of a model");
                    }

                    break;
            }
        }

        if (part.Shape == ModelShape.Mesh)
        {
            // Has to wait until the loop is done, as "faces" may come before "vertices".
            CheckMesh(part, path);
        }
        else if (part.Shape == ModelShape.Model && part.Model.Length == 0)
        {
            // An empty name given in the file was already refused in the loop, so an empty one
            // here means the key is absent.
            throw new ModelException(path + ".model", "missing: the name of the model to include");
        }

        return part;
    }

    /// <summary>
    /// Keys are matched by exact case, unlike shape names.
    /// </summary>
    private static bool Allowed(ModelShape shape, string key) =>
        Array.IndexOf(CommonKeys, key) >= 0 || shape switch
        {
            ModelShape.Box => key is "size" or "rough",
            ModelShape.Cylinder or ModelShape.Cone => key is "size" or "segments" or "top" or "rough",
            ModelShape.Sphere or ModelShape.Capsule => key is "size" or "segments" or "rough",
            ModelShape.Wedge => key is "size" or "top",
            ModelShape.Mesh => key is "vertices" or "faces",
            ModelShape.Model => key is "model" or "scale",
            _ => false,
        };

    private static ModelShape Shape(JsonElement v, string path)
    {
        // Anything but a string becomes null and falls to the last arm, so a shape of 5 is
        // reported as an unknown shape 5.
        var name = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return name?.ToLowerInvariant() switch
        {
            "box" => ModelShape.Box,
            "cylinder" => ModelShape.Cylinder,
            "cone" => ModelShape.Cone,
            "sphere" => ModelShape.Sphere,
            "capsule" => ModelShape.Capsule,
            "wedge" => ModelShape.Wedge,
            "mesh" => ModelShape.Mesh,
            "model" => ModelShape.Model,
            _ => throw new ModelException(path, $"unknown shape {Shown(v)} (box, cylinder, cone, sphere, capsule, wedge, mesh or model)"),
        };
    }

    /// <summary>
    /// Both ends of the range are included. With whole set, 8 and 8.0 pass and 8.5 is refused.
    /// </summary>
    private static float Number(JsonElement v, string path, float min, float max, bool whole = false)
    {
        // A number too large for a double, such as 1e999, can be read as infinity, hence the test
        // for a finite value.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw new ModelException(path, $"expected a number, found {Shown(v)}");
        }

        if (d < min || d > max || (whole && d != Math.Floor(d)))
        {
            var what = whole ? "a whole number" : "a number";
            throw new ModelException(path, string.Create(CultureInfo.InvariantCulture, $"expected {what} from {min} to {max}, found {d}"));
        }

        return (float)d;
    }

    private static Vector3 Vector(JsonElement v, string path, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            throw new ModelException(path, $"expected three numbers [x, y, z], found {Shown(v)}");
        }

        return new Vector3(Number(v[0], path + "[0]", min, max), Number(v[1], path + "[1]", min, max), Number(v[2], path + "[2]", min, max));
    }

    private static Color Colour(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            // Six or eight hex digits always fit a uint, and this number style refuses signs and
            // spaces, so "#+12345" is no colour.
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
            {
                if (s.Length == 7)
                {
                    // Moves rrggbb up a byte and fills in full alpha, so both lengths unpack
                    // alike: "#ff8000" becomes 0xFF8000FF, giving red 1, green 128/255, blue 0 and
                    // alpha 1.
                    hex = (hex << 8) | 0xFF;
                }

                return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }

            throw new ModelException(path, $"expected \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)], found {Shown(v)}");
        }

        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4))
        {
            throw new ModelException(path, $"expected [r, g, b] or [r, g, b, a] from 0 to 1, or \"#rrggbb\", found {Shown(v)}");
        }

        var a = v.GetArrayLength() == 4 ? Number(v[3], path + "[3]", 0f, 1f) : 1f;
        return new Color(Number(v[0], path + "[0]", 0f, 1f), Number(v[1], path + "[1]", 0f, 1f), Number(v[2], path + "[2]", 0f, 1f), a);
    }

    private static string Text(JsonElement v, string path, int maxLength)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            throw new ModelException(path, $"expected text, found {Shown(v)}");
        }

        string s;
        try
        {
            s = v.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw new ModelException(path, "text that is not valid Unicode");
        }

        // Empty text is allowed; a caller that needs a name checks for that itself.
        return s.Length <= maxLength ? s : throw new ModelException(path, $"longer than {maxLength} characters");
    }

    private static Vector3[] Vertices(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 4 or > MaxMeshVertices)
        {
            throw new ModelException(path, $"expected 4 to {MaxMeshVertices} vertices [x, y, z]");
        }

        var result = new Vector3[v.GetArrayLength()];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = Vector(v[i], $"{path}[{i}]", -MaxExtent, MaxExtent);
        }

        return result;
    }

    private static int[][] Faces(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 4 or > MaxMeshFaces)
        {
            throw new ModelException(path, $"expected 4 to {MaxMeshFaces} faces, each a list of vertex indices");
        }

        var result = new int[v.GetArrayLength()][];
        for (var i = 0; i < result.Length; i++)
        {
            var face = v[i];
            var at = $"{path}[{i}]";
            if (face.ValueKind != JsonValueKind.Array || face.GetArrayLength() is < 3 or > 64)
            {
                throw new ModelException(at, "expected a face of 3 to 64 vertex indices");
            }

            result[i] = new int[face.GetArrayLength()];
            for (var k = 0; k < result[i].Length; k++)
            {
                // Only the general limit can be applied here, as the vertices may not have been
                // read yet; CheckMesh compares with the real count. Whole numbers this small pass
                // through float unchanged.
                result[i][k] = (int)Number(face[k], $"{at}[{k}]", 0, MaxMeshVertices - 1, whole: true);
            }
        }

        return result;
    }

    private static void CheckMesh(ModelPart part, string path)
    {
        // The readers refuse lists of fewer than four entries, so a length of 0 means the key was
        // never given.
        if (part.Vertices.Length == 0)
        {
            throw new ModelException(path + ".vertices", "missing: a mesh part needs vertices and faces");
        }

        if (part.Faces.Length == 0)
        {
            throw new ModelException(path + ".faces", "missing: a mesh part needs vertices and faces");
        }

        for (var i = 0; i < part.Faces.Length; i++)
        {
            for (var k = 0; k < part.Faces[i].Length; k++)
            {
                // Number has already ruled out negative indices, so only the upper end is tested:
                // with 8 vertices, 7 passes and 8 is refused.
                if (part.Faces[i][k] >= part.Vertices.Length)
                {
                    throw new ModelException($"{path}.faces[{i}][{k}]", $"vertex {part.Faces[i][k]} does not exist (the part has {part.Vertices.Length})");
                }
            }
        }
    }

    // A value as an error shows it: short, and never the whole of a large array.
    private static string Shown(JsonElement v)
    {
        // Raw text keeps a string's quotes, so the text "5" and the number 5 look different in a
        // message.
        var raw = v.ValueKind switch
        {
            JsonValueKind.Array => "an array of " + v.GetArrayLength(),
            JsonValueKind.Object => "an object",
            _ => v.GetRawText(),
        };
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }
}
