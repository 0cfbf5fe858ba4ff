/*
 * Pins down what the physics queries report: rays, lines, sphere casts, overlaps, closest points
 * and screen rays. Tests build colliders with the fixture or by hand, query them straight away,
 * and compare against distances worked out from the shapes. Several share the scene made by Row,
 * whose layers and distances the expected numbers depend on, so moving anything there changes
 * those tests. A step of the host is run only where a test is about what a step does or must not
 * be needed for.
 */
using System.Numerics;
using static Tidewrack.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Tidewrack.Engine.Tests.PhysicsTests;

public sealed class QueryTests : EngineTest
{
    /// <summary>
    /// Bit 12 selects the trigger and both spheres of Row; the box is on layer 11 and the ground on
    /// layer 0.
    /// </summary>
    private const int Attackable = 1 << 12;
    private const int Obstacle = 1 << 11;

    /// <summary>Along +X from the origin: a trigger at 3, a box at 6 (layer 11), two spheres side by side
    /// at 9 whose fronts lie at the same distance (layer 12), and a ground tile below everything.</summary>
    private (Collider Trigger, Collider Box, Collider First, Collider Second, Collider Ground) Row()
    {
        var trigger = Box("trigger", new Vector3(3, 0, 0), new Vector3(1, 1, 1), layer: 12, trigger: true);
        var box = Box("box", new Vector3(6, 0, 0), new Vector3(1, 1, 1), layer: 11);
        var first = Sphere("first", new Vector3(9, 0, 0), 0.5f, layer: 12);
        // Both spheres have the same centre, so a ray along X meets each at 8.5 and distance alone
        // can't order them. The order of creation here is the order the tests expect.
        var second = Sphere("second", new Vector3(9, 0, 0), 0.5f, layer: 12);
        // Twenty cells of 2 units cover -20 to 20 in x and z, one unit below the row, so rays
        // along X at height 0 run parallel to the tile and miss it.
        var ground = Tile(-20, -20, -1, 20, layer: 0);
        return (trigger, box, first, second, ground);
    }

    [Fact]
    public void RaycastFindsTheNearestByMaskWithPointNormalAndDistance()
    {
        var (trigger, box, first, _, _) = Row();

        // Triggers count by default, so the trigger, with its front at 2.5, hides the box behind
        // it.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f));
        Assert.Same(trigger, hit.Collider);

        // With triggers ignored the box is nearest, and its front face is at 6 - 0.5 = 5.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(box, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(5.5f, 0, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
        Assert.Same(box.Transform, hit.Transform);

        // The direction is 7 long, yet the distance must still be 8.5 in world units, not 8.5 / 7.
        // The mask also lets the ray through the box.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX * 7, out hit, 100f, Attackable, QueryTriggerInteraction.Ignore));
        Assert.Same(first, hit.Collider);
        Assert.Equal(8.5f, hit.Distance, 4);

        // The box front at 5.5 lies beyond the limit of 5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 5f, Obstacle));
        // The global switch governs queries that don't state a trigger mode. The trigger at 2.5 is
        // in range and in the mask, so only the switch can hide it; the spheres at 8.5 are out of
        // reach.
        Physics.QueriesHitTriggers = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 4f, Attackable));
    }

    [Fact]
    public void RaycastAllIsSortedByDistanceThenInstanceIdAndStable()
    {
        var (trigger, box, first, second, ground) = Row();

        // The expected distances are 2.5, 5.5, 8.5 and 8.5, so the last two test the tie-break.
        var hits = Physics.RaycastAll(new Vector3(0, 0, 0), Vector3.UnitX, 50f);
        Assert.Equal(new[] { trigger, box, first, second }, hits.Select(h => h.Collider));
        Assert.Equal(hits.Select(h => h.Collider), Physics.RaycastAll(new Vector3(0, 0, 0), Vector3.UnitX, 50f).Select(h => h.Collider));

        // Falling from y = 10, the ray meets the sphere tops at 9.5 and the tile at 11. The tile's
        // normal must face up, which depends on the winding the fixture gives it.
        var down = Physics.RaycastAll(new Vector3(9, 10, 0), -Vector3.UnitY, 50f, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { first, second, ground }, down.Select(h => h.Collider));
        Assert.Equal(11f, down[2].Distance, 3);
        Assert.Equal(Vector3.UnitY, down[2].Normal);
    }

    [Fact]
    public void LinecastStopsAtItsEnd()
    {
        var (_, box, _, _, _) = Row();
        // The box front is at 5.5, so one line ends 0.1 short of it and the other 0.1 inside.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(5.4f, 0, 0), Obstacle));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(5.6f, 0, 0), out var hit, Obstacle));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void OverlapSphereReturnsCollidersByMaskInCreationOrderTriggersIncludedByDefault()
    {
        var (trigger, box, first, second, ground) = Row();

        // The radius of 3 is enough for the whole row: the trigger's near face and the spheres'
        // near sides are each 2.5 away, and the ground is 1 below.
        Assert.Equal(new Collider[] { trigger, box, first, second, ground }, Physics.OverlapSphere(new Vector3(6, 0, 0), 3f));
        Assert.Equal(new Collider[] { trigger, first, second }, Physics.OverlapSphere(new Vector3(6, 0, 0), 3f, Attackable));
        Assert.Equal(new Collider[] { first, second }, Physics.OverlapSphere(new Vector3(6, 0, 0), 3f, Attackable, QueryTriggerInteraction.Ignore));
        Assert.Empty(Physics.OverlapSphere(new Vector3(6, 0, 0), 0.2f, Attackable));

        // Just touching counts; a hair short does not.
        Assert.Equal(new Collider[] { box }, Physics.OverlapSphere(new Vector3(6, 2, 0), 1.5f, Obstacle));
        // The box top is at y = 0.5 and the query centre at y = 2, which leaves a gap of exactly
        // 1.5.
        Assert.Empty(Physics.OverlapSphere(new Vector3(6, 2, 0), 1.49f, Obstacle));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    public void SwitchedOffCollidersAreIgnored(string how)
    {
        var (_, box, _, _, _) = Row();
        switch (how)
        {
            case "disabled":
                box.Enabled = false;
                break;
            case "inactive":
                box.GameObject.SetActive(false);
                break;
            default:
                GameObject.Destroy(box.GameObject);
                // The destroyed case gets one step before the queries, while the other two must
                // take effect with no step at all.
                Host.Step();
                break;
        }

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f, Obstacle));
        Assert.Empty(Physics.OverlapSphere(new Vector3(6, 0, 0), 1f, Obstacle));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 200)] // still for four seconds of steps first
    [InlineData(true, 200)]
    public void MovedColliderIsFoundWhereItIsNowWithoutWaitingForAStep(bool byParent, int stillFrames)
    {
        var box = Box("crate", new Vector3(6, 0, 0), Vector3.One);
        var cart = new GameObject("cart");
        // The cart stands at the origin unrotated, so parenting leaves the crate at x = 6.
        box.Transform.SetParent(cart.Transform);
        Host.Step(stillFrames);

        (byParent ? cart.Transform : box.Transform).Position += new Vector3(94, 0, 100);

        // Both the old and the new place are queried, since a stale position could show up as a
        // ghost at one or a gap at the other.
        Assert.Empty(Physics.OverlapSphere(new Vector3(6, 0, 0), 1f));
        Assert.Equal(new Collider[] { box }, Physics.OverlapSphere(new Vector3(100, 0, 100), 1f));
        Assert.True(Physics.Raycast(new Vector3(100, 10, 100), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(9.5f, hit.Distance, 4);
        // The step that follows must leave the crate where the move put it.
        Host.Step();
        Assert.Equal(new Collider[] { box }, Physics.OverlapSphere(new Vector3(100, 0, 100), 1f));
    }

    [Fact]
    public void ShapesFollowScaleRotationAndCentre()
    {
        var box = Box("plank", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        // A quarter turn about Y lays the long side, 4 units after scaling, along Z. It then
        // reaches from z = -2 to 2, and a ray from z = -10 hits at 8.
        box.Transform.Rotation = Quat.Euler(0, 90, 0);
        var ball = Sphere("ball", new Vector3(10, 0, 0), 0.5f);
        ball.Center = new Vector3(0, 2, 0);
        // Scale applies to the centre offset as well as the radius: the centre rises to 2 × 2 = 4
        // and the radius grows to 1. The top is at y = 5, so the ray from y = 10 travels 5.
        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        Physics.SyncTransforms();

        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 2f), box.Bounds.Max) < 1e-4f);
    }

    [Theory]
    [InlineData(CapsuleDirection.X)]
    [InlineData(CapsuleDirection.Y)]
    [InlineData(CapsuleDirection.Z)]
    public void CapsuleColliderAlongItsAxisAndClosestPoint(CapsuleDirection direction)
    {
        var cap = new GameObject("log").AddComponent<CapsuleCollider>();
        cap.Direction = direction;
        cap.Height = 4;
        cap.Radius = 0.5f;
        var axis = direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        var side = direction == CapsuleDirection.Y ? Vector3.UnitX : Vector3.UnitY;

        // Height includes the round ends, so the tip is 4 / 2 = 2 from the centre and the ray from
        // 10 away travels 8.
        Assert.True(Physics.Raycast(-10 * axis, axis, out var hit, 20f), "along");
        Assert.Equal(8f, hit.Distance, 3);
        // The straight part reaches 2 - 0.5 = 1.5 along the axis, so at 1.4 the side is still a
        // full radius out and the ray travels 9.5.
        Assert.True(Physics.Raycast(1.4f * axis + 10 * side, -side, out hit, 20f), "across, near the end");
        Assert.Equal(9.5f, hit.Distance, 3);
        // At 1.4 to the side the ray passes well outside the 0.5 radius. It would hit only if the
        // capsule lay along the wrong axis.
        Assert.False(Physics.Raycast(1.4f * side + 10 * Vector3.Cross(axis, side), -Vector3.Cross(axis, side), 20f), "beside the middle");
        Assert.True(Vector3.Distance(1.5f * axis + 0.5f * side, cap.ClosestPoint(1.5f * axis + 3 * side)) < 1e-5f);
        // A point already inside the capsule comes back unchanged, not pushed out to the surface.
        Assert.Equal(0.2f * axis + 0.1f * side, cap.ClosestPoint(0.2f * axis + 0.1f * side));
    }

    [Fact]
    public void SphereCastStopsAtTheWallAndSkipsWhatItStartsIn()
    {
        var wall = Wall(5, -10, 10);
        // This box spans -1 to 1 on each axis, so the cast sphere overlaps it from the start and
        // must not report it.
        Box("around", Vector3.Zero, new Vector3(2, 2, 2));

        Assert.True(Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitX, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
        // The sphere's centre stops one radius before the wall, at 5 - 0.5 = 4.5, and may stop up
        // to 0.02 short.
        Assert.InRange(hit.Distance, 4.48f, 4.5f);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // Going the other way there is only the box it started in, so nothing is hit.
        Assert.False(Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, -Vector3.UnitX, out _, 20f));
    }

    [Theory]
    [InlineData(400f, 300f, 0f, 0f)] // centre of the screen: straight ahead
    [InlineData(800f, 300f, 1f, 0f)] // right edge
    [InlineData(400f, 600f, 0f, 1f)] // top edge (y grows upward)
    [InlineData(0f, 0f, -1f, -1f)] // bottom-left corner
    public void ScreenPointRaysFanOutFromTheCamera(float sx, float sy, float nx, float ny)
    {
        var cam = new Vector3(1, 2, 3);
        // A vertical view of 90 degrees reaches tan 45° = 1 up or down at one unit ahead. Sideways
        // it reaches 800 / 600 = 4/3, which is where the factor in the x check comes from.
        var ray = Physics.ScreenPointToRay(cam, Quaternion.Identity, 90f, 0f, new Vector2(sx, sy), new Vector2(800, 600));
        Assert.Equal(cam, ray.Origin);
        var p = ray.GetPoint(1f / ray.Direction.Z); // where the ray crosses the plane one unit ahead
        Assert.Equal(cam.Z + 1, p.Z, 4);
        Assert.Equal(nx * 4f / 3f, p.X - cam.X, 4);
        Assert.Equal(ny, p.Y - cam.Y, 4);
    }

    [Fact]
    public void ScreenPointRayTurnsWithTheCamera()
    {
        // The middle pixel looks straight ahead whatever the field of view, so only the quarter
        // turn, which takes +Z to +X, decides the result.
        var ray = Physics.ScreenPointToRay(Vector3.Zero, Quat.Euler(0, 90, 0), 60f, 1.5f, new Vector2(50, 50), new Vector2(100, 100));
        Assert.Equal(1f, ray.Direction.X, 4);
    }

    [Fact]
    public void BadQueriesReturnNothing()
    {
        // The row is there so that an empty answer comes from the bad input and not from an empty
        // world.
        Row();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, -1f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(float.NaN, 0, 0), 1f));
        Assert.False(Physics.Linecast(Vector3.One, Vector3.One));
    }

    [Fact]
    public void CopiesOfATemplateCollideWhereTheyArePutAndTheTemplateNever()
    {
        // The template carries a real collider and body, yet queries at its place must find
        // nothing, both before and after copies are made.
        var template = new GameObject("crate", null, template: true);
        template.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        template.AddComponent<Rigidbody>().IsKinematic = true;

        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 5f));
        var a = GameObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var b = GameObject.Instantiate(template, new Vector3(20, 0, 0), Quaternion.Identity);

        Assert.Empty(Physics.OverlapSphere(Vector3.Zero, 5f));
        Assert.Equal(new Collider[] { a.GetComponent<BoxCollider>()! }, Physics.OverlapSphere(new Vector3(10, 0, 0), 1f));
        Assert.True(Physics.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(b.GetComponent<BoxCollider>(), hit.Collider);
        // The hit must lead to the copy's own body, not to the template's or the other copy's.
        Assert.Same(b.GetComponent<Rigidbody>(), hit.Rigidbody);
    }

    [Fact]
    public void IgnoreRaycastLayerIsSkippedByDefaultButNotByOverlaps()
    {
        var box = Box("glass", Vector3.Zero, Vector3.One, layer: Physics.IgnoreRaycastLayer);

        // The same ray misses with the default mask and hits once all layers are asked for, while
        // the overlap below finds the box with its defaults.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, Physics.AllLayers));
        Assert.Equal(new Collider[] { box }, Physics.OverlapSphere(Vector3.Zero, 1f));
    }
}
