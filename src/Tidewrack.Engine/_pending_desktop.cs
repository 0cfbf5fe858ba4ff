namespace Tidewrack.Engine;

// Temporary until the desktop branch lands on main; deleted at that merge.
public sealed class Material
{
    public Dictionary<string, Color> Colors = new() { ["_Color"] = new Color(1, 1, 1) };

    public Color Color
    {
        get => Colors["_Color"];
        set => Colors["_Color"] = value;
    }

    public void SetColor(string name, Color color) => Colors[name] = color;

    public Color GetColor(string name) => Colors.TryGetValue(name, out var c) ? c : new Color(1, 1, 1);
}

public sealed class MeshRenderer : Component
{
    public Material Material = new();

    public Mesh? Mesh;
}
