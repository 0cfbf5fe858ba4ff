namespace Tidewrack.Engine;

public enum LightType
{
    Directional,
}
