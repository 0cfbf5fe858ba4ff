/*
 * Builds a fixed test scene when asked for the name in SceneName and hands other names to an
 * optional next source, so scene sources can be chained. Inside BuildScene, the local function
 * Make creates each root object and records it in the list that is returned, while Shape gives an
 * object its renderer, primitive and colour. The tile mesh, the map picture and the texts come
 * from components attached here, which fill in their content in their own callbacks.
 */
using System.Numerics;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>The smoke-test scene built in code: ground, one of each primitive, a tile mesh, a figure, a run-time
/// texture, a world-space label and screen texts in three languages.</summary>
public sealed class SmokeScene : ISceneSource
{
    public const string SceneName = "Smoke";

    private readonly ISceneSource? next;

    public SmokeScene(ISceneSource? next = null) => this.next = next;

    public IReadOnlyList<GameObject>? BuildScene(string sceneName)
    {
        // The comparison is case-sensitive, so "smoke" is not this scene and goes on to the next
        // source.
        if (sceneName != SceneName)
        {
            if (next != null)
            {
                return next.BuildScene(sceneName);
            }

            // Reached only at the end of the chain: with a next source, that source's answer is
            // returned as it is, null included, and nothing is logged here.
            Log.Error($"Unknown scene '{sceneName}'.");
            return null;
        }

        var roots = new List<GameObject>();
        // Adding to the list here is what gets an object returned; one created without Make would
        // be missing from the scene's roots.
        GameObject Make(string name, Vector3 position)
        {
            var go = new GameObject(name, null, template: true);
            go.Transform.Position = position;
            roots.Add(go);
            return go;
        }

        var cam = Make("Main Camera", new Vector3(0, 4.5f, -9f));
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Rotation = Quat.Euler(20.4f, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.62f, 0.74f, 0.85f);
        camera.FieldOfView = 55f;

        var lighting = Make("Lighting", Vector3.Zero).AddComponent<SceneLighting>();
        lighting.AmbientSkyColor = new Color(0.5f, 0.55f, 0.65f);
        lighting.AmbientEquatorColor = new Color(0.38f, 0.38f, 0.36f);
        lighting.Fog = true;
        lighting.FogMode = FogMode.Linear;
        // Same colour as the camera's background, so ground fading out between 20 and 60 units
        // merges with the backdrop; change the two together.
        lighting.FogColor = new Color(0.62f, 0.74f, 0.85f);
        lighting.FogStartDistance = 20f;
        lighting.FogEndDistance = 60f;

        var sun = Make("Sun", Vector3.Zero);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 0.9f;

        Shape(Make("Ground", Vector3.Zero), PrimitiveShape.Plane, new Color(0.55f, 0.75f, 0.4f)).Transform.LocalScale = new Vector3(4, 1, 4);
        Shape(Make("Box", new Vector3(-4f, 0.5f, 1f)), PrimitiveShape.Box, new Color(0.85f, 0.2f, 0.2f)).Transform.Rotation = Quat.Euler(0, 25, 0);
        Shape(Make("Sphere", new Vector3(-2f, 0.5f, 3f)), PrimitiveShape.Sphere, new Color(0.2f, 0.4f, 0.9f));
        Shape(Make("Cylinder", new Vector3(0f, 1f, 4f)), PrimitiveShape.Cylinder, new Color(0.95f, 0.8f, 0.15f));
        Shape(Make("Capsule", new Vector3(2f, 1f, 3f)), PrimitiveShape.Capsule, new Color(0.65f, 0.3f, 0.8f));
        Shape(Make("Cone", new Vector3(4f, 0.5f, 1f)), PrimitiveShape.Cone, new Color(1f, 0.55f, 0.1f));

        // Three tiles of size 1 starting at -1.5 end at 1.5, which centres the patch on the
        // origin. The 0.02 lift keeps it from lying in the same plane as the ground and
        // flickering.
        var tiles = Make("Tiles", new Vector3(-1.5f, 0.02f, -1.5f));
        tiles.AddComponent<MeshRenderer>();
        tiles.AddComponent<SmokeTiles>();

        var figure = Make("Figure", new Vector3(5.5f, 0f, -1f));
        figure.Transform.Rotation = Quat.Euler(0, 200, 0);
        var fr = figure.AddComponent<FigureRenderer>();
        fr.State = "walk";
        fr.Material.Color = new Color(0.25f, 0.45f, 0.6f);

        var map = Make("Map", new Vector3(-5.5f, 1.2f, -1f));
        map.Transform.Rotation = Quat.Euler(-70, 0, 0);
        // The renderer has to be there before SmokeMap is created, which otherwise logs an error
        // and paints nothing.
        Shape(map, PrimitiveShape.Plane, Color.White);
        map.Transform.LocalScale = new Vector3(0.2f, 1, 0.2f);
        map.AddComponent<SmokeMap>();

        Make("Texts", Vector3.Zero).AddComponent<SmokeTexts>();
        return roots;
    }

    /// <summary>
    /// Returns the new renderer so a caller can go on to set the object's rotation or scale through
    /// its Transform.
    /// </summary>
    private static MeshRenderer Shape(GameObject go, PrimitiveShape shape, Color color)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material.Color = color;
        return r;
    }
}
