namespace Tidewrack.Engine;

/// <summary>A scene or template file that cannot be built: the file, the JSON path inside it and the problem,
/// as "data/scenes/Test.json: objects[0].components[0].fields.speed: unknown field 'speed' on CPlayerStats".</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string jsonPath, string problem)
        : base(file + ": " + (jsonPath.Length == 0 ? "" : jsonPath + ": ") + problem)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Problem { get; }
}
