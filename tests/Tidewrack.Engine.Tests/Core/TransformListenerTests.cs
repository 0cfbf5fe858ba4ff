/*
 * Follows a listener on the last transform of a three-level chain while the chain is moved,
 * re-parented and finally left. The listener stores the transform passed to each call, so both the
 * number of calls and their subject can be checked.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.Core;

public sealed class TransformListenerTests : EngineTest
{
    private sealed class Counter : ITransformListener
    {
        public readonly List<Transform> Seen = new();

        public void OnTransformChanged(Transform transform) => Seen.Add(transform);
    }

    [Fact]
    public void AListenerHearsEveryChangeOfItsTransformAndItsAncestorsUntilRemoved()
    {
        var root = new GameObject("root").Transform;
        var arm = new GameObject("arm").Transform;
        var hand = new GameObject("hand").Transform;
        arm.SetParent(root);
        hand.SetParent(arm);
        var counter = new Counter();
        hand.AddListener(counter);
        hand.AddListener(counter); // once is enough

        hand.LocalPosition = new Vector3(1, 0, 0);
        Assert.Single(counter.Seen);
        root.Rotation = Quat.Euler(0, 90, 0);
        arm.LocalScale = new Vector3(2, 2, 2);
        // Three calls: the hand's own move, the root's rotation and the arm's scale, each heard
        // once despite the double registration.
        Assert.Equal(3, counter.Seen.Count);
        hand.SetParent(null);
        Assert.True(counter.Seen.Count > 3, "re-parenting is a change");
        Assert.All(counter.Seen, t => Assert.Same(hand, t));

        counter.Seen.Clear();
        // Moved while the listener is still attached, so silence here comes from the re-parenting
        // and not from the removal.
        root.Position = Vector3.One; // no longer an ancestor
        hand.RemoveListener(counter);
        hand.Position = Vector3.Zero;
        Assert.Empty(counter.Seen);
    }
}
