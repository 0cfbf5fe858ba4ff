/*
 * Holds the corners and status that NavigationSystem.Plan clears and refills in place, so one path
 * object can serve many plans, while Corners gives readers a fresh array on each read.
 */
using System.Numerics;

namespace Tidewrack.Engine;

/// <summary>A planned path: its corners from start to end, on the mesh surface.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> corners = new();

    public Vector3[] Corners => corners.ToArray();

    public int CornerCount => corners.Count;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>
    /// Copies only as many corners as fit. A return value equal to the array's length can mean a
    /// cut-off path, so compare it with CornerCount.
    /// </summary>
    public int GetCorners(Vector3[] results)
    {
        var n = Math.Min(results.Length, corners.Count);
        corners.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        corners.Clear();
        Status = NavMeshPathStatus.Invalid;
    }

    /// <summary>Sum of the corner-to-corner lengths.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < corners.Count; i++)
            {
                sum += Vector3.Distance(corners[i - 1], corners[i]);
            }

            return sum;
        }
    }
}
