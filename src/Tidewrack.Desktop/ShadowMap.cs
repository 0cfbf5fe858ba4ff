using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>The sun's depth over the ground the camera sees: a depth texture drawn from the sun with an orthographic
/// box fitted around the view's footprint on the ground, which the lit shader compares against for hard shadows.
/// Everything here is in the host's mirrored space.</summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>How far from the camera shadows are drawn, along its view.</summary>
    public const float MaxDistance = 60f;

    /// <summary>Room around the footprint for what stands outside it and casts into it.</summary>
    public const float Margin = 6f;

    // The box reaches this far toward the sun from the footprint, and as far again beyond it.
    private const float Reach = 120f;

    private RenderTexture2D target;
    private bool made;

    /// <summary>Texels along each side.</summary>
    public int Size => target.Depth.Width;

    /// <summary>The depth texture, for the lit shader.</summary>
    public Raylib_cs.Texture2D Depth => target.Depth;

    /// <summary>The world-to-map transform of the last fit, in row-vector form.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    public static int SizeFor(ShadowResolution resolution) => resolution switch
    {
        ShadowResolution.Low => 1024,
        ShadowResolution.Medium => 2048,
        _ => 4096,
    };

    /// <summary>Binds the map for drawing at <paramref name="size"/> texels square (made or remade as needed) and
    /// clears it.</summary>
    public void Begin(int size)
    {
        if (!made || target.Depth.Width != size)
        {
            Dispose();
            target = Make(size);
            made = true;
        }

        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>Fits the box: the camera's view footprint on the ground plane (rays that miss it end at
    /// <see cref="MaxDistance"/>), seen from the sun along <paramref name="sunDir"/>, widened by the margin, its corner
    /// snapped to whole texels so the shadows keep still as the camera glides. Returns the sun's view and projection
    /// (row-vector form) and the light-space box (min x, min y, max x, max y) for culling.</summary>
    public (Matrix4x4 View, Matrix4x4 Projection, Vector4 Box) Fit(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, Vector3 sunDir, float groundY, int size)
    {
        sunDir = Vector3.Normalize(sunDir);
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sunDir, up);
        var tanV = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        var tanH = tanV * aspect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var centre = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            // The camera looks down its −Z in the host's space.
            var corner = new Vector3((i & 1) == 0 ? -tanH : tanH, (i & 2) == 0 ? -tanV : tanV, -1f);
            var ray = Vector3.Normalize(Vector3.Transform(corner, rotation));
            var t = ray.Y < -1e-4f ? (groundY - eye.Y) / ray.Y : MaxDistance;
            var point = eye + ray * Math.Clamp(t, 0f, MaxDistance);
            centre += point * 0.25f;
            var p = Vector3.Transform(point, view);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // Whole units of 4 for each side, whole texels for the corner.
        var extent = new Vector2(MathF.Ceiling((max.X - min.X + 2f * Margin) / 4f), MathF.Ceiling((max.Y - min.Y + 2f * Margin) / 4f)) * 4f;
        var texel = extent / size;
        var start = ((min + max) * 0.5f - extent * 0.5f) / texel;
        var lo = new Vector2(MathF.Floor(start.X), MathF.Floor(start.Y)) * texel;
        var hi = lo + extent;
        var depth = -Vector3.Transform(centre, view).Z;
        var projection = OrthoGl(lo.X, hi.X, lo.Y, hi.Y, depth - Reach, depth + Reach);
        ViewProjection = view * projection;
        return (view, projection, new Vector4(lo.X, lo.Y, hi.X, hi.Y));
    }

    /// <summary>An OpenGL orthographic projection (depth −1..1) in row-vector form; near and far are distances
    /// along the view's −Z and may be negative.</summary>
    public static Matrix4x4 OrthoGl(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0, 0, 0,
        0, 2f / (top - bottom), 0, 0,
        0, 0, -2f / (far - near), 0,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    private static RenderTexture2D Make(int size)
    {
        var id = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(id);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(id))
        {
            Log.Warning("The shadow map's framebuffer is incomplete; shadows may not show.");
        }

        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = id,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
    }

    public void Dispose()
    {
        if (made)
        {
            // Takes the depth texture attached to it along.
            Rlgl.UnloadFramebuffer(target.Id);
            made = false;
        }
    }
}
