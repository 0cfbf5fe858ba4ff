namespace Tidewrack.Engine;

/// <summary>Built-in shapes, centred on the object: box 1 × 1 × 1, sphere of diameter 1, cylinder and capsule
/// of diameter 1 and height 2, cone of base diameter 1 and height 1, plane 10 × 10 facing up.</summary>
public enum PrimitiveShape
{
    None,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
}
