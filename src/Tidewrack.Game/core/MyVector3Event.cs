/*
 * Closes the generic scene event over one Vector3, giving that payload a named type.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

public sealed class MyVector3Event : SceneEvent<Vector3>
{
}
