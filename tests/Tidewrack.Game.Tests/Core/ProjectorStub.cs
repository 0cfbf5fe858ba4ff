using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Game.Tests.Core;

/// <summary>A camera looking down +Z from the origin: 100 pixels per unit around the screen's middle; points
/// at or behind it cannot be projected.</summary>
public sealed class ProjectorStub : IScreenProjector
{
    public Quaternion Rotation => Quaternion.Identity;

    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = new Vector2(640 + world.X * 100, 360 + world.Y * 100);
        return world.Z > 0;
    }

    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction) =>
        (origin, direction) = (Vector3.Zero, Vector3.UnitZ);
}
