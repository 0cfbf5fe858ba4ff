using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>One row of the skin table: the skin's identifier, the texture put on the player model and the
/// picture the save-slot list shows for it (optional).</summary>
public sealed class CPlayerSkinSelectorSkin
{
    public int id;
    public Texture2D? skin;
    public Sprite? icon;
}
