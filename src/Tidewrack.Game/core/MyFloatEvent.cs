/*
 * Closes the generic scene event over a single float, giving that payload a named type.
 */
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

public sealed class MyFloatEvent : SceneEvent<float>
{
}
