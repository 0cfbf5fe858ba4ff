namespace Tidewrack.Engine;

/// <summary>The look of one renderer: named colour, number and texture properties. Each renderer owns its
/// material, so a copied object gets its own and colouring one leaves the others alone. Scene files fill
/// <see cref="Colors"/>, <see cref="Floats"/> and <see cref="Textures"/> (by texture name).</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>A colour that tints the main one: water and sky surfaces that follow the light of the hour.</summary>
    public const string TintColorProperty = "_TintColor";

    /// <summary>An outline glow: a pickable near the player, a chest the player stands at. Its alpha is how strongly.</summary>
    public const string XRayColorProperty = "_XRayColor";

    public string Name = "";

    public Dictionary<string, Color> Colors = new() { [ColorProperty] = Color.White };

    public Dictionary<string, float> Floats = new();

    public Dictionary<string, Texture2D?> Textures = new();

    public Material()
    {
    }

    public Material(Color color) => Color = color;

    /// <summary>The main colour "_Color".</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The colour the surface is drawn in: "_Color", times "_TintColor" when the material has one.</summary>
    public Color DrawColor
    {
        get
        {
            var color = Color;
            return Colors.TryGetValue(TintColorProperty, out var tint)
                ? new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A)
                : color;
        }
    }

    /// <summary>The outline glow "_XRayColor"; clear when the material has none.</summary>
    public Color Glow => Colors.TryGetValue(XRayColorProperty, out var glow) ? glow : default;

    /// <summary>The main texture "_MainTex".</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Whether the material has a property of that name, of any kind.</summary>
    public bool HasProperty(string name) => Colors.ContainsKey(name) || Floats.ContainsKey(name) || Textures.ContainsKey(name);

    public bool HasColor(string name) => Colors.ContainsKey(name);

    /// <summary>Sets a colour property, adding it when the material lacks it.</summary>
    public void SetColor(string name, Color color) => Colors[name] = color;

    /// <summary>The colour property, or white when the material has none of that name.</summary>
    public Color GetColor(string name) => Colors.TryGetValue(name, out var c) ? c : Color.White;

    public void SetFloat(string name, float value) => Floats[name] = value;

    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetTexture(string name, Texture2D? texture) => Textures[name] = texture;

    public Texture2D? GetTexture(string name) => Textures.TryGetValue(name, out var t) ? t : null;
}
