namespace Tidewrack.Engine;

/// <summary>Draws <see cref="Mesh"/> when set, else the built-in <see cref="Shape"/>, with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape = PrimitiveShape.None;

    public Mesh? Mesh;

    public override void CollectDrawItems(List<DrawItem> into, float time)
    {
        var mesh = Mesh ?? PrimitiveMeshes.Get(Shape);
        if (mesh != null)
        {
            into.Add(new DrawItem(mesh, Transform.LocalToWorldMatrix, Material.DrawColor, Material.MainTexture));
        }
    }
}
