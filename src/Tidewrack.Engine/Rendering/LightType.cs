namespace Tidewrack.Engine;

public enum LightType
{
    /// <summary>Shines along its object's forward axis everywhere, like the sun.</summary>
    Directional,

    /// <summary>Shines from its object's position in every direction, fading out at its range.</summary>
    Point,
}
