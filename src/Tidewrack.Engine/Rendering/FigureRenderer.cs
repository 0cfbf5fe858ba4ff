using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A stand-in figure (capsule body, head, two arms) standing on its object's origin and facing +Z,
/// posed from the current state of the nearest <see cref="Animator"/> on it or above it, else from
/// <see cref="State"/>: "idle", "walk", "run", "attack", "pickup" or "dead".</summary>
public sealed class FigureRenderer : Renderer
{
    public float Height = 1.8f;

    /// <summary>Two legs (the height is the figure's) or four (the height is its back's).</summary>
    public FigureKind Kind = FigureKind.Biped;

    /// <summary>The pose when no animator drives the figure.</summary>
    public string State = "idle";

    public Color HeadColor = new(0.93f, 0.78f, 0.65f);

    public override void CollectDrawItems(List<DrawItem> into, float time)
    {
        var world = Transform.LocalToWorldMatrix;
        var animator = GameObject.GetComponentInParent<Animator>();
        var state = animator != null && animator.IsActiveAndEnabled ? PoseOf(animator.CurrentStateName) : State;
        var parts = Kind == FigureKind.FourLegged ? FourLeggedFigure.Pose(state, time, Height) : Pose(state, time, Height);
        foreach (var (shape, local, isHead) in parts)
        {
            var mesh = PrimitiveMeshes.Get(shape)!;
            into.Add(new DrawItem(mesh, local * world, isHead ? HeadColor : Material.Color, isHead ? null : Material.MainTexture));
        }
    }

    /// <summary>The pose for an animation state name: "Run", "Walk", attacks and shots, pick-ups, deaths; else idle.</summary>
    public static string PoseOf(string stateName)
    {
        var s = stateName.ToLowerInvariant();
        return s.Contains("run", StringComparison.Ordinal) ? "run"
            : s.Contains("walk", StringComparison.Ordinal) ? "walk"
            : s.Contains("pick", StringComparison.Ordinal) ? "pickup"
            : s.Contains("dead", StringComparison.Ordinal) || s.Contains("death", StringComparison.Ordinal) ? "dead"
            : s.Contains("attack", StringComparison.Ordinal) || s.Contains("shoot", StringComparison.Ordinal) || s.Contains("stab", StringComparison.Ordinal) ? "attack"
            : "idle";
    }

    /// <summary>The figure's parts in its own space for a state at a time; unknown states stand idle.</summary>
    public static List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> Pose(string state, float time, float height)
    {
        var k = height / 1.8f;
        float lean = 0f, swing = 0f, rightArm = 0f, leftArm = 0f, bob = 0f;
        switch (state.ToLowerInvariant())
        {
            case "walk":
                swing = 25f * MathF.Sin(time * MathF.Tau * 1.5f);
                bob = 0.02f * MathF.Abs(MathF.Sin(time * MathF.Tau * 1.5f));
                break;
            case "run":
                swing = 55f * MathF.Sin(time * MathF.Tau * 2.5f);
                bob = 0.05f * MathF.Abs(MathF.Sin(time * MathF.Tau * 2.5f));
                lean = 12f;
                break;
            case "attack":
                rightArm = -100f + 60f * MathF.Sin(time * MathF.Tau * 2f);
                lean = 5f;
                break;
            case "pickup":
                lean = 35f;
                rightArm = leftArm = -50f;
                break;
            case "dead":
                lean = 90f;
                bob = -0.55f;
                break;
            default:
                bob = 0.01f * MathF.Sin(time * MathF.Tau * 0.4f);
                break;
        }

        // The body leans about the hips; head and arms ride on it.
        var hips = new Vector3(0, 0.75f, 0);
        var body = Matrix4x4.CreateTranslation(-hips) * Matrix4x4.CreateRotationX(lean * MathX.Deg2Rad) *
                   Matrix4x4.CreateTranslation(hips + new Vector3(0, bob, 0));
        var parts = new List<(PrimitiveShape, Matrix4x4, bool)>
        {
            (PrimitiveShape.Capsule, Matrix4x4.CreateScale(0.5f, 0.65f, 0.35f) * Matrix4x4.CreateTranslation(0, 0.65f, 0) * body, false),
            (PrimitiveShape.Sphere, Matrix4x4.CreateScale(0.36f) * Matrix4x4.CreateTranslation(0, 1.5f, 0) * body, true),
            (PrimitiveShape.Capsule, Arm(-0.33f, leftArm - swing) * body, false),
            (PrimitiveShape.Capsule, Arm(0.33f, rightArm + swing) * body, false),
        };
        var scale = Matrix4x4.CreateScale(k);
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i] = (parts[i].Item1, parts[i].Item2 * scale, parts[i].Item3);
        }

        return parts;
    }

    // An arm hangs from its shoulder; a negative pitch raises it forward (toward +Z).
    private static Matrix4x4 Arm(float x, float pitchDegrees) =>
        Matrix4x4.CreateScale(0.14f, 0.3f, 0.14f) * Matrix4x4.CreateTranslation(0, -0.3f, 0) *
        Matrix4x4.CreateRotationX(pitchDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(x, 1.22f, 0);
}
