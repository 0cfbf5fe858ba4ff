namespace Tidewrack.Engine.Models;

/// <summary>A low-poly model built once from its file into one flat-shaded mesh with colours in its vertices,
/// shared by every renderer that draws it. A figure's model is split by bone as well, each bone's mesh in the
/// figure's own space at rest, for the figure to pose.</summary>
public sealed class Model : ISharedAsset
{
    private readonly IReadOnlyDictionary<string, Mesh> bones;

    private readonly Mesh[] levels;

    internal Model(string name, Mesh[] levels, IReadOnlyDictionary<string, Mesh> bones)
    {
        Name = name;
        this.levels = levels;
        this.bones = bones;
    }

    /// <summary>No triangles: what a missing or broken model draws.</summary>
    public static Model Empty { get; } = new("", new[] { new Mesh("Empty model") { Closed = true } }, new Dictionary<string, Mesh>());

    public string Name { get; }

    /// <summary>Every part, bones at rest.</summary>
    public Mesh Mesh => levels[0];

    /// <summary>The mesh for a level of detail of the built-in shapes (<see cref="PrimitiveMeshes.LevelFor"/>): the
    /// full one at 0, then copies with fewer facets round (two thirds, then half), for where it is small on screen.</summary>
    public Mesh MeshAt(int level) => levels[Math.Clamp(level, 0, levels.Length - 1)];

    public bool IsEmpty => Mesh.TriangleCount == 0;

    /// <summary>The names of the bones that have parts ("body" for parts that name none).</summary>
    public IEnumerable<string> BoneNames => bones.Keys;

    /// <summary>The parts that move with a bone, or null when the model has none there.</summary>
    public Mesh? Bone(string name) => bones.TryGetValue(name, out var mesh) ? mesh : null;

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
