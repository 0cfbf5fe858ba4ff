namespace Tidewrack.Engine;

/// <summary>A picture by name (icons, interface images); the host resolves the name to a texture.</summary>
public sealed class Sprite : ISharedAsset
{
    public Sprite(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
