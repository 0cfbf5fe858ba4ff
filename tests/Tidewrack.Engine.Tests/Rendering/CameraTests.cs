/*
 * Checks the camera's mapping between world and screen, the choice of main camera, sphere
 * visibility and the pixel size used to pick a mesh level. Most tests place a camera with
 * MakeCamera and compare its answers with values from plain trigonometry. Those that depend on
 * pixels or on the aspect ratio set the screen size first. That size is static, so Dispose resets
 * it after each test.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    public override void Dispose()
    {
        Screen.ResetSize();
        base.Dispose();
    }

    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, string tag = "Untagged")
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void TheVignetteDrawnIsTheEnabledOneOnTheMainCamera()
    {
        var main = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "MainCamera");
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        // A vignette on a camera that isn't the main one must be ignored, even when it is the only
        // one in the scene.
        other.GameObject.AddComponent<VignetteEffect>().Intensity = 0.9f;
        Assert.Null(VignetteEffect.OfMainCamera());

        var vignette = main.GameObject.AddComponent<VignetteEffect>();
        // Intensity may be set above 1, but the alpha derived from it stops at 1.
        vignette.Intensity = 1.4f;
        Assert.Same(vignette, VignetteEffect.OfMainCamera());
        Assert.Equal(1f, vignette.EdgeAlpha);

        vignette.Enabled = false;
        Assert.Null(VignetteEffect.OfMainCamera());
    }

    /// <summary>
    /// Each row gives a camera position, its Euler angles, its field of view and a world point that
    /// must lie in front of it. The last one looks almost straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, new Vector3(1, 2, 10) },
        { new Vector3(0, 5, -10), new Vector3(30, 0, 0), 55f, new Vector3(-3, 0, 2) },
        { new Vector3(4, 1, 4), new Vector3(10, 135, 0), 90f, new Vector3(2, 1.5f, 1) },
        { new Vector3(0, 20, 0), new Vector3(89, 0, 0), 40f, new Vector3(0.5f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenPointRayPassesThroughTheWorldPoint(Vector3 position, Vector3 euler, float fov, Vector3 world)
    {
        Screen.SetSize(1280, 720);
        var cam = MakeCamera(position, euler, fov);

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(screen.Z > 0);
        // The world point is projected onto the ray to find the nearest point on it, so the check
        // measures only the sideways miss and doesn't depend on where along the view line the ray
        // starts.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"ray misses by {Vector3.Distance(ray.GetPoint(along), world)}");
        // The depth kept in screen.Z is what allows the way back from a pixel to one world point.
        Assert.Equal(world.X, cam.ScreenToWorldPoint(screen).X, 3);
        Assert.Equal(world.Y, cam.ScreenToWorldPoint(screen).Y, 3);
    }

    [Fact]
    public void ScreenYGrowsUpwardAndXToTheRight()
    {
        Screen.SetSize(800, 600);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -5));

        Assert.Equal(400f, centre.X, 3);
        Assert.Equal(300f, centre.Y, 3);
        Assert.True(above.Y > centre.Y);
        Assert.True(right.X > centre.X);
        // The sign of Z is how a caller tells that a point is behind the camera.
        Assert.True(behind.Z < 0);
        var bottomLeft = cam.ScreenPointToRay(Vector2.Zero).Direction;
        Assert.True(bottomLeft.X < 0 && bottomLeft.Y < 0 && bottomLeft.Z > 0);
        Assert.Equal(Vector3.UnitZ, cam.ScreenPointToRay(new Vector2(400, 300)).Direction);
    }

    [Fact]
    public void MainIsTheEnabledTaggedCameraElseTheFirst()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.One, Vector3.Zero, tag: "MainCamera");
        // The tagged camera wins although it was created second. Once it is disabled, the untagged
        // one takes over.
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ProjectorFollowsTheMainCameraAndRefusesPointsBehindIt()
    {
        // With no camera in the scene the projector reports failure and doesn't throw.
        Assert.False(CameraProjector.Instance.WorldToScreen(Vector3.UnitZ, out _));

        // Turned 90 degrees, the camera looks along +X from (0, 0, -5). The point (5, 1, -5) is
        // therefore 5 ahead and 1 up, and (-5, 0, -5) is 5 behind.
        var cam = MakeCamera(new Vector3(0, 0, -5), new Vector3(0, 90, 0), tag: "MainCamera");

        Assert.True(CameraProjector.Instance.WorldToScreen(new Vector3(5, 1, -5), out var screen));
        var expected = cam.WorldToScreenPoint(new Vector3(5, 1, -5));
        Assert.Equal(new Vector2(expected.X, expected.Y), screen);
        Assert.False(CameraProjector.Instance.WorldToScreen(new Vector3(-5, 0, -5), out _));
        Assert.Equal(cam.Transform.Rotation, CameraProjector.Instance.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false, false)] // behind
    [InlineData(0f, 0f, -0.5f, 1f, true, false)] // behind, but reaching past the near plane
    [InlineData(0f, 0f, 1200f, 5f, false, false)] // past the far plane
    [InlineData(0f, 0f, 998f, 5f, true, false)] // across the far plane
    [InlineData(30f, 0f, 10f, 1f, false, false)] // far off to the right
    [InlineData(30f, 0f, 10f, 25f, true, false)] // big enough to reach into view
    [InlineData(0f, 9f, 10f, 1f, false, false)] // above the top edge
    [InlineData(10.8f, 0f, 10f, 1f, true, false)] // overlapping the right edge of a 16:9 view (at x = 10.26)
    [InlineData(9.5f, 0f, 10f, 0.5f, true, true)] // just inside it
    [InlineData(9.8f, 0f, 10f, 0.5f, true, false)] // just touching it
    public void SpheresOutsideTheViewAreNotSeenAndOnlyThoseWithinEveryEdgeAreSeenWhole(float x, float y, float z, float radius, bool seen, bool whole)
    {
        Screen.SetSize(1280, 720);
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f);

        // The distance that counts is the one square to the slanted edge plane, not the one along
        // x. At depth 10 the right edge is at 10 × tan 30° × 16/9 = 10.26, and the plane leans so
        // that x gaps shrink to about 0.7. A centre at 9.5 is thus 0.53 inside, enough for a
        // radius of 0.5, while one at 9.8 is only 0.32 inside and sticks out.
        Assert.Equal(seen, cam.CanSee(new Vector3(x, y, z), radius));
        Assert.Equal(whole, cam.SeesWhole(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_view_scale_gives_the_pixels_a_sphere_spans_at_its_nearest()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero, fov: 60f);
        var view = ViewScale.Of(cam, 720);

        // Half the height over the tangent of half the view angle: 360 / tan 30° = 623.5 pixels
        // for one unit at depth 1.
        Assert.Equal(623.5f, view.PixelsPerUnit, 1);
        // The size is taken at the sphere's nearest point, 10 - 1 = 9 ahead, which gives about
        // 69.3 pixels.
        Assert.Equal(623.5f / 9f, view.PixelRadius(new Vector3(0, 0, 0), 1f), 2);
        // The camera is 0.5 from the centre of a sphere of radius 1, so it is inside and no finite
        // size fits. Level 0 is then chosen.
        Assert.Equal(float.PositiveInfinity, view.PixelRadius(new Vector3(0, 0, -9.5f), 1f));
        Assert.Equal(0, view.LevelFor(new Vector3(0, 0, -9.5f), 1f));
        // At over 1000 units the sphere spans less than a pixel, and the level must stop at the
        // last one that exists.
        Assert.Equal(PrimitiveMeshes.Levels - 1, view.LevelFor(new Vector3(0, 0, 1000f), 1f));
    }
}
