using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>Which point lights the host draws with: a few, the nearest the camera, so a frame's lighting costs the
/// same however many fires burn on the island.</summary>
public static class PointLights
{
    /// <summary>Point lights drawn at once.</summary>
    public const int Max = 4;

    private const int MaxChosen = 64;

    /// <summary>Fills <paramref name="chosen"/> with the indices of the positions nearest <paramref name="eye"/>,
    /// nearest first (the earlier of two at the same distance first); returns how many it filled.</summary>
    public static int Nearest(Vector3 eye, ReadOnlySpan<Vector3> positions, Span<int> chosen)
    {
        Span<float> keys = stackalloc float[Check(chosen)];
        var count = 0;
        for (var i = 0; i < positions.Length; i++)
        {
            Insert(keys, chosen, ref count, Vector3.DistanceSquared(eye, positions[i]), i);
        }

        return count;
    }

    /// <summary>The same choice among <paramref name="lights"/> for a camera: only point lights that shine and whose
    /// reach the camera can see, nearest its position first; the indices are into <paramref name="lights"/>.</summary>
    public static int Nearest(Camera camera, IReadOnlyList<Light> lights, Span<int> chosen)
    {
        Span<float> keys = stackalloc float[Check(chosen)];
        var eye = camera.Transform.Position;
        var count = 0;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.Shines)
            {
                continue;
            }

            var at = light.Transform.Position;
            if (camera.CanSee(at, light.Range))
            {
                Insert(keys, chosen, ref count, Vector3.DistanceSquared(eye, at), i);
            }
        }

        return count;
    }

    private static int Check(Span<int> chosen) =>
        chosen.Length <= MaxChosen ? chosen.Length : throw new ArgumentException("At most " + MaxChosen + " lights can be chosen.", nameof(chosen));

    // Keeps the first `count` entries sorted by key; a key no nearer than the last of a full list is dropped.
    private static void Insert(Span<float> keys, Span<int> chosen, ref int count, float key, int index)
    {
        var at = count;
        while (at > 0 && keys[at - 1] > key)
        {
            at--;
        }

        if (at >= chosen.Length)
        {
            return;
        }

        var last = Math.Min(count, chosen.Length - 1);
        for (var j = last; j > at; j--)
        {
            keys[j] = keys[j - 1];
            chosen[j] = chosen[j - 1];
        }

        keys[at] = key;
        chosen[at] = index;
        count = Math.Min(count + 1, chosen.Length);
    }
}
