/*
 * Checks how a Rigidbody falls, rests, slides and is pushed, by building a small scene with the
 * PhysicsFixture helpers, stepping it through Host and comparing the final pose with plain
 * geometry. A resting height is the surface height plus the body's half height, and a stop at a
 * wall is the wall's face minus the radius. The walking tests rewrite X and Z velocity before each
 * step but hand Y back unchanged, so gravity and ground contact keep acting. Sixty steps at 4
 * units/s cover about 8 units, so a frame is about 1/30 s, and distances are worked out from that.
 */
using System.Numerics;
using static Tidewrack.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Tidewrack.Engine.Tests.PhysicsTests;

public sealed class BodyTests : EngineTest
{
    [Theory]
    [InlineData(0f)] // dropped from rest, lands at about 31 units/s
    [InlineData(-200f)] // terminal speed: 4 units per fixed step, far more than the body's size
    public void BodyDroppedFromFiftyUnitsRestsOnTheTile(float startSpeed)
    {
        // The arguments are the corner x and z, the height and the number of 2-unit cells per
        // side, so this tile runs from -10 to 10 on both axes.
        Tile(-10, -10, 0, 10);
        var ball = Ball("ball", new Vector3(1.3f, 50, 0.7f), 0.25f);
        ball.Velocity = new Vector3(0, startSpeed, 0);

        // Falling 50 units from rest takes about 3.2 s, which leaves time to settle.
        Host.StepSeconds(5);

        // The lower bound is exactly the radius, so even a slight sink into the tile fails; the
        // slack is only upwards.
        Assert.InRange(ball.Position.Y, 0.25f, 0.25f + 0.02f);
        Assert.Equal(0f, ball.Velocity.Y, 3);
        // X must not change: a contact with a triangle edge must not kick the ball sideways.
        Assert.Equal(1.3f, ball.Position.X, 3);
    }

    [Fact]
    public void CapsuleStandsOnTheTileAcrossSeamsWhileWalking()
    {
        Tile(-20, -20, 1, 20);
        var player = Capsule("player", new Vector3(0, 3, 0));
        player.FreezeRotation = true;
        Host.StepSeconds(2);
        // The tile lies at 1 and the capsule is 2 tall, so its centre rests at 2.
        Assert.InRange(player.Position.Y, 2f, 2.02f);

        for (var i = 0; i < 60; i++)
        {
            player.Velocity = new Vector3(4, player.Velocity.Y, 3);
            Host.Step();
        }

        Assert.InRange(player.Position.Y, 2f, 2.02f);
        Assert.True(player.Position.X > 7.9f, $"walked to {player.Position}"); // no snag at the seams
    }

    /// <summary>
    /// The wall stands at x = 5 and the radius is 0.5, so X may reach 4.5 and no more. The quarter
    /// of the speed that runs along Z must survive the contact: at 4 units/s it gives about 3 units
    /// in 90 frames, and at 25 about 18.75, still short of the tile's edge at 20.
    /// </summary>
    [Theory]
    [InlineData(4f)] // walking
    [InlineData(25f)] // faster than the capsule is wide per frame
    public void CapsuleWalkingIntoTheShoreWallStopsAtItAndSlidesAlong(float speed)
    {
        Tile(-20, -20, 0, 20);
        Wall(5, -20, 20);
        var player = Capsule("player", new Vector3(0, 1.01f, 0));
        for (var i = 0; i < 90; i++)
        {
            player.Velocity = new Vector3(speed, player.Velocity.Y, speed * 0.25f);
            Host.Step();
        }

        Assert.InRange(player.Position.X, 4.48f, 4.5f);
        Assert.True(player.Position.Z > 2f, "slid along the wall");
        Assert.InRange(player.Position.Y, 1f, 1.03f);
    }

    [Fact]
    public void GravityOffKeepsTheBodyFloatingAndGravityCanChange()
    {
        var floating = Ball("floating", new Vector3(0, 10, 0));
        floating.UseGravity = false;
        var falling = Ball("falling", new Vector3(5, 10, 0));
        // Changed after both bodies exist, so they must read the current value. Falling for 1 s at
        // 1 unit/s² covers half a unit, hence about 9.5.
        Physics.Gravity = new Vector3(0, -1, 0);

        Host.StepSeconds(1);

        Assert.Equal(10f, floating.Position.Y, 4);
        Assert.InRange(falling.Position.Y, 9.4f, 9.6f);
    }

    /// <summary>
    /// The wall at x = 2 lies between start and target, yet the body arrives exactly, in one frame.
    /// The further second shows that it neither falls nor is pushed back afterwards.
    /// </summary>
    [Fact]
    public void KinematicBodyGoesWhereItIsMovedAndIgnoresGravityAndWalls()
    {
        Wall(2, -10, 10);
        var creature = Capsule("creature", new Vector3(0, 1, 0), kinematic: true);
        creature.MovePosition(new Vector3(4, 1, 0));
        creature.MoveRotation(Quat.Euler(0, 90, 0));
        Host.Step();

        Assert.Equal(new Vector3(4, 1, 0), creature.Position);
        Assert.Equal(90f, creature.Transform.EulerAngles.Y, 2);
        Host.StepSeconds(1);
        Assert.Equal(new Vector3(4, 1, 0), creature.Position);
    }

    [Fact]
    public void RotationLocksKeepOnlyTheYawAndPositionLocksHoldTheAxis()
    {
        var player = Capsule("player", new Vector3(0, 5, 0));
        player.UseGravity = false;
        player.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionY;
        // Spin is given on all three axes, but only yaw is free: π/2 per second for one second is
        // 90 degrees. Zero angular drag keeps that figure from shrinking.
        player.AngularVelocity = new Vector3(1, MathF.PI / 2, 1);
        player.AngularDrag = 0;
        // With gravity off, the upward 3 units/s is what the Y lock has to hold back, while X
        // moves on by about 1 unit.
        player.Velocity = new Vector3(1, 3, 0);

        Host.StepSeconds(1);

        var e = player.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 2);
        Assert.Equal(0f, e.Z, 2);
        Assert.InRange(e.Y, 85f, 95f);
        Assert.Equal(5f, player.Position.Y, 4);
        Assert.InRange(player.Position.X, 0.95f, 1.1f);
    }

    [Fact]
    public void IgnoredLayerPairLetsTheBodyFallThrough()
    {
        Tile(-10, -10, 0, 10, layer: 8);
        var ball = Ball("ball", new Vector3(1, 3, 1));
        ball.GameObject.Layer = 9;
        Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the pair has no order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));

        Host.StepSeconds(1);

        // Free fall covers about 4.9 units in a second, from 3 to about -1.9; a ball stopped by
        // the tile would rest at 0.5.
        Assert.True(ball.Position.Y < -1f);
    }

    /// <summary>
    /// Two balls of radius 0.5 start 0.5 apart and must be a full unit apart after one frame. The
    /// midpoint stays at 0.25, so both give way equally, to about -0.25 and 0.75.
    /// </summary>
    [Fact]
    public void DynamicBodiesOverlappingArePushedApart()
    {
        var a = Ball("a", new Vector3(0, 0, 0));
        var b = Ball("b", new Vector3(0.5f, 0, 0));
        a.UseGravity = b.UseGravity = false;

        Host.Step();

        Assert.True(b.Position.X - a.Position.X >= 0.99f, $"{a.Position} {b.Position}");
        Assert.Equal(0.25f, (a.Position.X + b.Position.X) / 2, 2);
    }

    [Fact]
    public void TeleportedBodyFallsFromItsNewPlace()
    {
        Tile(-10, -10, 0, 10);
        Tile(40, 40, 5, 5);
        var ball = Ball("ball", new Vector3(1, 0.5f, 1));
        // Lets the ball settle on the first tile, so the teleport has to break an existing
        // contact.
        Host.StepSeconds(0.5f);

        ball.Position = new Vector3(45, 8, 45);
        Host.StepSeconds(2);

        // The second tile spans 40 to 50 at height 5; the radius of 0.5 puts the ball at 5.5.
        Assert.InRange(ball.Position.Y, 5.5f, 5.52f);
    }

    [Fact]
    public void FlatCrateRestsOnItsSmallestSide()
    {
        Tile(-10, -10, 0, 10);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(1, 5, 1);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1, 0.4f, 1.5f);
        var body = crate.AddComponent<Rigidbody>();

        Host.StepSeconds(2);

        // Half of the 0.4 height. Treating the box as a sphere or using one of its longer sides
        // would hold it higher.
        Assert.InRange(body.Position.Y, 0.2f, 0.22f);
    }

    [Fact]
    public void GroundFollowsAMeshWhoseVerticesAreReplaced()
    {
        var tile = Tile(-10, -10, 0, 10);
        var ball = Ball("ball", new Vector3(1, 0.5f, 1));
        Host.StepSeconds(0.5f);

        // The whole array is assigned anew while the ball rests on the old surface, so the
        // collider must pick up the new shape and the ball must start falling again, to -3 + 0.5.
        tile.Mesh!.Vertices = tile.Mesh.Vertices.Select(v => v with { Y = -3 }).ToArray();
        Host.StepSeconds(2);

        Assert.InRange(ball.Position.Y, -2.5f, -2.48f);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void CapsuleWalksUpOntoAHigherGroundTileAndDownAgain(float step)
    {
        Tile(-20, -10, 0, 10); // x from -20 to 0
        Tile(0, -10, step, 5); // x from 0 to 10, a little higher
        Tile(10, -10, 0, 5); // back down
        var player = Capsule("player", new Vector3(-3, 1.01f, 0));
        player.FreezeRotation = true;
        for (var i = 0; i < 120; i++)
        {
            player.Velocity = new Vector3(4, player.Velocity.Y, 0);
            Host.Step();
            // Height is checked only well inside the raised tile, away from its edges at 0 and 10,
            // where the capsule is still climbing or dropping.
            if (player.Position.X is > 3 and < 7)
            {
                Assert.InRange(player.Position.Y, 1f + step - 0.01f, 1f + step + 0.03f);
            }
        }

        // 120 frames at 4 units/s carry the player 16 units, from -3 to 13, so climbing the edge
        // may cost less than 0.2 units in total.
        Assert.True(player.Position.X > 12.8f, $"stopped at {player.Position}");
        Assert.InRange(player.Position.Y, 1f, 1.03f);
    }

    [Fact]
    public void PlayerWalkingIntoAKinematicCreatureStopsAndTheCreaturePushesHimBack()
    {
        Tile(-20, -20, 0, 20);
        var wolf = Capsule("wolf", new Vector3(3, 1.01f, 0), kinematic: true);
        var player = Capsule("player", new Vector3(0, 1.01f, 0));
        for (var i = 0; i < 30; i++)
        {
            player.Velocity = new Vector3(4, player.Velocity.Y, 0);
            Host.Step();
        }

        // Both radii are 0.5, so the player stops 1 unit short of the wolf at 3, although a second
        // at 4 units/s would carry him past it.
        Assert.InRange(player.Position.X, 1.97f, 2f);

        // With the player's own speed cleared, the wolf's half-unit move alone must shift him, to
        // 1.5.
        player.Velocity = Vector3.Zero;
        wolf.MovePosition(new Vector3(2.5f, 1.01f, 0));
        Host.Step();
        Assert.InRange(player.Position.X, 1.45f, 1.5f);
    }

    [Fact]
    public void CapsuleWedgedBetweenAWallCornerAndATreeWalksAwayFromBoth()
    {
        // The wall comes down x = 0 and turns south-east at (0, 0); a tree stands 1.19 from that corner, so a
        // capsule 0.8 wide walking in between stops touching both.
        Tile(-10, -10, 0, 10);
        // Points are (x, z) pairs. The gap between the corner and the trunk's surface is 1.19 -
        // 0.4 = 0.79, just under the capsule's 0.8 width, so it wedges and cannot slip through.
        WallAlong(new Vector2(0, 1.4f), Vector2.Zero, new Vector2(0.6f, -0.6f), new Vector2(2, -0.6f));
        var tree = new GameObject("tree");
        tree.Transform.Position = new Vector3(-1.0155f, 0, -0.618f);
        var trunk = tree.AddComponent<CapsuleCollider>();
        (trunk.Center, trunk.Radius, trunk.Height) = (new Vector3(0, 1.5f, 0), 0.4f, 3f);
        var player = Capsule("player", new Vector3(-1.5f, 0.91f, 1f), 0.4f, 1.8f);
        player.FreezeRotation = true;
        Walk(new Vector3(0.78f, 0, -0.62f), 50);
        var wedged = player.Position;
        Assert.True(Vector3.Distance(wedged, new Vector3(-0.396f, 0.91f, -0.1f)) < 0.05f, $"stopped at {wedged}");

        // Away from the corner and from the tree: the way he came is open.
        Walk(new Vector3(-0.48f, 0, 0.88f), 25);

        // 25 frames at 4 units/s could cover about 3.3 units; reaching 1.5 shows that neither
        // contact still holds him.
        Assert.True(Vector3.Distance(player.Position, wedged) > 1.5f, $"held at {player.Position}");

        // Normalizes the direction, so the rounded vectors passed in still give 4 units/s across
        // the ground.
        void Walk(Vector3 direction, int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                player.Velocity = Vector3.Normalize(direction) * 4f + new Vector3(0, player.Velocity.Y, 0);
                Host.Step();
            }
        }
    }

    [Theory]
    [InlineData(0.296f, 0.28f)] // touching the corner's edge, just past the end of the wall up x = 0
    [InlineData(0.12f, 0.45f)] // against the short leg
    public void CapsuleWalkingIntoAWallsOuterCornerSlidesRoundItNeverBack(float x, float z)
    {
        // The wall comes up x = 0 to the corner (0, 0), turns north-west for a short leg and runs on west along
        // z = 0.6. Walking west and a little south into the corner, a capsule slides round it and along the wall.
        Tile(-11, -11, 0, 11);
        Vector2[] path = [new(1.4f, -1.4f), new(0, -1.4f), Vector2.Zero, new(-0.6f, 0.6f), new(-6, 0.6f)];
        WallAlong(path);
        var player = Capsule("player", new Vector3(x, 0.91f, z), 0.4f, 1.8f);
        player.FreezeRotation = true;
        for (var i = 0; i < 40; i++)
        {
            var before = player.Position;
            player.Velocity = new Vector3(-3.98f, player.Velocity.Y, -0.39f);
            Host.Step();
            // Checked after every frame, since a push back east could be made good later and go
            // unseen in the final position.
            Assert.True(player.Position.X <= before.X + 1e-4f, $"pushed back east from {before} to {player.Position}");
            var at = new Vector2(player.Position.X, player.Position.Z);
            // Distance to the closest point of the path: the position is projected onto each
            // segment and the factor clamped to 0..1 so that it stays on the segment. From (0.296,
            // 0.28), the segment up x = 0 gives a factor of 1.2, clamped to 1, which is the corner
            // itself, 0.407 away.
            var nearest = path.Zip(path.Skip(1), (a, b) => Vector2.Distance(at, a + (b - a) * Math.Clamp(Vector2.Dot(at - a, b - a) / (b - a).LengthSquared(), 0f, 1f))).Min();
            Assert.True(nearest > 0.39f, $"into the wall at {player.Position}");
        }

        Assert.True(player.Position.X < -2f, $"held at {player.Position}");
        // The last stretch of wall lies at z = 0.6, and the radius of 0.4 puts a sliding capsule
        // at 1.0.
        Assert.InRange(player.Position.Z, 0.99f, 1.02f);
    }

    /// <summary>
    /// The plate's near face is at 4.99, so a pellet of radius 0.05 stops at 4.94. At 0.02 s a
    /// fixed step, 25 units/s moves it 0.5 and 300 moves it 6, both far more than the plate's
    /// thickness, so checking end positions alone would miss the hit.
    /// </summary>
    [Theory]
    [InlineData(25f)]
    [InlineData(300f)]
    public void FastSmallBodyStopsAtAThinSolidPlateInsteadOfPassingIt(float speed)
    {
        Box("plate", new Vector3(5, 0, 0), new Vector3(0.02f, 2, 2));
        var pellet = Ball("pellet", Vector3.Zero, 0.05f);
        pellet.UseGravity = false;
        pellet.Velocity = new Vector3(speed, 0, 0);

        Host.StepSeconds(1);

        Assert.InRange(pellet.Position.X, 4.93f, 4.94f);
        Assert.Equal(0f, pellet.Velocity.X, 3);
    }

    [Fact]
    public void SleepingBodyStaysUntilWokenByAVelocity()
    {
        var ball = Ball("ball", new Vector3(0, 10, 0));
        // Put to sleep in mid-air, where gravity would move an awake body at once; the height must
        // stay exactly 10.
        ball.Sleep();
        Host.StepSeconds(0.5f);
        Assert.Equal(10f, ball.Position.Y);
        Assert.True(ball.IsSleeping());

        // The speed points up, so ending below 10 means gravity is acting again, not just the
        // given velocity.
        ball.Velocity = new Vector3(0, 1, 0);
        Host.StepSeconds(0.5f);
        Assert.False(ball.IsSleeping());
        Assert.True(ball.Position.Y < 10f);
    }

    [Fact]
    public void ColliderParentedUnderABodyJoinsItAndLeavesWhenUnparented()
    {
        var cart = Ball("cart", new Vector3(0, 10, 0));
        cart.UseGravity = false;
        var crate = Box("crate", new Vector3(3, 10, 0), Vector3.One);
        crate.Transform.SetParent(cart.Transform);
        // The crate has no body of its own; its link to the cart is read only after stepping, both
        // on joining and on leaving.
        Host.Step(2);
        Assert.Same(cart, crate.AttachedRigidbody);

        crate.Transform.SetParent(null);
        Host.Step(2);
        Assert.Null(crate.AttachedRigidbody);
    }
}
