using Tidewrack.Engine.Models;

namespace Tidewrack.Engine;

/// <summary>Draws <see cref="Mesh"/> when set, else its <see cref="Model"/>, else the built-in <see cref="Shape"/>,
/// with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape = PrimitiveShape.None;

    public Mesh? Mesh;

    /// <summary>A model of data/models, named in scene data ("Model": "trees/Broadleaf"): its one shared mesh,
    /// coloured in its vertices and tinted by the material's colour.</summary>
    public Model? Model;

    /// <summary>Never moves: merged with its neighbours' geometry into shared meshes when enabled (read then).
    /// A change of its mesh, model, shape, colour or texture is picked up when its place is next drawn; one found
    /// moved is drawn on its own from then on.</summary>
    public bool Static;

    [NotCopied]
    internal StaticMember? member;

    /// <summary>What it draws: the mesh, else the model's, else the shape's; null when nothing.</summary>
    public Mesh? DrawnMesh => Mesh ?? Model?.Mesh ?? PrimitiveMeshes.Get(Shape);

    public override void CollectDrawItems(List<DrawItem> into, float time)
    {
        var mesh = DrawnMesh;
        if (mesh != null)
        {
            into.Add(new DrawItem(mesh, Transform.LocalToWorldMatrix, Material.DrawColor, Material.MainTexture));
        }
    }
}
