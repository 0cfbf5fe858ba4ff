using BenchmarkDotNet.Attributes;

namespace Tidewrack.Bench;

/// <summary>Steady headless frames of the shipped home island scene, the player walking as the scene has him,
/// after the island stands and a few hundred frames of warm-up.</summary>
public class HomeIslandFrameBench : HomeIslandFrames
{
    [GlobalSetup]
    public void Setup()
    {
        StartIsland();
        Host.Step(300);
    }
}
