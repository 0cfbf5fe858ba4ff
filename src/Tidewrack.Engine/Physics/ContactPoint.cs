using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>One point of a contact. The normal points from the other collider toward the receiver's own.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
