using System.Numerics;

namespace Tidewrack.Engine.Models;

/// <summary>One part of a model as its file gives it: a shape placed in the model's space, with its colour.</summary>
public sealed class ModelPart
{
    public ModelShape Shape;

    /// <summary>The centre of the part.</summary>
    public Vector3 Position;

    /// <summary>Euler degrees, as transforms take them.</summary>
    public Vector3 Rotation;

    /// <summary>The extent of the part before it is turned; for an included model, its scale.</summary>
    public Vector3 Size = Vector3.One;

    public Color Color = Color.White;

    /// <summary>Facets round a curved shape.</summary>
    public int Segments = 8;

    /// <summary>Cylinders, cones and wedges: the top's width as a share of the base's.</summary>
    public float Top = 1f;

    /// <summary>How much each face's shade may differ from the colour, as a share of it (0 … 0.5).</summary>
    public float Vary;

    /// <summary>How far the shape's corners are pushed in or out, as a share of its size (0 … 0.5): rocks and
    /// crowns look hewn rather than turned.</summary>
    public float Rough;

    /// <summary>The part of a figure it moves with ("body" when none is given).</summary>
    public string Bone = "";

    /// <summary>A mesh part's vertices and faces (each a polygon of vertex indices, clockwise seen from outside).</summary>
    public Vector3[] Vertices = Array.Empty<Vector3>();

    public int[][] Faces = Array.Empty<int[]>();

    /// <summary>An included model's name.</summary>
    public string Model = "";
}
