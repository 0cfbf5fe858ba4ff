using System.Numerics;
using Tidewrack.Engine;
using Tidewrack.Engine.Tests;
using Tidewrack.Game.Creatures;
using Tidewrack.Game.Generation;
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Generation;

/// <summary>The frame loop of the shipped home island, once it stands and the player stands, makes no garbage, with
/// the interface's draw list built every frame into one kept list as the window host builds it.</summary>
public sealed class HomeIslandFrameTests : EngineTest
{
    [Fact]
    public void Steady_frames_of_the_home_island_allocate_nothing()
    {
        Rand.Seed(2024);
        SceneLoader.Install(Engine, GameAssembly.Assembly);
        Assert.True(Engine.Scenes.LoadNow("HomeIsland"));
        UiSystem.Of(Engine).Projector = CameraProjector.Instance; // as the hosts run it
        Screen.ResetSize(); // the window's 1280 × 720
        var commands = new List<UiDrawCommand>();
        Host.Draw = () => UiDrawList.Build(Engine, commands);
        var starter = GameObject.Find("Preview")!.GetComponent<IslandPreviewStarter>()!;
        Assert.True(Host.StepUntil(() => starter.done, 600));
        var physics = PhysicsStepMeter.Install(Engine);

        // The player stands beside the creature nearest him: a walk moves the streaming window, whose passes lend
        // and take back objects, so the steady frame is a standing one, with a creature around.
        Input.RegisterVirtualAxis("Horizontal");
        Input.RegisterVirtualAxis("Vertical");
        var player = GameObject.Find("Player")!.Transform;
        var world = GameObject.Find("World")!.GetComponent<CWorld>()!;
        var creature = world.cells.SelectMany(r => r).SelectMany(c => c.objects).Where(r => r.prefab?.GetComponent<CAIHunter>() != null)
            .MinBy(r => Vector3.Distance(r.position, player.Position))!;
        player.Position = creature.position + new Vector3(8, 0.05f, 3);

        // Warm-up: every timed routine (the nearby scan, the survival tick, the streaming, the creature's
        // steps and its first roam) has come round several times.
        Host.Step(600);
        Assert.True(creature.worldObject.IsAlive() && creature.worldObject.IsActiveAndEnabled);
        physics.Bytes = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(100);
        var total = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(LogCapture.Errors);
        Assert.Contains(commands, c => c is UiTextCommand); // the interface is drawn, labels and all
        Assert.True(total - physics.Bytes == 0,
            $"100 steady frames allocated {total - physics.Bytes} bytes outside the physics step ({physics.Bytes} bytes in it)");
    }

    /// <summary>Sums what the physics world allocates in its fixed steps, between two systems ordered just before
    /// and just after it, so its own garbage is told apart from the rest of the frame's.</summary>
    private sealed class PhysicsStepMeter
    {
        private long start;

        public long Bytes { get; set; }

        public static PhysicsStepMeter Install(Tidewrack.Engine.Engine engine)
        {
            var meter = new PhysicsStepMeter();
            var order = ((IEngineSystem)PhysicsWorld.Of(engine)).Order;
            engine.AddSystem(new Edge(meter, order - 1, opens: true));
            engine.AddSystem(new Edge(meter, order + 1, opens: false));
            return meter;
        }

        private sealed class Edge(PhysicsStepMeter meter, int order, bool opens) : IEngineSystem
        {
            public int Order => order;

            public void FixedStep(float fixedDeltaTime)
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                if (opens)
                {
                    meter.start = now;
                }
                else
                {
                    meter.Bytes += now - meter.start;
                }
            }
        }
    }
}
