using System.Numerics;

namespace Tidewrack.Desktop.Tests;

public sealed class ShadowMapTests
{
    // A follow camera 13 up and 11 back, looking down 50°, in the host's right-handed space (looking down its −Z).
    private static readonly Vector3 Eye = new(0, 13, 11);
    private static readonly Quaternion Look = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -50f * MathF.PI / 180f);

    private static Vector3 InMap(ShadowMap map, Vector3 point)
    {
        var p = Vector4.Transform(new Vector4(point, 1f), map.ViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    public static TheoryData<Vector3> Suns => new() { Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)), -Vector3.UnitY, Vector3.Normalize(new Vector3(-1f, -0.3f, 0f)) };

    [Theory]
    [MemberData(nameof(Suns))]
    public void TheMapCoversTheGroundInViewAndWhatStandsOnItButNotTheFarIsland(Vector3 sun)
    {
        using var map = new ShadowMap();
        map.Fit(Eye, Look, 50f, 16f / 9f, sun, 0f, 1024);

        // Where the middle of the view meets the ground, a tree top over it, the ground at the picture's corners.
        var focus = new Vector3(0, 0, 11 - 13 / MathF.Tan(50f * MathF.PI / 180f));
        foreach (var point in new[] { focus, focus + new Vector3(0, 6, 0), focus + new Vector3(8, 0, 3), focus + new Vector3(-8, 0, 3) })
        {
            var p = InMap(map, point);
            Assert.True(MathF.Abs(p.X) < 1f && MathF.Abs(p.Y) < 1f && MathF.Abs(p.Z) < 1f, $"{point} falls outside the map at {p}");
        }

        var far = InMap(map, focus + new Vector3(150, 0, -150));
        Assert.False(MathF.Abs(far.X) < 1f && MathF.Abs(far.Y) < 1f, "the far island is in the map");
    }

    [Fact]
    public void TheMapMovesByWholeTexelsAsTheCameraGlides()
    {
        using var map = new ShadowMap();
        var sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        map.Fit(Eye, Look, 50f, 16f / 9f, sun, 0f, 1024);
        var before = InMap(map, Vector3.Zero);
        map.Fit(Eye + new Vector3(0.013f, 0, 0.007f), Look, 50f, 16f / 9f, sun, 0f, 1024);
        var after = InMap(map, Vector3.Zero);

        // In texels of the map (two units of the map's −1..1 span 1024 texels), the move is whole.
        var moved = (new Vector2(after.X, after.Y) - new Vector2(before.X, before.Y)) * 512f;
        Assert.Equal(MathF.Round(moved.X), moved.X, 2);
        Assert.Equal(MathF.Round(moved.Y), moved.Y, 2);
    }
}
