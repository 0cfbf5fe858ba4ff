using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>Paints a small map picture at run time and puts it on the object's renderer, the way the game's
/// map is drawn: sea border, land cells, one red mark at the bottom-left corner.</summary>
public sealed class SmokeMap : Component
{
    public int Cells = 16;

    protected internal override void OnCreate()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Error($"SmokeMap on '{Name}' needs a MeshRenderer.");
            return;
        }

        var n = Cells;
        var tex = new Texture2D(n, n) { Name = "Map", PointFilter = true };
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var sea = x == 0 || y == 0 || x == n - 1 || y == n - 1;
                tex.SetPixel(x, y, sea ? new Color(0.15f, 0.3f, 0.6f) : (x + y) % 3 == 0 ? new Color(0.3f, 0.6f, 0.25f) : new Color(0.85f, 0.8f, 0.5f));
            }
        }

        tex.SetPixel(1, 1, Color.Red);
        tex.Apply();
        renderer.Material.MainTexture = tex;
    }
}
