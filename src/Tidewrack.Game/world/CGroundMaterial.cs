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

        // 0 to count - 2: the last look is only ever taken when it is the only one.
        renderer.Material = materials[Rand.Range(0, materials.Length - 1)];
    }
}
