using System.Numerics;

namespace Tidewrack.Engine.Models;

/// <summary>How an item icon is drawn: the model, and the direction it is seen from (degrees: <see cref="Yaw"/>
/// round from the model's front toward its right, <see cref="Pitch"/> down from above, <see cref="Roll"/> the
/// picture turned, so a long tool lies across it).</summary>
public sealed record IconView(string Icon, string Model, float Yaw = IconView.DefaultYaw, float Pitch = IconView.DefaultPitch, float Roll = 0f)
{
    public const float DefaultYaw = 35f;

    public const float DefaultPitch = 30f;

    /// <summary>The camera's rotation: it looks at the model from the front and the view's side.</summary>
    public Quaternion CameraRotation => Quat.Euler(Pitch, Yaw + 180f, Roll);

    /// <summary>Where a camera of this rotation and field of view stands so the mesh fills the picture's middle
    /// <paramref name="fill"/> share (its wider side), and the distances to its nearest and farthest points.</summary>
    public (Vector3 Position, float Near, float Far) Frame(Mesh mesh, float fieldOfView, float fill = 0.9f)
    {
        var rotation = CameraRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var target = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad) * Math.Clamp(fill, 0.1f, 1f);
        var vertices = mesh.Vertices.Length > 0 ? mesh.Vertices : new[] { Vector3.Zero };

        // Start with the nearest point at the distance that would fill the picture, then move so the picture's box
        // of the mesh (in perspective: near points look larger) is centred and of the wanted size; a few steps settle it.
        var (min, max) = Extents(vertices, Vector3.Zero, right, up, forward, perspective: false);
        var size = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f, 0.01f);
        var position = right * (min.X + max.X) * 0.5f + up * (min.Y + max.Y) * 0.5f + forward * (min.Z - size / target);
        for (var step = 0; step < 8; step++)
        {
            (min, max) = Extents(vertices, position, right, up, forward, perspective: true);
            var middle = (min.Z + max.Z) * 0.5f;
            var half = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f, 1e-4f);
            var wanted = MathF.Max(middle * half / target, middle - min.Z + 0.01f);
            position += (right * (min.X + max.X) * 0.5f + up * (min.Y + max.Y) * 0.5f) * middle + forward * (middle - wanted);
        }

        (min, max) = Extents(vertices, position, right, up, forward, perspective: false);
        return (position, MathF.Max(0.01f, min.Z * 0.9f), max.Z * 1.1f + 0.01f);
    }

    // The box of the vertices seen from a camera at eye: across and up as tangents of their angles off its axis
    // (or as distances, flat), and their depth.
    private static (Vector3 Min, Vector3 Max) Extents(Vector3[] vertices, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, bool perspective)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            var q = v - eye;
            var z = Vector3.Dot(q, forward);
            var k = perspective ? 1f / MathF.Max(z, 1e-4f) : 1f;
            var p = new Vector3(Vector3.Dot(q, right) * k, Vector3.Dot(q, up) * k, z);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
