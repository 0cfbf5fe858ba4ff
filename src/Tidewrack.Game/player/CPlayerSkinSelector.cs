using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>Placeholder until its subsystem is built; the hub and scenes already refer to it. The slot list asks it
/// for a skin's picture, the loader to redraw the stored skin.</summary>
public class CPlayerSkinSelector : Component
{
    /// <summary>The picture of a skin that has none of its own.</summary>
    public Sprite? defaultSprite;

    /// <summary>The picture of skin <paramref name="id"/>; the default one until the skin table exists.</summary>
    public Sprite? GetIconMaterial(int id) => defaultSprite;

    /// <summary>Re-applies the stored skin; nothing to apply until the skin table exists.</summary>
    public void UpdateSkin()
    {
    }
}
