using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tidewrack.Engine;
using EngineColor = Tidewrack.Engine.Color;
using EngineMesh = Tidewrack.Engine.Mesh;
using EngineTexture = Tidewrack.Engine.Texture2D;

namespace Tidewrack.Desktop;

/// <summary>Moving meshes drawn by instances: the items of one mesh, texture and facing that no point light reaches
/// and that do not glow (a crowd's bones, a pack's legs) are gathered while the moving renderers are culled and
/// drawn in one call each, every instance with its own matrix and colour; a lone one is drawn as it is.</summary>
internal sealed unsafe partial class SceneRenderer
{
    private const int GlFloat = 0x1406;

    // The bytes of one instance: its matrix as four columns, then its colour.
    private static readonly int InstanceSize = Marshal.SizeOf<Instance>();

    private readonly LitProgram[] instancedPrograms;
    private readonly Dictionary<(EngineMesh Mesh, EngineTexture? Texture, bool Closed), int> kindOf = new();
    private readonly List<(EngineMesh Mesh, EngineTexture? Texture, bool Closed)> kinds = new();
    private readonly List<List<Instance>> instancesOf = new();
    private Instance[] instances = new Instance[256];
    private uint instanceBuffer;
    private int instanceCapacity;

    // Indexed by 4 × shadows + 2 × textured + fog.
    private static LitProgram[] MakeInstancedPrograms()
    {
        var made = new LitProgram[8];
        for (var i = 0; i < made.Length; i++)
        {
            made[i] = new LitProgram((i & 2) != 0, (i & 1) != 0, (i & 4) != 0, false, false, instanced: true);
        }

        return made;
    }

    /// <summary>Keeps the item for <see cref="DrawInstances"/>: its world in the host's space and its colour.</summary>
    private void AddInstance(in DrawItem item)
    {
        var key = (item.Mesh, item.Texture, item.Mesh.Closed && item.World.GetDeterminant() > 0f);
        if (!kindOf.TryGetValue(key, out var kind))
        {
            kind = kinds.Count;
            kindOf[key] = kind;
            kinds.Add(key);
            if (instancesOf.Count == kind)
            {
                instancesOf.Add(new List<Instance>());
            }
        }

        instancesOf[kind].Add(new Instance(item.World * Mirror, new Vector4(item.Color.R, item.Color.G, item.Color.B, item.Color.A)));
    }

    /// <summary>Draws what <see cref="AddInstance"/> kept, one call per kind and chunk, and forgets it.</summary>
    private void DrawInstances()
    {
        pointsHere = false;
        var total = 0;
        for (var k = 0; k < kinds.Count; k++)
        {
            total += instancesOf[k].Count > 1 ? instancesOf[k].Count : 0;
        }

        if (total > 0)
        {
            Fill(total);
        }

        var offset = 0;
        for (var k = 0; k < kinds.Count; k++)
        {
            var (mesh, texture, closed) = kinds[k];
            var list = instancesOf[k];
            var uploaded = Upload(mesh);
            if (list.Count == 1)
            {
                var one = list[0];
                Prepare(closed, texture, new EngineColor(one.Color.X, one.Color.Y, one.Color.Z, one.Color.W));
                foreach (var chunk in uploaded.Chunks)
                {
                    DrawChunk(chunk, one.World);
                }
            }
            else
            {
                PrepareInstanced(closed, texture);
                foreach (var chunk in uploaded.Chunks)
                {
                    DrawInstanced(chunk, offset, list.Count);
                }

                offset += list.Count;
            }

            list.Clear();
        }

        kinds.Clear();
        kindOf.Clear();
    }

    // Every kind drawn by instances, one after the other, into the buffer the instances are read from.
    private void Fill(int total)
    {
        if (instances.Length < total)
        {
            Array.Resize(ref instances, Math.Max(total, instances.Length * 2));
        }

        var at = 0;
        for (var k = 0; k < kinds.Count; k++)
        {
            if (instancesOf[k].Count > 1)
            {
                CollectionsMarshal.AsSpan(instancesOf[k]).CopyTo(instances.AsSpan(at));
                at += instancesOf[k].Count;
            }
        }

        fixed (Instance* data = instances)
        {
            if (total > instanceCapacity)
            {
                if (instanceBuffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(instanceBuffer);
                }

                instanceCapacity = instances.Length;
                instanceBuffer = Rlgl.LoadVertexBuffer(data, instanceCapacity * InstanceSize, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(instanceBuffer, data, total * InstanceSize, 0);
            }
        }
    }

    private void PrepareInstanced(bool closed, EngineTexture? texture)
    {
        var program = instancedPrograms[(shadowsDrawn ? 4 : 0) + (texture != null ? 2 : 0) + (fog ? 1 : 0)];
        SetCulling(closed);
        program.SetTwoSided(!closed);
        if (Use(program, texture))
        {
            Rlgl.SetUniformMatrix(program.ViewProjection, Matrix4x4.Transpose(viewProjection));
        }
    }

    // The chunk's vertex array reads the instances from the shared buffer for this one call.
    private void DrawInstanced(in Raylib_cs.Mesh chunk, int first, int count)
    {
        var program = bound!;
        var model = (uint)program.InstanceModel;
        var color = (uint)program.InstanceColor;
        Rlgl.EnableVertexArray(chunk.VaoId);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        var start = first * InstanceSize;
        for (var c = 0u; c < 4; c++)
        {
            Rlgl.EnableVertexAttribute(model + c);
            Rlgl.SetVertexAttribute(model + c, 4, GlFloat, false, InstanceSize, start + (int)c * 16);
            Rlgl.SetVertexAttributeDivisor(model + c, 1);
        }

        Rlgl.EnableVertexAttribute(color);
        Rlgl.SetVertexAttribute(color, 4, GlFloat, false, InstanceSize, start + 64);
        Rlgl.SetVertexAttributeDivisor(color, 1);
        Rlgl.DrawVertexArrayElementsInstanced(0, chunk.TriangleCount * 3, null, count);

        // Left on, they would be read by the programs that draw this mesh alone.
        for (var c = 0u; c < 4; c++)
        {
            Rlgl.DisableVertexAttribute(model + c);
        }

        Rlgl.DisableVertexAttribute(color);
        Rlgl.DisableVertexBuffer();
        DrawCalls++;
        Triangles += (long)chunk.TriangleCount * count;
    }

    // A row-vector matrix read by the shader as four columns, which makes it the column-vector one it needs.
    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Instance(Matrix4x4 World, Vector4 Color);
}
