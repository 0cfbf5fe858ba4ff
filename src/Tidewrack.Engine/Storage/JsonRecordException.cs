namespace Tidewrack.Engine;

/// <summary>Malformed JSON, or a value that does not fit the record's field. <see cref="JsonPath"/> is where
/// ("$.items[2].count"), or the line and column of malformed text.</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string jsonPath, string problem, Exception? inner = null)
        : base(jsonPath + ": " + problem, inner)
    {
        JsonPath = jsonPath;
        Problem = problem;
    }

    internal JsonRecordException(Tidewrack.Engine.JsonPath path, string problem)
        : this(path.ToString(), problem)
    {
    }

    public string JsonPath { get; }

    /// <summary>The message without the path.</summary>
    public string Problem { get; }
}
