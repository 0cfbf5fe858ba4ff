namespace Tidewrack.Engine.Models;

/// <summary>A fault in a model file at a JSON path ("$.parts[2].size").</summary>
public sealed class ModelException : Exception
{
    public ModelException(string path, string problem)
        : base($"{path}: {problem}")
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    public string Problem { get; }
}
