namespace Tidewrack.Engine;

// Temporary stand-ins until the interface toolkit lands on main; deleted then.
public sealed class Text : Component
{
    public string Value { get; set; } = "";
}

public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float FillAmount { get; set; } = 1f;
}
