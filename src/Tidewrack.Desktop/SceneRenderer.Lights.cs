using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using EngineCamera = Tidewrack.Engine.Camera;

namespace Tidewrack.Desktop;

/// <summary>The lights of the scene: the few point lights nearest the camera handed to the lit shader each frame,
/// and the sun's shadow map drawn before the view when shadows are on.</summary>
internal sealed unsafe partial class SceneRenderer
{
    // How much nearer the sun than the map's depth a surface must be to count as shadowed, in the map's 0..1 depth
    // (the box is 240 units deep: about 0.2 units). Closed casters are drawn by their far sides, so a lit face of a
    // caster lies a whole body in front of its own depth.
    private const float ShadowBias = 0.0008f;

    private readonly Shader depthProgram;
    private readonly int[] chosenLights = new int[PointLights.Max];
    private readonly Vector3[] pointPositions = new Vector3[PointLights.Max];
    private readonly Vector3[] pointColors = new Vector3[PointLights.Max];
    private readonly float[] pointRanges = new float[PointLights.Max];
    private readonly Vector3[] pointCentres = new Vector3[PointLights.Max];
    private int pointCount;
    private ShadowMap? shadowMap;
    private bool shadowsDrawn;

    // Draw calls and triangles of the last shadow map, counted into the frame's.
    private int shadowDrawCalls;
    private long shadowTriangles;

    // The point lights the shader gets this frame, in the host's space.
    private int ChoosePointLights(EngineCamera cam)
    {
        var lights = Light.AllEnabled;
        var count = PointLights.Nearest(cam, lights, chosenLights);
        for (var i = 0; i < count; i++)
        {
            var light = lights[chosenLights[i]];
            pointCentres[i] = light.Transform.Position;
            pointPositions[i] = ToRaylib(pointCentres[i]);
            pointColors[i] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            pointRanges[i] = light.Range;
        }

        pointCount = count;
        return count;
    }

    // Whether a chosen point light reaches into the sphere (in the engine's space).
    private bool PointLit(Vector3 centre, float radius)
    {
        for (var i = 0; i < pointCount; i++)
        {
            var reach = radius + pointRanges[i];
            if (Vector3.DistanceSquared(centre, pointCentres[i]) < reach * reach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws the sun's shadow map for the coming view when <paramref name="on"/> (and there is a camera and a
    /// sun), else marks the view unshadowed. Call before the view's drawing begins: the map has its own framebuffer.</summary>
    public void DrawShadows(bool on, int width, int height)
    {
        shadowsDrawn = false;
        shadowDrawCalls = 0;
        shadowTriangles = 0;
        var cam = EngineCamera.Main;
        var sun = Light.Sun;
        var list = RenderList.Current;
        if (!on || cam == null || sun == null || list == null || width <= 0 || height <= 0)
        {
            return;
        }

        list.Update();
        shadowMap ??= new ShadowMap();
        var size = ShadowMap.SizeFor(QualitySettings.shadowResolution);
        var t = cam.Transform;
        var rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAt(Vector3.Zero, ToRaylib(t.Forward), ToRaylib(t.Up)));
        var (view, projection, box) = shadowMap.Fit(ToRaylib(t.Position), Quaternion.Inverse(rotation), cam.FieldOfView, width / (float)height,
            ToRaylib(sun.Transform.Forward), 0f, size);

        shadowMap.Begin(size);
        Rlgl.EnableDepthTest();
        try
        {
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            material.Shader = depthProgram;
            material.Maps[(int)LitProgram.ShadowMapSlot].Texture = default;

            // Closed casters by their far sides, which keeps their lit faces off their own depth.
            Rlgl.SetCullFace(BackFaces);
            Rlgl.EnableBackfaceCulling();
            DrawStaticCasters(list, view, box);
            DrawMovingCasters(list, view, box, ViewScale.Of(cam, height));
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetCullFace(BackFaces);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            shadowMap.End();
        }

        shadowsDrawn = true;
    }

    // A sphere in the host's space against the map's box, seen from the sun (its depth is not limited).
    private static bool InBox(Matrix4x4 view, Vector4 box, Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, view);
        return p.X + radius >= box.X && p.X - radius <= box.Z && p.Y + radius >= box.Y && p.Y - radius <= box.W;
    }

    private static bool InBox(Matrix4x4 view, Vector4 box, StaticRegion region) =>
        !region.IsEmpty && InBox(view, box, ToRaylib(region.Bounds.Center), region.Bounds.Extents.Length());

    private void DrawStaticCasters(RenderList list, Matrix4x4 view, Vector4 box)
    {
        var regions = list.Regions;
        for (var i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            if (!region.InGrid || !InBox(view, box, region))
            {
                continue;
            }

            var cells = region.Cells;
            for (var c = 0; c < cells.Count; c++)
            {
                if (InBox(view, box, cells[c]))
                {
                    DrawCasterBatches(cells[c]);
                }
            }

            if (cells.Count == 0)
            {
                DrawCasterBatches(region);
            }
        }
    }

    // Only closed shapes cast: the ground and the sea are open and only take shadows. The coarser level of detail is
    // plenty for an outline on the ground.
    private void DrawCasterBatches(StaticRegion region)
    {
        var batches = region.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (!batch.Closed)
            {
                continue;
            }

            if (batch.HostData is not UploadedBatch up)
            {
                up = new UploadedBatch(batch.Levels);
                batch.HostData = up;
                liveBatches.Add(up);
            }

            foreach (var (chunk, _) in up.At(Math.Min(1, batch.Levels - 1), batch))
            {
                Raylib.DrawMesh(chunk, material, MirrorGl);
                shadowDrawCalls++;
                shadowTriangles += chunk.TriangleCount;
            }
        }
    }

    private void DrawMovingCasters(RenderList list, Matrix4x4 view, Vector4 box, in ViewScale scale)
    {
        GatherMoving(list, scale);
        foreach (var (item, _) in movingItems)
        {
            if (item.Mesh.Bounds.Extents == Vector3.Zero || !PrimitiveMeshes.IsClosed(item.Mesh))
            {
                continue;
            }

            var (center, radius) = BoundingSphere(item);
            if (!InBox(view, box, ToRaylib(center), radius))
            {
                continue;
            }

            // A mirroring matrix turns the winding round, so such a shape is drawn without culling.
            var mirrored = item.World.GetDeterminant() <= 0f;
            if (mirrored)
            {
                Rlgl.DisableBackfaceCulling();
            }

            var world = Matrix4x4.Transpose(item.World * Mirror);
            foreach (var chunk in Upload(item.Mesh).Chunks)
            {
                Raylib.DrawMesh(chunk, material, world);
                shadowDrawCalls++;
                shadowTriangles += chunk.TriangleCount;
            }

            if (mirrored)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
    }
}
