namespace Tidewrack.Engine;

/// <summary>A picture by name (icons, interface images); the host resolves the name to a texture, the file
/// "sprites/NAME.png" of the data folder.</summary>
public sealed class Sprite : ISharedAsset
{
    public const string Folder = "sprites";

    public Sprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>Whether the data folder has the picture of that name; false for a name that would leave the folder.</summary>
    public static bool Exists(string name) =>
        TextResources.SafePath(Path.Combine(Application.DataPath, Folder), name, out _) is { } full && File.Exists(full + ".png");

    public override string ToString() => Name;
}
