using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>The parts of a four-legged stand-in figure facing +Z, <see cref="FigureRenderer.Height"/> being the
/// height of its back. Legs swing in diagonal pairs when it walks or runs; it lunges with its head to attack and
/// lies on its side when dead.</summary>
public static class FourLeggedFigure
{
    /// <summary>The back's height the parts are laid out for.</summary>
    public const float BaseHeight = 0.9f;

    private const float HipHeight = 0.55f;

    /// <summary>The figure's parts in its own space for a state at a time; unknown states stand idle.</summary>
    public static List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> Pose(string state, float time, float height)
    {
        var parts = new List<(PrimitiveShape, Matrix4x4, bool)>(8);
        Pose(state, time, height, parts);
        return parts;
    }

    /// <summary>The same into a list that is cleared first, so drawing need not make a new one.</summary>
    public static void Pose(string state, float time, float height, List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> parts) =>
        Pose(state, time, height, parts, null);

    /// <summary>The stand-in's parts and, when <paramref name="bones"/> is given, where each bone of a four-legged
    /// model goes ("body", "head", "legFL", "legFR", "legBL", "legBR", "tail"): a matrix from the figure's space at
    /// rest (tail raised 30°) to its posed space.</summary>
    public static void Pose(string state, float time, float height, List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> parts,
        List<(string Bone, Matrix4x4 Pose)>? bones)
    {
        var lower = FigureRenderer.PoseName(state);

        // Walking and running swing the legs at their own pace and lift the body on each stride.
        var (amplitude, pace, lift) = lower switch
        {
            "walk" => (25f, 1.5f, 0.02f),
            "run" => (45f, 2.5f, 0.05f),
            _ => (0f, 0f, 0f),
        };
        var stride = MathF.Sin(time * MathF.Tau * pace);
        float swing = amplitude * stride, bob = lift * MathF.Abs(stride), lunge = 0f, pitch = 0f, tail = lower == "run" ? 60f : 30f;
        var dead = lower == "dead";
        if (lower == "attack")
        {
            lunge = 0.15f + 0.1f * MathF.Sin(time * MathF.Tau * 2f);
            pitch = 8f;
        }
        else if (dead)
        {
            tail = 0f;
        }
        else if (amplitude == 0f)
        {
            bob = 0.01f * MathF.Sin(time * MathF.Tau * 0.4f);
            tail = 30f + 10f * MathF.Sin(time * MathF.Tau * 0.6f);
        }

        // The body pitches about its middle; head, snout and tail ride on it.
        var middle = new Vector3(0, 0.65f, 0);
        var body = Matrix4x4.CreateTranslation(-middle) * Matrix4x4.CreateRotationX(pitch * MathX.Deg2Rad) *
                   Matrix4x4.CreateTranslation(middle + new Vector3(0, bob, 0));
        parts.Clear();
        parts.Add((PrimitiveShape.Capsule, Matrix4x4.CreateScale(0.36f, 0.45f, 0.36f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) *
                Matrix4x4.CreateTranslation(middle) * body, false));
        parts.Add((PrimitiveShape.Sphere, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0, 0.82f, 0.58f + lunge) * body, true));
        parts.Add((PrimitiveShape.Box, Matrix4x4.CreateScale(0.13f, 0.11f, 0.22f) * Matrix4x4.CreateTranslation(0, 0.76f, 0.8f + lunge) * body, true));
        parts.Add((PrimitiveShape.Capsule, Matrix4x4.CreateScale(0.07f, 0.18f, 0.07f) * Matrix4x4.CreateTranslation(0, 0.18f, 0) *
                Matrix4x4.CreateRotationX(-(90f - tail) * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(0, 0.72f, -0.5f) * body, false));
        parts.Add((PrimitiveShape.Capsule, Leg(-0.13f, 0.33f, swing), false));
        parts.Add((PrimitiveShape.Capsule, Leg(0.13f, 0.33f, -swing), false));
        parts.Add((PrimitiveShape.Capsule, Leg(-0.13f, -0.33f, -swing), false));
        parts.Add((PrimitiveShape.Capsule, Leg(0.13f, -0.33f, swing), false));

        // Dead, it lies on its side: the back toward +X, the legs toward -X.
        var lying = dead ? Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.65f, 0.18f, 0f) : Matrix4x4.Identity;
        var scale = Matrix4x4.CreateScale(height / BaseHeight);
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i] = (parts[i].Item1, parts[i].Item2 * lying * scale, parts[i].Item3);
        }

        if (bones == null)
        {
            return;
        }

        var whole = lying * scale;
        bones.Clear();
        bones.Add(("body", body * whole));
        bones.Add((FigureRenderer.HeadBone, Matrix4x4.CreateTranslation(0, 0, lunge) * body * whole));
        bones.Add(("tail", FigureRenderer.Swung(TailRoot, tail - RestTail) * body * whole));
        bones.Add(("legFL", FigureRenderer.Swung(new Vector3(-0.13f, HipHeight, 0.33f), -swing) * whole));
        bones.Add(("legFR", FigureRenderer.Swung(new Vector3(0.13f, HipHeight, 0.33f), swing) * whole));
        bones.Add(("legBL", FigureRenderer.Swung(new Vector3(-0.13f, HipHeight, -0.33f), swing) * whole));
        bones.Add(("legBR", FigureRenderer.Swung(new Vector3(0.13f, HipHeight, -0.33f), -swing) * whole));
    }

    private static readonly Vector3 TailRoot = new(0, 0.72f, -0.5f);

    // A positive pitch lifts the tail and swings a leg backward (toward -Z).
    private const float RestTail = 30f;

    // A leg hangs from its hip; a positive pitch swings it forward (toward +Z).
    private static Matrix4x4 Leg(float x, float z, float pitchDegrees) =>
        Matrix4x4.CreateScale(0.1f, 0.26f, 0.1f) * Matrix4x4.CreateTranslation(0, -0.26f, 0) *
        Matrix4x4.CreateRotationX(-pitchDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(x, HipHeight, z);
}
