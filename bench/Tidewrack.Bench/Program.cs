using BenchmarkDotNet.Running;

namespace Tidewrack.Bench;

public static class Program
{
    /// <summary>Every benchmark class of this assembly; pick with --filter, e.g. --filter *Physics*.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
