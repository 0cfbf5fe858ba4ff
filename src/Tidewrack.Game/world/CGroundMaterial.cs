using Tidewrack.Engine;

namespace Tidewrack.Game.World;

/// <summary>Gives a ground piece one of several looks at random.</summary>
public class CGroundMaterial : Component
{
    public Material[] materials = Array.Empty<Material>();

    protected override void OnCreate()
    {
        var renderer = GetComponent<Renderer>();
        if (materials.Length == 0 || renderer == null || renderer.Material == null)
        {
            return;
        }

        renderer.Material = materials[Rand.Range(0, materials.Length)];
    }
}
