using Tidewrack.Engine;

namespace Tidewrack.Game.Player;

/// <summary>The context button of the play screen: one icon per kind of thing within reach.</summary>
public class CInteractionButton : Component
{
    public Image? buttonImage;
    public Sprite? handSprite;
    public Sprite? speakSprite;
    public Sprite? openSprite;
    public Sprite? useSprite;
    public Sprite? lookSprite;

    /// <summary>The kind last asked for; tests and the HUD read it.</summary>
    public CInteractionButtonTypes Current { get; private set; }

    public void ChangeSpriteTo(CInteractionButtonTypes type)
    {
        var sprite = type switch
        {
            CInteractionButtonTypes.pick => handSprite,
            CInteractionButtonTypes.use => useSprite,
            CInteractionButtonTypes.open => openSprite,
            CInteractionButtonTypes.speak => speakSprite,
            CInteractionButtonTypes.look => lookSprite,
            _ => null,
        };
        if (type is < CInteractionButtonTypes.pick or > CInteractionButtonTypes.look)
        {
            return;
        }

        Current = type;
        if (buttonImage.IsAlive())
        {
            buttonImage.Sprite = sprite;
        }
    }
}
