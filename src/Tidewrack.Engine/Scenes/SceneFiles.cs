using System.Text.Json;

namespace Tidewrack.Engine;

/// <summary>Reading scene and template files: where they are, how they are named in messages, and their JSON.</summary>
internal static class SceneFiles
{
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";

    /// <summary>The file as messages name it: "data/scenes/Test.json".</summary>
    public static string Display(string dataPath, string fullPath) =>
        "data/" + Path.GetRelativePath(dataPath, fullPath).Replace(Path.DirectorySeparatorChar, '/');

    /// <summary>The file's JSON; anything unreadable raises <see cref="SceneDataException"/>.</summary>
    public static JsonElement Read(string fullPath, string display)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SceneDataException(display, "", "cannot be read: " + ex.Message);
        }

        var text = TextResources.DecodeText(bytes, out var problem) ?? throw new SceneDataException(display, "", problem);
        try
        {
            return JsonRecords.Parse(text);
        }
        catch (JsonRecordException ex)
        {
            throw new SceneDataException(display, ex.JsonPath, ex.Problem);
        }
    }
}
