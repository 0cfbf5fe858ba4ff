/*
 * Checks how the few point lights for a camera are picked: PointLights.Nearest fills a caller's
 * array with indices into the given list and returns how many it wrote. One test feeds bare
 * positions; the other builds a camera and lamps, so that kind, intensity, enabling and reach
 * count as well as distance.
 */
using System.Numerics;

namespace Tidewrack.Engine.Tests.Rendering;

public sealed class PointLightsTests : EngineTest
{
    // Eye at the origin; positions by index; the indices chosen, nearest first.
    public static TheoryData<Vector3[], int, int[]> Tables => new()
    {
        { [new(10, 0, 0), new(1, 0, 0), new(0, 5, 0), new(0, 0, -2), new(30, 0, 0), new(0, 0, 3)], 4, [1, 3, 5, 2] },
        { [new(4, 0, 0), new(0, 4, 0), new(-4, 0, 0), new(2, 0, 0)], 3, [3, 0, 1] },
        { [new(6, 0, 0), new(2, 0, 0)], 4, [1, 0] },
        { [new(9, 0, 0), new(8, 0, 0), new(7, 0, 0), new(6, 0, 0), new(5, 0, 0), new(0.5f, 0, 0)], 2, [5, 4] },
        { [], 4, [] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void TheNearestPositionsAreChosenNearestFirstUpToTheRoom(Vector3[] positions, int room, int[] expected)
    {
        var chosen = new int[room];
        // The count can be below the room, as with two positions and room for four, so only that
        // much of the array is compared. At equal distances the lower index wins: 4, 4, 4 and 2
        // with room for three give 3, 0, 1.
        var count = PointLights.Nearest(Vector3.Zero, positions, chosen);
        Assert.Equal(expected, chosen[..count]);
    }

    private static Light Lamp(string name, Vector3 at, float intensity = 1f, float range = 5f, LightType type = LightType.Point)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var light = go.AddComponent<Light>();
        (light.Type, light.Intensity, light.Range) = (type, intensity, range);
        return light;
    }

    [Fact]
    public void ACameraTakesTheNearestShiningLightsWhoseReachItCanSee()
    {
        var go = new GameObject("Camera");
        var camera = go.AddComponent<Camera>();
        Lamp("sun", new Vector3(0, 0, 2), type: LightType.Directional);
        Lamp("far", new Vector3(0, 0, 40));
        Lamp("dark", new Vector3(0, 0, 3), intensity: 0f);
        // Its light ends at z = -5, behind the eye, while the next lamp's reaches from -4 to z =
        // 2, into view.
        Lamp("behind", new Vector3(0, 0, -8), range: 3f);
        Lamp("behind but reaching", new Vector3(0, 0, -4), range: 6f);
        Lamp("near", new Vector3(1, 0, 6));
        Lamp("nearer", new Vector3(0, 1, 5));
        Lamp("off", new Vector3(0, 0, 1)).Enabled = false;

        var chosen = new int[PointLights.Max];
        var count = PointLights.Nearest(camera, Light.AllEnabled, chosen);

        Assert.Equal(["behind but reaching", "nearer", "near", "far"], chosen[..count].Select(i => Light.AllEnabled[i].GameObject.Name));
    }
}
