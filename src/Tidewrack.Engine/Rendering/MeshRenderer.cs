namespace Tidewrack.Engine;

/// <summary>Draws <see cref="Mesh"/> when set, else the built-in <see cref="Shape"/>, with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape = PrimitiveShape.None;

    public Mesh? Mesh;

    /// <summary>Never moves: merged with its neighbours' geometry into shared meshes when enabled (read then).
    /// A change of its mesh, shape, colour or texture is picked up when its place is next drawn; one found moved is
    /// drawn on its own from then on.</summary>
    public bool Static;

    [NotCopied]
    internal StaticMember? member;

    public override void CollectDrawItems(List<DrawItem> into, float time)
    {
        var mesh = Mesh ?? PrimitiveMeshes.Get(Shape);
        if (mesh != null)
        {
            into.Add(new DrawItem(mesh, Transform.LocalToWorldMatrix, Material.DrawColor, Material.MainTexture));
        }
    }
}
