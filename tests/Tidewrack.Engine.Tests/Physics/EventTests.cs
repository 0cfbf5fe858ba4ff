/*
 * Checks which trigger and contact callbacks the engine raises, on which objects and in what
 * order. Scenes come from the PhysicsFixture helpers; Logged attaches an EventLog to the objects
 * whose callbacks matter, Host steps the engine, and the assertions read the shared Lines. An
 * object without a log writes nothing, so it shows up only as the other party in someone else's
 * line. Many tests clear Lines halfway, so that what follows is judged apart from the setup.
 */
using System.Numerics;
using static Tidewrack.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Tidewrack.Engine.Tests.PhysicsTests;

public sealed class EventTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this empties the static list before each
    /// one runs.
    /// </summary>
    public EventTests() => EventLog.Lines.Clear();

    private static List<string> Lines => EventLog.Lines;

    /// <summary>A bullet moved by its own transform each frame, as projectiles are.</summary>
    private sealed class Bullet : Component
    {
        public Vector3 Direction { get; set; } = Vector3.UnitX;

        public float Speed { get; set; } = 25f;

        /// <summary>
        /// At 25 units/s and about 1/30 s a frame, the bullet jumps some 0.83 units at a time, far
        /// more than the 0.05 gate it has to be noticed crossing.
        /// </summary>
        protected internal override void OnUpdate() => Transform.Position += Direction * Time.DeltaTime * Speed;
    }

    /// <summary>
    /// Hands the same component back, so it can wrap a fixture call in place.
    /// </summary>
    private static T Logged<T>(T c)
        where T : Component
    {
        c.GameObject.AddComponent<EventLog>();
        return c;
    }

    [Fact]
    public void FastBulletCrossingAThinTriggerRaisesEnterOnBothObjectsThenExit()
    {
        var gate = Logged(Box("gate", new Vector3(5, 0, 0), new Vector3(0.05f, 2, 2), trigger: true));
        var bullet = Logged(Sphere("bullet", new Vector3(0, 0, 0), 0.1f, trigger: true));
        bullet.GameObject.AddComponent<Bullet>();

        Host.StepSeconds(0.6f);

        Assert.True(bullet.Transform.Position.X > 10f);
        // Compares the whole list: the gate hears before the bullet, both Enters come before the
        // Exits, and a mere crossing raises no Stay.
        Assert.Equal(new[] { "gate.TriggerEnter:bullet", "bullet.TriggerEnter:gate", "gate.TriggerExit:bullet", "bullet.TriggerExit:gate" }, Lines);
    }

    [Fact]
    public void FastSolidBallThroughAThinTriggerWithABodyRaisesEnter()
    {
        Logged(Box("gate", new Vector3(5, 0, 0), new Vector3(0.02f, 2, 2), trigger: true));
        var ball = Ball("ball", Vector3.Zero, 0.05f);
        ball.UseGravity = false;
        // At 0.02 s a fixed step the ball moves 1.2 units per step, past a gate only 0.02 thick.
        // Here the physics step moves the body, not a component writing to the transform.
        ball.Velocity = new Vector3(60, 0, 0);

        Host.StepSeconds(0.3f);

        Assert.True(ball.Position.X > 10f);
        Assert.Contains("gate.TriggerEnter:ball", Lines);
        Assert.Contains("gate.TriggerExit:ball", Lines);
    }

    [Fact]
    public void StayingInsideRaisesStayAndATeleportOutRaisesExit()
    {
        Logged(Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true));
        var walker = Logged(Capsule("walker", new Vector3(0, 0, 0), kinematic: true));
        Host.Step(3);
        Assert.Equal("zone.TriggerEnter:walker", Lines[0]);
        Assert.Contains("walker.TriggerStay:zone", Lines);

        Lines.Clear();
        walker.Transform.Position = new Vector3(50, 0, 0);
        Host.Step(2);

        // An exact match: after the two Exits, no Stay may follow from the pair that has ended.
        Assert.Equal(new[] { "zone.TriggerExit:walker", "walker.TriggerExit:zone" }, Lines);
    }

    [Fact]
    public void ShortTeleportOutOfAVolumeStillExits()
    {
        Logged(Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var walker = Logged(Sphere("walker", Vector3.Zero, 0.3f));
        Host.Step(2);
        Lines.Clear();

        // The walker's nearest side is now at 2.7, outside the zone's face at 1, so the pair has
        // to end although the jump is short and there is no body.
        walker.Transform.Position = new Vector3(3, 0, 0);
        Host.Step(2);

        Assert.Equal(new[] { "zone.TriggerExit:walker", "walker.TriggerExit:zone" }, Lines);
    }

    [Fact]
    public void CreatureMovedByTransformWithoutABodyEntersTrigger()
    {
        Logged(Sphere("bait", new Vector3(3, 0, 0), 1f, trigger: true));
        var wolf = Sphere("wolf", Vector3.Zero, 0.5f);
        Host.Step(2);
        Assert.Empty(Lines);

        // The surfaces start 1.5 apart (3 - 1 - 0.5). At 0.2 a frame the wolf overlaps the bait at
        // the eighth move, so ten are enough.
        for (var i = 0; i < 10; i++)
        {
            wolf.Transform.Position += new Vector3(0.2f, 0, 0);
            Host.Step();
        }

        Assert.Equal("bait.TriggerEnter:wolf", Lines[0]);
    }

    [Fact]
    public void LandingRaisesContactEnterAndStayOnBothObjects()
    {
        Logged(Tile(-4, -4, 0, 4));
        var ball = Logged(Ball("ball", new Vector3(1, 2, 1)));
        Collision? seen = null;
        // Keeps only the first contact, the landing itself, whatever is reported later.
        ball.GameObject.AddComponent<ContactProbe>().Seen = c => seen ??= c;

        Host.StepSeconds(1.5f);

        Assert.Contains("Tile.CollisionEnter:ball", Lines);
        Assert.Contains("ball.CollisionEnter:Tile", Lines);
        Assert.Contains("ball.CollisionStay:Tile", Lines);
        // Exactly one Enter: resting on the tile must continue the contact, not end and restart
        // it.
        Assert.Equal(1, Lines.Count(l => l == "ball.CollisionEnter:Tile"));
        Assert.NotNull(seen);
        Assert.Equal("Tile", seen!.GameObject.Name);
        Assert.Equal(ball.GameObject, seen.OtherCollider.GameObject);
        // The normal seen by the ball points up, from the tile towards the ball.
        Assert.True(seen.GetContact(0).Normal.Y > 0.9f);

        Lines.Clear();
        ball.Position = new Vector3(1, 20, 1);
        Host.Step(2);
        Assert.Contains("ball.CollisionExit:Tile", Lines);
    }

    /// <summary>
    /// Hands over the Collision object itself, of which EventLog keeps only a name.
    /// </summary>
    private sealed class ContactProbe : Component
    {
        public Action<Collision>? Seen { get; set; }

        protected internal override void OnCollisionEnter(Collision collision) => Seen?.Invoke(collision);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void ColliderSwitchedOffInsideATriggerExitsForTheOtherSideAtTheNextStep(string how)
    {
        Logged(Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true));
        var wolf = Sphere("wolf", Vector3.Zero, 0.5f);
        Host.Step(2);
        // Only the first line is compared, since Stay lines may already follow it.
        Assert.Equal(new[] { "zone.TriggerEnter:wolf" }, Lines.Take(1));
        Lines.Clear();

        switch (how)
        {
            case "disable":
                wolf.Enabled = false;
                break;
            case "destroy":
                GameObject.Destroy(wolf.GameObject);
                break;
            default:
                wolf.GameObject.SetActive(false);
                break;
        }

        // A destroy waits for the end of the frame, so that frame's steps still see it.
        Host.Step(2);
        // Stay lines are left out because a destroyed wolf is still touching for the rest of its
        // last frame. The wolf has no log, so only the zone can report.
        Assert.Equal(new[] { "zone.TriggerExit:wolf" }, Lines.Where(l => !l.Contains("Stay")));
        // The Exit must also come last: no Stay may follow it.
        Assert.Equal("zone.TriggerExit:wolf", Lines[^1]);

        // Switched back on inside, it enters again.
        if (how == "disable")
        {
            Lines.Clear();
            wolf.Enabled = true;
            Host.Step(2);
            Assert.Equal("zone.TriggerEnter:wolf", Lines[0]);
        }
    }

    [Fact]
    public void ThrowingReceiverIsLoggedAndTheOtherSideStillHears()
    {
        var zone = Logged(Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true));
        // The zone is the side that throws, so the wolf's line shows that delivery went on after
        // the exception, which must end up in the error log with the callback's name.
        zone.GetComponent<EventLog>()!.Throw = true;
        Logged(Sphere("wolf", new Vector3(0.5f, 0, 0), 0.5f));

        Host.Step(2);

        Assert.Contains("wolf.TriggerEnter:zone", Lines);
        Assert.Contains(LogCapture.Errors, e => e.Contains("OnTriggerEnter") && e.Contains("receiver failed"));
    }

    [Fact]
    public void IgnoredLayersRaiseNoTriggerEvents()
    {
        Logged(Box("zone", Vector3.Zero, new Vector3(4, 4, 4), layer: 3, trigger: true));
        // The wolf sits in the middle of the zone, so only the ignored layer pair can keep the
        // list empty.
        Sphere("wolf", Vector3.Zero, 0.5f, layer: 4);
        Physics.IgnoreLayerCollision(3, 4);

        Host.Step(3);

        Assert.Empty(Lines);
    }

    [Fact]
    public void StaticCollidersThatNeverMoveRaiseNothingAmongThemselves()
    {
        Logged(Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true));
        Host.Step();
        Lines.Clear();
        // The rock spans 9.5 to 10.5 and the zone ends at 2, so the two do not overlap. An
        // overlapping pair at rest does raise Stay for a listener, as the next test shows.
        Logged(Box("rock", new Vector3(10, 0, 0), Vector3.One));

        Host.Step(3);
        Assert.Empty(Lines);
    }

    [Fact]
    public void ListenerAddedToATouchingPairHearsItsStaysAndNoMoreOnceRemoved()
    {
        // Neither side moves again: the pair is carried over, and only who listens to it changes.
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        Box("rock", new Vector3(1, 0, 0), Vector3.One);
        Host.Step(2);
        Assert.Empty(Lines);

        var log = zone.GameObject.AddComponent<EventLog>();
        Host.Step(2);
        Assert.NotEmpty(Lines);
        // No Enter is made up for a late listener: the pair began before it was added, so Stay is
        // all it hears.
        Assert.All(Lines, line => Assert.Equal("zone.TriggerStay:rock", line));

        GameObject.Destroy(log); // gone at the end of the frame
        Host.Step();
        // Drops whatever was heard during the frame in which the log was still alive.
        Lines.Clear();
        Host.Step(2);
        Assert.Empty(Lines);
    }

    [Fact]
    public void ChildColliderReportsToItsBodysObjectToo()
    {
        Logged(Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true));
        var player = new GameObject("player");
        player.AddComponent<EventLog>();
        var body = player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var feet = new GameObject("feet");
        feet.Transform.SetParent(player.Transform);
        feet.AddComponent<SphereCollider>();
        // Moves the child along with its parent, so the feet start outside the zone and the step
        // below can attach them to the body first.
        player.Transform.Position = new Vector3(20, 0, 0);
        Host.Step();
        Assert.Same(body, feet.GetComponent<SphereCollider>()!.AttachedRigidbody);

        body.MovePosition(Vector3.Zero);
        Host.Step(2);

        // The body's object is told although the collider sits on the child, while the zone is
        // given the collider's own object, feet.
        Assert.Contains("player.TriggerEnter:zone", Lines);
        Assert.Contains("zone.TriggerEnter:feet", Lines);
    }
}
