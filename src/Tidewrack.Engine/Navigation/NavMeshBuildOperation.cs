using System.Collections;

namespace Tidewrack.Engine;

/// <summary>An update of navigation data that finishes in a later frame. A routine may yield it to wait.</summary>
public sealed class NavMeshBuildOperation : IEnumerator
{
    private Action<NavMeshBuildOperation>? completed;

    internal NavMeshBuildOperation(NavMeshData? data) => Data = data;

    public NavMeshData? Data { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Called when the update is done; at once when it already is.</summary>
    public event Action<NavMeshBuildOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset()
    {
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        var c = completed;
        completed = null;
        if (c != null)
        {
            Engine.SafeRun(() => c(this), "navigation build completion");
        }
    }
}
