using System.Text;

namespace Tidewrack.Engine;

/// <summary>Where a read or write is inside the JSON ("$.entries[2].count"), kept as a stack of parts and only
/// turned into text for an error message, so large records do not pay for building paths.</summary>
internal sealed class JsonPath
{
    private readonly string root;
    private readonly List<(string? Name, int Index)> parts = new();

    public JsonPath(string root) => this.root = root;

    public void Push(string name) => parts.Add((name, 0));

    public void Push(int index) => parts.Add((null, index));

    public void Pop() => parts.RemoveAt(parts.Count - 1);

    public override string ToString()
    {
        var sb = new StringBuilder(root);
        foreach (var (name, index) in parts)
        {
            if (name == null)
            {
                sb.Append('[').Append(index).Append(']');
            }
            else
            {
                sb.Append(sb.Length == 0 ? "" : ".").Append(name);
            }
        }

        return sb.ToString();
    }
}
