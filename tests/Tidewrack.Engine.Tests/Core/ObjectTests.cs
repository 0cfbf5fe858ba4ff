/*
 * Tests what game code relies on in objects: copying, lookup by name, tag or type, transforms, and
 * seeded random numbers. Each test builds a small hierarchy and reads it back through GameObject
 * and Transform. The transform cases fix the axis convention, with +Z as forward, +X as right and
 * angles in degrees, which positions and rotations elsewhere depend on.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.Core;

public sealed class ObjectTests : EngineTest
{
    /// <summary>
    /// References inside the copied tree must point at the copies, or the new crate would act on
    /// the template's lid. A reference to an object outside the tree stays as it is, while plain
    /// data such as payload and numbers is duplicated.
    /// </summary>
    [Fact]
    public void InstantiateDeepCopiesAndRepointsInternalReferences()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("crate");
        var child = GameObject.CreateTemplate("lid");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var receiver = child.AddComponent<Receiver>();
        var linker = template.AddComponent<Linker>();
        linker.child = child;
        linker.outside = outside;
        linker.receiver = receiver;
        linker.payload.notes.Add("a");

        var copy = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var copied = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Transform.Find("lid")!.GameObject;

        Assert.Same(copiedChild, copied.child);
        Assert.Same(copiedChild.GetComponent<Receiver>(), copied.receiver);
        Assert.Same(outside, copied.outside);
        Assert.NotSame(linker.payload, copied.payload);
        Assert.NotSame(linker.numbers, copied.numbers);
        // Adding a note to the copy and finding one note in the template shows that the nested
        // list was copied too.
        copied.payload.notes.Add("b");
        Assert.Single(linker.payload.notes);
        // The lid sits 1 above the root, and the root was placed at x = 5, which gives (5, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), copiedChild.Transform.Position);
        Assert.True(copiedChild.ActiveInHierarchy);
    }

    /// <summary>
    /// The template's position is taken as local to the new parent: 10 + 1 = 11.
    /// </summary>
    [Fact]
    public void InstantiateUnderAParentKeepsLocalValues()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("item");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = GameObject.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    /// <summary>
    /// A bare name matches at any depth, and a path matches parent and child. A leading slash ties
    /// the first name to a root, so /CanvasPlayer finds nothing. Inactive objects and templates are
    /// passed over.
    /// </summary>
    [Fact]
    public void FindSeesOnlyActiveSceneObjects()
    {
        var root = new GameObject("GAMEMANAGER");
        var child = new GameObject("CanvasPlayer") { Tag = "UI" };
        child.Transform.SetParent(root.Transform);
        var hidden = new GameObject("hidden") { Tag = "UI" };
        hidden.SetActive(false);
        GameObject.CreateTemplate("template-only");

        Assert.Same(child, GameObject.Find("CanvasPlayer"));
        Assert.Same(child, GameObject.Find("GAMEMANAGER/CanvasPlayer"));
        Assert.Same(child, GameObject.Find("/GAMEMANAGER/CanvasPlayer"));
        Assert.Null(GameObject.Find("/CanvasPlayer"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(GameObject.Find("template-only"));
        Assert.Equal(new[] { child }, GameObject.FindGameObjectsWithTag("UI"));
        Assert.Same(child, root.Transform.Find("CanvasPlayer")!.GameObject);
    }

    /// <summary>
    /// The receiver on the inactive kid is left out unless inactive ones are asked for.
    /// </summary>
    [Fact]
    public void ComponentLookupsHonourInactiveFlags()
    {
        var root = new GameObject("root");
        var a = root.AddComponent<Receiver>();
        var kid = new GameObject("kid");
        kid.Transform.SetParent(root.Transform);
        var b = kid.AddComponent<Receiver>();
        kid.SetActive(false);

        Assert.Equal(new[] { a }, root.GetComponentsInChildren<Receiver>());
        Assert.Equal(new[] { a, b }, root.GetComponentsInChildren<Receiver>(includeInactive: true));
        Assert.Single(GameObject.FindObjectsOfType<Receiver>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Receiver>(includeInactive: true).Length);
        // The search upward begins at the object itself, so it gives b and not the root's a, even
        // though kid is inactive.
        Assert.Same(b, kid.GetComponentInParent<Receiver>());
    }

    /// <summary>
    /// A yaw of 90 turns forward from +Z to +X and right from +X to -Z.
    /// </summary>
    [Fact]
    public void AxisConventionYawTurnsForwardTowardRight()
    {
        var go = new GameObject("compass");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, go.Transform.Forward);
        AssertNear(-Vector3.UnitZ, go.Transform.Right);

        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        AssertNear(-Vector3.UnitY, go.Transform.Forward); // positive pitch looks down

        go.Transform.Rotation = Quaternion.Identity;
        go.Transform.LookAt(new Vector3(-3, 0, 0));
        // Looking along -X is a yaw of -90, which is reported as 270.
        AssertNear(new Vector3(0, 270, 0), go.Transform.EulerAngles);
    }

    public static TheoryData<Vector3> EulerSamples => new()
    {
        new Vector3(10, 20, 30),
        new Vector3(350, 180, 5),
        new Vector3(0, 0, 0),
        new Vector3(45, 300, 270),
    };

    [Theory]
    [MemberData(nameof(EulerSamples))]
    public void EulerAnglesRoundTrip(Vector3 euler)
    {
        var q = Quat.Euler(euler);
        var back = Quat.Euler(Quat.ToEuler(q));
        // The rotations are compared, not the angles, because different Euler triples can describe
        // the same rotation.
        Assert.True(Quat.Angle(q, back) < 0.01f, $"{euler} came back as {Quat.ToEuler(q)}");
    }

    /// <summary>
    /// The child's local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw of 90 to (2, 0, 0) and
    /// moved by (1, 2, 3), giving (3, 2, 3). The inverse has to undo these steps in reverse order.
    /// </summary>
    [Fact]
    public void HierarchyTransformsPointsAndRotatesAround()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        // Without keepWorld the child's local values stay as they are and are read in the parent's
        // space.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        AssertNear(new Vector3(3, 2, 3), child.Transform.Position);
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        var orbit = new GameObject("o");
        orbit.Transform.Position = new Vector3(1, 0, 0);
        // A quarter turn about Y carries +X to -Z, the same sense as yaw.
        orbit.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        AssertNear(new Vector3(0, 0, -1), orbit.Transform.Position);
    }

    /// <summary>
    /// SetParent keeps the world position by default, so b stays at (1, 1, 1) under a moved and
    /// turned parent. Putting a under its own child b would close a loop and must throw.
    /// </summary>
    [Fact]
    public void ReparentingKeepsTheWorldPlacement()
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.EulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);
        b.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(1, 1, 1), b.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Seeding again with the same value must repeat the sequence. The integer range leaves out its
    /// upper bound, so Range(0, 3) gives 0 to 2, but equal bounds return that value.
    /// </summary>
    [Fact]
    public void SeededRandomRepeatsAndKeepsItsBounds()
    {
        Rand.Seed(42);
        var first = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 3)).ToArray();
        Rand.Seed(42);
        var second = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 3)).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        Assert.Equal(5, Rand.Range(5, 5));
        for (var i = 0; i < 200; i++)
        {
            Assert.InRange(Rand.Range(-1f, 1f), -1f, 1f);
            Assert.True(Rand.InsideUnitSphere.Length() <= 1f);
        }
    }

    /// <summary>
    /// The tolerance absorbs float rounding from rotations and angle conversion, which exact
    /// equality would report as a failure.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
