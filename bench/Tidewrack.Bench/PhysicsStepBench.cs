using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tidewrack.Engine;

namespace Tidewrack.Bench;

/// <summary>One fixed step on the full island of <see cref="PhysicsQueryBench"/> with 40 capsules walking in
/// slow circles (dynamic, like the player) and 40 creatures moved kinematically, each spawned on free ground.</summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private Tidewrack.Engine.Engine engine = null!;
    private PhysicsWorld world = null!;
    private readonly List<Rigidbody> walkers = new();
    private readonly List<Rigidbody> creatures = new();
    private readonly List<Vector3> spawns = new();
    private int tick;

    [GlobalSetup]
    public void Setup() => Build(10_000, 40);

    /// <summary>The island with <paramref name="colliders"/> static colliders, <paramref name="pairs"/> walkers
    /// and as many creatures.</summary>
    internal void Build(int colliders, int pairs)
    {
        engine = PhysicsQueryBench.BuildIsland(colliders);
        world = PhysicsWorld.Of(engine);
        var rand = new Random(5);
        for (var i = 0; i < 2 * pairs; i++)
        {
            // Spawn where nothing else stands; the loops then meet whatever lies around.
            Vector3 spot;
            do
            {
                spot = new Vector3(20f + rand.NextSingle() * 210f, 1f, 20f + rand.NextSingle() * 210f);
            }
            while (Physics.OverlapCapsule(spot, spot + new Vector3(0f, 4f, 0f), 1.5f, ~1).Length > 0);

            var go = new GameObject(i < pairs ? "walker" : "creature");
            go.Transform.Position = spot;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 1.8f;
            var body = go.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            body.IsKinematic = i >= pairs;
            spawns.Add(spot);
            (i < pairs ? walkers : creatures).Add(body);
        }

        for (var i = 0; i < 100; i++)
        {
            world.Step(0.02f); // let everyone land
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void FixedStep()
    {
        tick++;
        var angle = tick * 0.01f;
        var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 4f;
        for (var i = 0; i < walkers.Count; i++)
        {
            var w = walkers[i];
            if (w.Position.Y < -2f)
            {
                // Walked off the ground's edge: back to where it started, as the game puts a fallen player back.
                w.Position = spawns[i];
                w.Velocity = Vector3.Zero;
            }

            w.Velocity = new Vector3(dir.X, w.Velocity.Y, dir.Z);
        }

        foreach (var c in creatures)
        {
            c.MovePosition(c.Position + dir * 0.02f);
        }

        world.Step(0.02f);
    }
}
