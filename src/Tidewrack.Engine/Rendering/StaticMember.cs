using System.Numerics;
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine;

/// <summary>One static mesh renderer in the render list's regions, with what its merged copy was made from so a
/// change can be noticed.</summary>
internal sealed class StaticMember
{
    private int transformVersion;
    private int stillFrames;
    private Mesh? mesh;
    private Model? model;
    private PrimitiveShape shape;
    private MeshState meshState;
    private Material? material;

    private readonly Transform transform;

    public StaticMember(MeshRenderer renderer)
    {
        Renderer = renderer;
        transform = renderer.Transform;
    }

    public MeshRenderer Renderer { get; }

    /// <summary>The regions holding some of its triangles.</summary>
    public List<StaticRegion> Regions { get; } = new();

    /// <summary>What is drawn (the mesh, else the model's, else the full-detail shape); null when nothing is.</summary>
    public Mesh? Source { get; private set; }

    /// <summary>What is drawn at a level of detail: a model's coarse copy far away, else <see cref="Source"/>.</summary>
    public Mesh? SourceAt(int level) => mesh == null && model != null ? model.MeshAt(level) : Source;

    public Matrix4x4 World { get; private set; }

    public Color Color { get; private set; }

    public Texture2D? Texture { get; private set; }

    /// <summary>A built-in closed shape: drawn with its back faces culled and coarser when small on screen.</summary>
    public bool IsShape => mesh == null && model == null && PrimitiveMeshes.IsClosedShape(shape);

    /// <summary>A closed solid (a built-in shape, a model, a mesh marked closed): drawn with its back faces culled.</summary>
    public bool IsClosed => IsShape || Source is { Closed: true };

    public PrimitiveShape Shape => shape;

    public bool IsEmpty => Source == null || Source.Triangles.Length < 3 || Source.Vertices.Length == 0;

    /// <summary>A mirroring matrix turns the winding round.</summary>
    public bool Mirrored => World.GetDeterminant() < 0f;

    public bool Moved => transform.Version != transformVersion;

    /// <summary>Taken out of the regions after it moved, and drawn as a moving renderer meanwhile.</summary>
    public bool Loose { get; private set; }

    public void Loosen()
    {
        Loose = true;
        stillFrames = 0;
        transformVersion = transform.Version;
    }

    /// <summary>Called once a frame while loose: true once it has kept still for <see cref="RenderList.SettleFrames"/>.</summary>
    public bool Settled()
    {
        if (!Loose)
        {
            return false;
        }

        if (Moved)
        {
            transformVersion = transform.Version;
            stillFrames = 0;
            return false;
        }

        return ++stillFrames >= RenderList.SettleFrames;
    }

    /// <summary>Mesh, shape or look differ from the merged copy.</summary>
    public bool Changed
    {
        get
        {
            var r = Renderer;
            return !ReferenceEquals(r.Mesh, mesh) || !ReferenceEquals(r.Model, model) || r.Shape != shape || (mesh != null && !meshState.Matches(mesh)) ||
                   !ReferenceEquals(r.Material, material) || ColorOf(r.Material) != Color || TextureOf(r.Material) != Texture;
        }
    }

    /// <summary>Takes the renderer's current state as the one the merged copy is made from.</summary>
    public void Take()
    {
        var r = Renderer;
        Loose = false;
        transformVersion = transform.Version;
        mesh = r.Mesh;
        model = r.Model;
        shape = r.Shape;
        meshState = mesh != null ? new MeshState(mesh) : default;
        material = r.Material;
        Color = ColorOf(material);
        Texture = TextureOf(material);
        Source = r.DrawnMesh;
        World = transform.LocalToWorldMatrix;
    }

    private static Color ColorOf(Material? m) => m?.Color ?? Color.White;

    private static Texture2D? TextureOf(Material? m) => m?.MainTexture;
}
