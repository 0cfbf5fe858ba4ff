/*
 * Tells normal weather from rain, each with a fixed number.
 */
namespace Tidewrack.Game.World;

public enum EWeatherStates
{
    normal = 0,
    rain = 1,
}
