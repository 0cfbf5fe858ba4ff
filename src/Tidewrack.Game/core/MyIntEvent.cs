/*
 * Closes the generic scene event over a single int, giving that payload a named type.
 */
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

public sealed class MyIntEvent : SceneEvent<int>
{
}
