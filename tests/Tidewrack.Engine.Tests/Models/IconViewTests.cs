/*
 * Frames a turned, off-centre box with IconView, places a camera there and projects the mesh's
 * vertices to check the margins and the depth range.
 */
using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine.Tests.Models;

/// <summary>The icon camera frames a model so it fills the picture without leaving it.</summary>
public sealed class IconViewTests : EngineTest
{
    public override void Dispose()
    {
        // The screen size is shared, so the 512 set here must not reach other tests.
        Screen.ResetSize();
        base.Dispose();
    }

    [Theory]
    [InlineData(35f, 30f, 0f)]
    [InlineData(90f, 12f, -40f)]
    [InlineData(180f, 60f, 0f)]
    [InlineData(-20f, 85f, 30f)]
    public void EveryCornerIsInThePictureAndTheModelFillsNineTenthsOfIt(float yaw, float pitch, float roll)
    {
        var mesh = Model.Parse("""{ "parts": [ { "shape": "box", "position": [3, 1, -2], "rotation": [10, 20, 0], "size": [0.2, 1.6, 0.5] } ] }""", "Stick")!.Mesh;
        var view = new IconView("icon_stick", "Stick", yaw, pitch, roll);
        Screen.SetSize(512, 512);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 20f;
        var (position, near, far) = view.Frame(mesh, camera.FieldOfView);
        camera.Transform.SetPositionAndRotation(position, view.CameraRotation);

        // Start inverted, so the first vertex sets both.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var p = camera.WorldToScreenPoint(v);
            // Z is the depth, which must lie between the clipping planes.
            Assert.InRange(p.Z, near, far);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= 512f && max.Y <= 512f, $"{min} … {max}");
        // The longer side decides: 0.9 * 512 is about 461, and 435.2 to 486.4 is accepted.
        Assert.InRange(MathF.Max(max.X - min.X, max.Y - min.Y), 0.85f * 512f, 0.95f * 512f);
    }
}
