/*
 * Drives navigation agents over small baked grounds and checks where they go, how they move and
 * what they report. A test typically bakes sources, places an agent, sets a destination and then
 * steps the host, by hand or through WalkToEnd, whose callback sees the start and end of each
 * move. The later tests change the mesh data or the transform under a live agent. Many checks
 * stand before the first step on purpose: they prove that a path or a placement is updated within
 * the call itself.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : NavTest
{
    /// <summary>A wall from z = -8 to 8 across x = 0, made in the different ways geometry reaches the builder.
    /// The agent's centre must keep its radius (0.5, less a little) from the blocked strip every frame.</summary>
    [Theory]
    [InlineData("box source", 0.5f)]
    [InlineData("box mesh", 0.5f)]
    [InlineData("thin wall", 0f)]
    [InlineData("gap in the ground", 1f)]
    public void Walks_around_a_wall_to_its_destination(string wall, float halfWidth)
    {
        // The gap case has no obstacle to add: its strip of ground is left out here, 2 wide and 16
        // long, hence the half width of 1. The other cases start from whole ground.
        var sources = wall == "gap in the ground"
            ? Ground(skip: (x, z) => MathF.Abs(x) < 1f && MathF.Abs(z) < 8f)
            : Ground();
        switch (wall)
        {
            case "box source":
                sources.Add(NavMeshBuildSource.FromBox(new Vector3(1f, 5f, 16f), Matrix4x4.CreateTranslation(0f, 2.5f, 0f)));
                break;
            case "box mesh":
                sources.Add(BoxMesh(new Vector3(0f, 2.5f, 0f), new Vector3(1f, 5f, 16f)));
                break;
            case "thin wall":
                sources.Add(ThinWall(new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, 8f), 5f));
                break;
        }

        Bake(sources);
        var agent = Agent(new Vector3(-6f, 0f, 0f));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(6f, 0f, 0f)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.False(agent.PathPending);
        // A straight path has two corners, so three or more prove a bend.
        Assert.True(agent.Path.CornerCount >= 3, "the path bends round the wall");

        var maxZ = 0f;
        Assert.True(WalkToEnd(agent, (a, b) =>
        {
            // The whole move from a to b is tested, not just its end, so a fast agent cannot jump
            // the strip unseen. For the boxes the forbidden half sizes are 0.5 + 0.45 = 0.95 and 8
            // + 0.45 = 8.45.
            Assert.False(Enters(a, b, 0f, 0f, halfWidth + 0.45f, 8f + 0.45f), $"crossed the wall between {a} and {b}");
            maxZ = MathF.Max(maxZ, MathF.Abs(b.Z));
        }));

        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 0f), agent.Transform.Position) < 0.01f, $"ended at {agent.Transform.Position}");
        // The wall ends at 8 and the radius is 0.5, so the centre must have gone out to 8.5 to get
        // round. This fails if the agent slipped through without touching the tested strip.
        Assert.True(maxZ >= 8.5f);
        Assert.Equal(agent.Destination, agent.Transform.Position);
    }

    [Fact]
    public void Unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var sources = Ground();
        sources.Add(Tile(25f, -5f, 10, 10)); // an island beyond a 5-unit gap
        Bake(sources);
        // The ground ends at x = 20 and the island starts at 25, so no walkable link joins them.
        var agent = Agent(new Vector3(10f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(30f, 0f, 0f)));

        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        // Destination is the point the path really leads to, not the one asked for: the ground's
        // edge at 20 less the radius of 0.5, with some room for the grid.
        Assert.InRange(agent.Destination.X, 19f, 19.5f);
        Assert.True(WalkToEnd(agent, (_, b) => Assert.True(b.X < 20f)));
        Assert.Equal(0f, agent.RemainingDistance);
        // Arriving at the end of a partial path does not turn it into a complete one.
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
    }

    [Theory]
    [InlineData(0.3f, NavMeshPathStatus.Complete)]
    [InlineData(0.6f, NavMeshPathStatus.Partial)]
    public void Steps_up_only_within_the_climb(float step, NavMeshPathStatus expected)
    {
        // Two floors meet at x = 0, the right one raised by the step, so the step is the only way
        // across.
        var sources = new List<NavMeshBuildSource> { Tile(-20f, -10f, 20, 20), Tile(0f, -10f, 20, 20, step) };
        Bake(sources);
        var agent = Agent(new Vector3(-10f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(10f, step, 0f)));

        Assert.Equal(expected, agent.PathStatus);
        WalkToEnd(agent);
        // With too high a step the agent ends on the lower floor, at height 0.
        var expectedY = expected == NavMeshPathStatus.Complete ? step : 0f;
        Assert.Equal(expectedY, agent.Transform.Position.Y, 3);
    }

    // A high climb leaves the slope limit (45°) as the only thing that decides.
    [Theory]
    [InlineData(40f, NavMeshPathStatus.Complete)]
    [InlineData(50f, NavMeshPathStatus.Partial)]
    public void Walks_up_a_ramp_only_below_the_slope_limit(float degrees, NavMeshPathStatus expected)
    {
        // Height gained per unit of x: about 0.84 at 40° and 1.19 at 50°.
        var rise = MathF.Tan(degrees * MathX.Deg2Rad);
        var settings = NavMesh.GetSettingsById(0);
        // The climb of 1.5 is more than either ramp rises in one unit, so a refusal at 50° cannot
        // come from the step limit.
        settings.AgentClimb = 1.5f;
        // Flat up to x = 0, then the ramp, then level again at height 3, reached near x = 3.6 at
        // 40° and 2.5 at 50°. The destination at x = 15 is well onto that upper level.
        Bake(new[] { Tile(-20f, -10f, 40, 20, height: (x, _) => Math.Clamp(x * rise, 0f, 3f)) }, settings);
        var agent = Agent(new Vector3(-10f, 0f, 0f));

        Assert.True(agent.SetDestination(new Vector3(15f, 3f, 0f)));

        Assert.Equal(expected, agent.PathStatus);
    }

    [Fact]
    public void Follows_rolling_ground_with_its_feet_on_the_surface()
    {
        static float H(float x, float z) => 0.8f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f);
        Bake(Ground(height: H));
        // The ground here lies at about -0.58, so the agent starts in the air at about 0.92 and
        // must be set down on the surface when it is placed.
        var agent = Agent(new Vector3(-15f, H(-15f, -12f) + 1.5f, -12f));

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(H(-15f, -12f), agent.Transform.Position.Y, 1);
        // The height given is 0 although the ground there is at about 0.6. The destination must be
        // moved onto the surface, which the last check confirms.
        Assert.True(agent.SetDestination(new Vector3(14f, 0f, 13f)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // Checked for each move, so an agent that cuts through a hill or floats over a dip between
        // two path corners fails.
        Assert.True(WalkToEnd(agent, (_, b) => Assert.True(MathF.Abs(b.Y - H(b.X, b.Z)) < 0.05f, $"at {b} the ground is {H(b.X, b.Z)}")));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(14f, H(14f, 13f), 13f)) < 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Stops_within_the_stopping_distance_with_nothing_left_to_walk(float stoppingDistance)
    {
        Bake(Ground());
        var agent = Agent(new Vector3(0f, 0f, 0f));
        agent.StoppingDistance = stoppingDistance;

        agent.SetDestination(new Vector3(0f, 0f, 10f));
        Assert.True(WalkToEnd(agent));

        // With a stopping distance of 2 the agent halts at z = 8.
        Assert.Equal(10f - stoppingDistance, agent.Transform.Position.Z, 2);
        // What is left counts only up to the stopping point: 0 at z = 8, not 2.
        Assert.Equal(0f, agent.RemainingDistance);
        // One more frame lets the velocity settle after the frame of arrival.
        Host.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Speeds_up_with_its_acceleration_and_turns_with_its_angular_speed()
    {
        Bake(Ground());
        var agent = Agent(new Vector3(0f, 0f, 0f));
        agent.Speed = 3f;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 90f;

        agent.SetDestination(new Vector3(15f, 0f, 0f)); // to the right of a +Z facing agent
        Host.Step();

        // Starting from rest, one frame of 1/30 s at 6 units/s² gives 0.2 units/s.
        Assert.Equal(6f / 30f, agent.Velocity.Length(), 3);
        Assert.Equal(3f, agent.Transform.EulerAngles.Y, 2); // 90 °/s for one 1/30 s frame, turning +Z toward +X
        // Full speed takes 0.5 s and the quarter turn 1 s, so both are done by now. The agent has
        // gone about 4 of its 15 units and is not yet braking.
        Host.StepSeconds(1.5f);
        Assert.Equal(3f, agent.Velocity.Length(), 3);
        // The turn must end exactly at 90° and not swing past it.
        Assert.Equal(90f, agent.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, agent.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void Stopped_agent_keeps_its_path_and_stands_still()
    {
        Bake(Ground());
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        Host.Step(10);
        agent.IsStopped = true;
        // Taken after the stop and compared exactly below, so even a short glide to a halt would
        // fail.
        var at = agent.Transform.Position;

        Host.Step(10);

        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // No new destination is set: the agent must finish on the path it kept.
        agent.IsStopped = false;
        Assert.True(WalkToEnd(agent));
        Assert.Equal(10f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Without_position_and_rotation_updates_the_transform_stays_put()
    {
        Bake(Ground());
        var agent = Agent(Vector3.Zero);
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;

        agent.SetDestination(new Vector3(10f, 0f, 0f));
        // The walk goes on inside the agent even though the transform takes no part in it.
        Assert.True(WalkToEnd(agent));

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        // NextPosition is where the agent's own walk has got to; a caller that moves the transform
        // itself reads it from here.
        Assert.Equal(10f, agent.NextPosition.X, 2);
    }

    /// <summary>
    /// Three different reasons for an agent to be off the mesh; calls must behave alike for each.
    /// </summary>
    public enum OffMeshCase
    {
        FarFromAnyMesh,
        NoDataAtAll,
        AgentDisabled,
    }

    [Theory]
    [InlineData(OffMeshCase.FarFromAnyMesh)]
    [InlineData(OffMeshCase.NoDataAtAll)]
    [InlineData(OffMeshCase.AgentDisabled)]
    public void Agent_off_the_mesh_ignores_calls(OffMeshCase which)
    {
        if (which != OffMeshCase.NoDataAtAll)
        {
            Bake(Ground());
        }

        // The far start is 15 units beyond the ground's edge on both axes, while the other lies
        // over the ground, where only missing data or the disabled agent can keep it off.
        var start = which == OffMeshCase.FarFromAnyMesh ? new Vector3(35f, 0f, 35f) : new Vector3(1f, 0f, 1f);
        var agent = Agent(start);
        if (which == OffMeshCase.AgentDisabled)
        {
            agent.Enabled = false;
        }

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        // This must not stick: IsStopped is read back as false below.
        agent.IsStopped = true;
        agent.ResetPath();
        Assert.False(agent.CalculatePath(Vector3.Zero, new NavMeshPath()));
        Host.Step(5);

        Assert.False(agent.IsStopped);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(start, agent.Transform.Position);
        // Calls on an agent off the mesh are ordinary use, so neither a warning nor an error may
        // be logged.
        Assert.DoesNotContain(LogCapture.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Removing_the_data_takes_the_agent_off_the_mesh_and_adding_it_puts_it_back()
    {
        var instance = Bake(Ground());
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        // Half a second of walking, so the agent has a path and some speed to lose.
        Host.Step(15);
        var at = agent.Transform.Position;

        instance.Remove();

        Assert.False(instance.Valid);
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        // Searches around the agent's own spot, to show that the data has gone for queries too and
        // not just for the agent.
        Assert.False(NavMesh.SamplePosition(at, out _, 5f, NavMesh.AllAreas));
        Host.Step(5);
        Assert.Equal(at, agent.Transform.Position);
        instance.Remove(); // twice is harmless

        // The removed instance still holds its data, which can be added again without a new build.
        var again = NavMesh.AddNavMeshData(instance.Data!);
        Assert.True(again.Valid);
        // No frame has passed: adding the data is enough to put the waiting agent back. Its old
        // path is gone, so it needs a new destination.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0f, 0f, 10f)));
    }

    [Fact]
    public void Agent_waiting_off_the_mesh_steps_onto_data_built_later()
    {
        var data = new NavMeshData();
        // Empty data is registered first and filled later, so the agent has to notice a change to
        // data it already knows.
        NavMesh.AddNavMeshData(data);
        var agent = Agent(new Vector3(3f, 0.5f, 3f));
        Assert.False(agent.IsOnNavMesh);

        NavMeshBuilder.UpdateNavMeshData(data, NavMesh.GetSettingsById(0), Ground(), Box);

        Assert.True(agent.IsOnNavMesh);
        // The update itself sets the agent down, from 0.5 to the ground at 0, without a frame in
        // between.
        Assert.Equal(new Vector3(3f, 0f, 3f), agent.Transform.Position);
    }

    [Fact]
    public void Setting_the_position_warps_the_agent()
    {
        Bake(Ground());
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        Host.Step(5);

        // Writing to the transform is noticed at the next step. The old path is dropped, as it no
        // longer starts at the agent, and the height of 0.7 comes down to the ground.
        agent.Transform.Position = new Vector3(5f, 0.7f, -5f);
        Host.Step();

        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.HasPath);
        Assert.Equal(new Vector3(5f, 0f, -5f), agent.Transform.Position);

        // Far from any ground the agent goes off the mesh but stays where it was put; it is not
        // pulled back.
        agent.Transform.Position = new Vector3(60f, 0f, 60f);
        Host.Step();
        Assert.False(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(60f, 0f, 60f), agent.Transform.Position);

        // Warp works at once, with no frame needed, and also brings an agent back from off the
        // mesh.
        Assert.True(agent.Warp(new Vector3(-3f, 1f, 2f)));
        Assert.Equal(new Vector3(-3f, 0f, 2f), agent.Transform.Position);
        Assert.True(agent.SetDestination(new Vector3(-3f, 0f, 8f)));
        // A destination that is not a number is refused and leaves the current path as it was.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        Assert.True(agent.HasPath);

        // A switched-off agent is moved all the same and finds the mesh there when switched on.
        agent.Enabled = false;
        Assert.False(agent.Warp(new Vector3(7f, 0.5f, 7f)));
        Assert.Equal(new Vector3(7f, 0.5f, 7f), agent.Transform.Position);
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(7f, 0f, 7f), agent.Transform.Position);
    }

    [Fact]
    public void Rebuild_under_a_walking_agent_makes_it_go_round_the_new_wall()
    {
        var sources = Ground();
        var data = NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsById(0), sources, Box, Vector3.Zero, Quaternion.Identity);
        NavMesh.AddNavMeshData(data);
        var agent = Agent(new Vector3(0f, 0f, -10f));
        agent.SetDestination(new Vector3(0f, 0f, 10f));
        // The agent must already be walking its straight path when the wall arrives, so that the
        // path has to be replaced.
        Host.Step(10);

        // The box covers x from -6 to 6 and z from -0.5 to 0.5, right across the straight way.
        sources.Add(NavMeshBuildSource.FromBox(new Vector3(12f, 4f, 1f), Matrix4x4.CreateTranslation(0f, 2f, 0f)));
        var op = NavMeshBuilder.UpdateNavMeshDataAsync(data, NavMesh.GetSettingsById(0), sources, Box);
        sources.Clear(); // the request keeps its own copy
        Assert.False(op.IsDone);

        // The wall's half sizes plus 0.45 of the radius: 6 + 0.45 and 0.5 + 0.45. WalkToEnd also
        // supplies the frame in which the waiting request is carried out.
        Assert.True(WalkToEnd(agent, (a, b) => Assert.False(Enters(a, b, 0f, 0f, 6.45f, 0.95f), $"crossed the new wall at {b}")));
        Assert.True(op.IsDone);
        Assert.Equal(10f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Rebuild_that_closes_a_gap_turns_a_partial_path_complete()
    {
        var island = Tile(25f, -5f, 10, 10);
        var sources = Ground();
        sources.Add(island);
        var data = NavMeshBuilder.BuildNavMeshData(NavMesh.GetSettingsById(0), sources, Box, Vector3.Zero, Quaternion.Identity);
        NavMesh.AddNavMeshData(data);
        var agent = Agent(new Vector3(5f, 0f, 0f));
        agent.SetDestination(new Vector3(30f, 0f, 0f));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Host.Step(3);

        // Fills x from 20 to 25 in a strip 4 wide, which still leaves a way through once the
        // radius is taken off both sides.
        sources.Add(Tile(20f, -2f, 5, 4)); // a bridge over the gap
        NavMeshBuilder.UpdateNavMeshData(data, NavMesh.GetSettingsById(0), sources, Box);

        // The destination is not set again: the agent remembers the point first asked for and
        // plans anew within the update.
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(WalkToEnd(agent));
        Assert.True(Vector3.Distance(new Vector3(30f, 0f, 0f), agent.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Copies_of_an_agent_walk_their_own_paths()
    {
        Bake(Ground());
        var first = Agent(new Vector3(-5f, 0f, 0f));
        first.SetDestination(new Vector3(-5f, 0f, 10f));

        // Copied while the first agent has a path, so any path state shared between the two would
        // show.
        var copy = GameObject.Instantiate(first.GameObject, new Vector3(5f, 0f, 0f), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        Assert.True(copy.IsOnNavMesh);
        Assert.False(copy.HasPath);
        copy.SetDestination(new Vector3(5f, 0f, -10f));

        // Eight seconds are enough for both walks of 10 units, which run in opposite directions.
        Host.StepSeconds(8f);
        Assert.Equal(new Vector3(-5f, 0f, 10f), first.Transform.Position);
        Assert.Equal(new Vector3(5f, 0f, -10f), copy.Transform.Position);
    }
}
