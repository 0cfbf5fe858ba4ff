namespace Tidewrack.Engine;

/// <summary>The look of one renderer: named colour, number and texture properties. Each renderer owns its
/// material, so a copied object gets its own and colouring one leaves the others alone.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Texture2D?> textures = new();

    public Material()
    {
        colors[ColorProperty] = Color.White;
    }

    public Material(Color color)
        : this()
    {
        Color = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        colors = new Dictionary<string, Color>(source.colors);
        floats = new Dictionary<string, float>(source.floats);
        textures = new Dictionary<string, Texture2D?>(source.textures);
    }

    public string Name { get; set; } = "";

    /// <summary>The main colour "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The main texture "_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IEnumerable<string> ColorNames => colors.Keys;

    /// <summary>Whether the material has a property of that name, of any kind.</summary>
    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public bool HasColor(string name) => colors.ContainsKey(name);

    /// <summary>Sets a colour property, adding it when the material lacks it.</summary>
    public void SetColor(string name, Color color) => colors[name] = color;

    /// <summary>The colour property, or white when the material has none of that name.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTexture(string name, Texture2D? texture) => textures[name] = texture;

    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
}
