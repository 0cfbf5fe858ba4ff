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
    /// <paramref name="fill"/> share, and the distance to its nearest and farthest points.</summary>
    public (Vector3 Position, float Near, float Far) Frame(Mesh mesh, float fieldOfView, float fill = 0.9f)
    {
        var rotation = CameraRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var p = new Vector3(Vector3.Dot(v, right), Vector3.Dot(v, up), Vector3.Dot(v, forward));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        if (mesh.Vertices.Length == 0)
        {
            min = max = Vector3.Zero;
        }

        var mid = (min + max) * 0.5f;
        var centre = right * mid.X + up * mid.Y + forward * mid.Z;
        var half = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f / Math.Clamp(fill, 0.1f, 1f), 0.01f);
        var depth = (max.Z - min.Z) * 0.5f;

        // The nearest points fill the picture; everything farther looks smaller.
        var distance = half / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad) + depth;
        return (centre - forward * distance, MathF.Max(0.01f, distance - depth * 1.5f - 0.01f), distance + depth * 1.5f + 0.01f);
    }
}
