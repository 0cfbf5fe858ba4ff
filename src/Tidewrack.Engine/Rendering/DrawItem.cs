using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One mesh to draw this frame: its world matrix, colour and texture.</summary>
public readonly record struct DrawItem(Mesh Mesh, Matrix4x4 World, Color Color, Texture2D? Texture);
