namespace Tidewrack.Engine.Models;

/// <summary>A low-poly model built once from its file into one flat-shaded mesh with colours in its vertices,
/// shared by every renderer that draws it. A figure's model is split by bone as well, each bone's mesh in the
/// figure's own space at rest and at every level of detail, for the figure to pose.</summary>
public sealed class Model : ISharedAsset
{
    // The bones' meshes at each level of detail.
    private readonly IReadOnlyDictionary<string, Mesh>[] bones;

    private readonly Mesh[] levels;

    // Every part but one bone's, by that bone and level, made when first asked for.
    private readonly Dictionary<(string Bone, int Level), Mesh> without = new();

    internal Model(string name, Mesh[] levels, IReadOnlyDictionary<string, Mesh>[] bones)
    {
        Name = name;
        this.levels = levels;
        this.bones = bones;
    }

    /// <summary>No triangles: what a missing or broken model draws.</summary>
    public static Model Empty { get; } = new("", new[] { new Mesh("Empty model") { Closed = true } }, new IReadOnlyDictionary<string, Mesh>[] { new Dictionary<string, Mesh>() });

    public string Name { get; }

    /// <summary>Every part, bones at rest.</summary>
    public Mesh Mesh => levels[0];

    /// <summary>The mesh for a level of detail of the built-in shapes (<see cref="PrimitiveMeshes.LevelFor"/>): the
    /// full one at 0, then copies with fewer facets round (two thirds, then half), for where it is small on screen.</summary>
    public Mesh MeshAt(int level) => levels[Math.Clamp(level, 0, levels.Length - 1)];

    public bool IsEmpty => Mesh.TriangleCount == 0;

    /// <summary>The names of the bones that have parts ("body" for parts that name none).</summary>
    public IEnumerable<string> BoneNames => bones[0].Keys;

    /// <summary>The parts that move with a bone, or null when the model has none there.</summary>
    public Mesh? Bone(string name) => Bone(name, 0);

    /// <summary>The same at a level of detail (as <see cref="MeshAt"/>).</summary>
    public Mesh? Bone(string name, int level) => bones[Math.Clamp(level, 0, bones.Length - 1)].TryGetValue(name, out var mesh) ? mesh : null;

    /// <summary>Every part but those of one bone, bones at rest, at a level of detail: a figure too small on screen to
    /// show its pose is drawn as this and the bone apart.</summary>
    public Mesh Without(string bone, int level)
    {
        level = Math.Clamp(level, 0, levels.Length - 1);
        if (!without.TryGetValue((bone, level), out var mesh))
        {
            mesh = Merged(bones[Math.Min(level, bones.Length - 1)], bone, $"{Name} without {bone} {level}");
            without[(bone, level)] = mesh;
        }

        return mesh;
    }

    // Made apart from the lookup, which would otherwise make the filter's closure on every call.
    private static Mesh Merged(IReadOnlyDictionary<string, Mesh> boneMeshes, string left, string name)
    {
        var list = boneMeshes.Where(b => b.Key != left).Select(b => b.Value).ToList();
        var offsets = new List<int>();
        var first = 0;
        foreach (var part in list)
        {
            offsets.Add(first);
            first += part.VertexCount;
        }

        var mesh = new Mesh(name)
        {
            Vertices = list.SelectMany(m => m.Vertices).ToArray(),
            Normals = list.SelectMany(m => m.Normals).ToArray(),
            Colors = list.SelectMany(m => m.Colors).ToArray(),
            UV = list.SelectMany(m => m.UV).ToArray(),
            Triangles = list.SelectMany((m, i) => m.Triangles.Select(t => t + offsets[i])).ToArray(),
            Closed = true,
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Builds a model from file text; null, with one logged error naming the model, <paramref name="file"/>
    /// (when given) and the JSON path of the fault, when it is malformed.</summary>
    public static Model? Parse(string json, string name, string? file = null)
    {
        var where = file == null ? $"'{name}'" : $"'{name}' ({file})";
        try
        {
            return ModelBuilder.Build(name, ModelReader.Read(json), ModelLibrary.Include);
        }
        catch (ModelException ex)
        {
            Log.Error($"Model {where} is malformed: {ex.Message}");
            return null;
        }
    }

    /// <summary>Reads and builds a model file; null (logged) when it cannot be read or is malformed.</summary>
    public static Model? LoadFile(string path, string? name = null)
    {
        name ??= System.IO.Path.GetFileNameWithoutExtension(path);
        return DataFiles.ReadText(path, $"Model '{name}'") is { } text ? Parse(text, name, path) : null;
    }

    public override string ToString() => Name;
}
