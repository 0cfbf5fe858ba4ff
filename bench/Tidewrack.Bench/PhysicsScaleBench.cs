using BenchmarkDotNet.Attributes;

namespace Tidewrack.Bench;

/// <summary>One fixed step with a few moving bodies (four walkers, four creatures) among 10,000 or 100,000 static
/// colliders at the same density: the step should cost what moves, not what exists.</summary>
[MemoryDiagnoser]
public class PhysicsScaleBench
{
    private readonly PhysicsStepBench step = new();

    [Params(10_000, 100_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup() => step.Build(Colliders, 4);

    [GlobalCleanup]
    public void Cleanup() => step.Cleanup();

    [Benchmark]
    public void FixedStep() => step.FixedStep();
}
