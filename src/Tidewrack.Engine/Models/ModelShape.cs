namespace Tidewrack.Engine.Models;

/// <summary>What one part of a model is made of.</summary>
public enum ModelShape
{
    /// <summary>A block filling its size.</summary>
    Box,

    /// <summary>Upright, round in X and Z; its top may be narrower (<see cref="ModelPart.Top"/>).</summary>
    Cylinder,

    /// <summary>A cylinder whose top closes to a point unless a top is given.</summary>
    Cone,

    /// <summary>A ball of rings and segments filling its size.</summary>
    Sphere,

    /// <summary>An upright cylinder with round ends.</summary>
    Capsule,

    /// <summary>A roof: a prism whose top face is narrower in Z than its base (a ridge when the top is 0).</summary>
    Wedge,

    /// <summary>Vertices and faces given in the file.</summary>
    Mesh,

    /// <summary>Another model, placed, turned and scaled.</summary>
    Model,
}
