using Tidewrack.Engine;

namespace Tidewrack.Game.Core;

/// <summary>Health changed: the amount (negative is damage) and its source.</summary>
public sealed class MyDamageEvent : SceneEvent<float, GameObject?>
{
}
