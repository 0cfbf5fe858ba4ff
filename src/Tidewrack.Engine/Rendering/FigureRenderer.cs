using System.Numerics;
using Tidewrack.Engine.Models;

namespace Tidewrack.Engine;

/// <summary>A figure standing on its object's origin and facing +Z, posed from the current state of the nearest
/// <see cref="Animator"/> on it or above it, else from <see cref="State"/>: "idle", "walk", "run", "attack",
/// "pickup" or "dead". It draws its <see cref="Model"/> bone by bone ("body", "head", "armL", "armR", "legL",
/// "legR", each modelled in the figure's space at rest, 1.8 units tall; coarser when small on screen, and at rest
/// in two pieces when only a few pixels tall), or without one a stand-in (capsule body, head, two arms).</summary>
public sealed class FigureRenderer : Renderer
{
    public float Height = 1.8f;

    /// <summary>Two legs (the height is the figure's) or four (the height is its back's).</summary>
    public FigureKind Kind = FigureKind.Biped;

    /// <summary>The pose when no animator drives the figure.</summary>
    public string State = "idle";

    public Color HeadColor = new(0.93f, 0.78f, 0.65f);

    /// <summary>The figure's look by bone; its parts take the material's colour, and all but the head its texture.</summary>
    public Model? Model;

    // The parts and bones of the pose being drawn, reused frame after frame.
    [NotCopied]
    private List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)>? parts;

    [NotCopied]
    private List<(string Bone, Matrix4x4 Pose)>? bones;

    /// <summary>Below this radius on screen, in pixels (about three pixels tall), a figure of a model shows no pose: it is
    /// drawn at rest as two meshes, its head apart, laid as its body is (fallen when dead).</summary>
    public const float PoseShownFrom = 1.5f;

    public override void CollectDrawItems(List<DrawItem> into, float time) => Collect(into, time, 0, true);

    /// <summary>Seen small, a figure of a model is drawn with its bones' coarser meshes, and below
    /// <see cref="PoseShownFrom"/> at rest in two pieces.</summary>
    public override void CollectDrawItems(List<DrawItem> into, float time, in ViewScale view)
    {
        if (Model is not { IsEmpty: false })
        {
            Collect(into, time, 0, true);
            return;
        }

        var world = Transform.LocalToWorldMatrix;
        var scale = MathX.MaxScale(world);
        var half = Height * 0.5f;
        var pixels = view.PixelRadius(Vector3.Transform(new Vector3(0f, half, 0f), world), half * scale);
        Collect(into, time, PrimitiveMeshes.LevelFor(pixels), pixels >= PoseShownFrom);
    }

    private void Collect(List<DrawItem> into, float time, int level, bool posed)
    {
        var world = Transform.LocalToWorldMatrix;
        var animator = GameObject.GetComponentInParent<Animator>();
        var state = animator != null && animator.IsActiveAndEnabled ? PoseOf(animator.GetCurrentState(0)?.Name ?? "") : State;
        parts ??= new List<(PrimitiveShape, Matrix4x4, bool)>(8);
        bones ??= new List<(string, Matrix4x4)>(7);
        if (Kind == FigureKind.FourLegged)
        {
            FourLeggedFigure.Pose(state, time, Height, parts, bones);
        }
        else
        {
            Pose(state, time, Height, parts, bones);
        }

        if (Model is { IsEmpty: false } model)
        {
            if (!posed)
            {
                // The body's pose carries the whole figure.
                var laid = bones[0].Pose * world;
                into.Add(new DrawItem(model.Without(HeadBone, level), laid, Material.Color, Material.MainTexture));
                if (model.Bone(HeadBone, level) is { } head)
                {
                    into.Add(new DrawItem(head, laid, Material.Color, null));
                }

                return;
            }

            foreach (var (bone, pose) in bones)
            {
                if (model.Bone(bone, level) is { } mesh)
                {
                    into.Add(new DrawItem(mesh, pose * world, Material.Color, bone == HeadBone ? null : Material.MainTexture));
                }
            }

            return;
        }

        foreach (var (shape, local, isHead) in parts)
        {
            var mesh = PrimitiveMeshes.Get(shape)!;
            into.Add(new DrawItem(mesh, local * world, isHead ? HeadColor : Material.Color, isHead ? null : Material.MainTexture));
        }
    }

    /// <summary>The pose for an animation state name: "Run", "Walk", attacks and shots, pick-ups, deaths; else idle.</summary>
    public static string PoseOf(string stateName)
    {
        bool Has(string part) => stateName.Contains(part, StringComparison.OrdinalIgnoreCase);
        return Has("run") ? "run"
            : Has("walk") ? "walk"
            : Has("pick") ? "pickup"
            : Has("dead") || Has("death") ? "dead"
            : Has("attack") || Has("shoot") || Has("stab") ? "attack"
            : "idle";
    }

    /// <summary>The figure's parts in its own space for a state at a time; unknown states stand idle.</summary>
    public static List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> Pose(string state, float time, float height)
    {
        var parts = new List<(PrimitiveShape, Matrix4x4, bool)>(4);
        Pose(state, time, height, parts);
        return parts;
    }

    /// <summary>The same into a list that is cleared first, so drawing need not make a new one.</summary>
    public static void Pose(string state, float time, float height, List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> parts) =>
        Pose(state, time, height, parts, null);

    public const string HeadBone = "head";

    /// <summary>The stand-in's parts and, when <paramref name="bones"/> is given, where each bone of a model goes:
    /// a matrix from the figure's space at rest to its posed space.</summary>
    public static void Pose(string state, float time, float height, List<(PrimitiveShape Shape, Matrix4x4 Local, bool IsHead)> parts,
        List<(string Bone, Matrix4x4 Pose)>? bones)
    {
        var k = height / 1.8f;
        float lean = 0f, swing = 0f, rightArm = 0f, leftArm = 0f, bob = 0f;
        var pose = PoseName(state);
        switch (pose)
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
        var scale = Matrix4x4.CreateScale(k);
        parts.Clear();
        parts.Add((PrimitiveShape.Capsule, Matrix4x4.CreateScale(0.5f, 0.65f, 0.35f) * Matrix4x4.CreateTranslation(0, 0.65f, 0) * body * scale, false));
        parts.Add((PrimitiveShape.Sphere, Matrix4x4.CreateScale(0.36f) * Matrix4x4.CreateTranslation(0, 1.5f, 0) * body * scale, true));
        parts.Add((PrimitiveShape.Capsule, Arm(-0.33f, leftArm - swing) * body * scale, false));
        parts.Add((PrimitiveShape.Capsule, Arm(0.33f, rightArm + swing) * body * scale, false));
        if (bones == null)
        {
            return;
        }

        // Legs stride against the arms and stay upright while the body leans, unless the figure has fallen.
        var hipsBase = pose == "dead" ? body : Matrix4x4.CreateTranslation(0, bob, 0);
        bones.Clear();
        bones.Add(("body", body * scale));
        bones.Add((HeadBone, body * scale));
        bones.Add(("armL", Swung(new Vector3(-0.33f, 1.22f, 0), leftArm - swing) * body * scale));
        bones.Add(("armR", Swung(new Vector3(0.33f, 1.22f, 0), rightArm + swing) * body * scale));
        bones.Add(("legL", Swung(new Vector3(-0.12f, 0.8f, 0), 0.8f * swing) * hipsBase * scale));
        bones.Add(("legR", Swung(new Vector3(0.12f, 0.8f, 0), -0.8f * swing) * hipsBase * scale));
    }

    // A limb turned about its joint by a pitch (negative: forward, toward +Z).
    internal static Matrix4x4 Swung(Vector3 joint, float pitchDegrees) =>
        Matrix4x4.CreateTranslation(-joint) * Matrix4x4.CreateRotationX(pitchDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(joint);

    // The state names in any case, without making a lower-case copy each frame.
    internal static string PoseName(string state)
    {
        foreach (var name in PoseNames)
        {
            if (string.Equals(state, name, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        return "idle";
    }

    private static readonly string[] PoseNames = { "idle", "walk", "run", "attack", "pickup", "dead" };

    // An arm hangs from its shoulder; a negative pitch raises it forward (toward +Z).
    private static Matrix4x4 Arm(float x, float pitchDegrees) =>
        Matrix4x4.CreateScale(0.14f, 0.3f, 0.14f) * Matrix4x4.CreateTranslation(0, -0.3f, 0) *
        Matrix4x4.CreateRotationX(pitchDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(x, 1.22f, 0);
}
