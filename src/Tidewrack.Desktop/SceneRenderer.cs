using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tidewrack.Engine;
using EngineColor = Tidewrack.Engine.Color;
using EngineMesh = Tidewrack.Engine.Mesh;
using EngineTexture = Tidewrack.Engine.Texture2D;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Tidewrack.Desktop;

/// <summary>Draws the scene through the main camera from the engine's <see cref="RenderList"/>: the static regions in
/// view (merged batches, nearest first, coarser shapes far away), then the moving renderers one by one, then the
/// particles. The engine's world is left-handed and Raylib's right-handed, so every matrix gets a Z mirror on the
/// way in; closed shapes are drawn with their back faces culled, open meshes from both sides. The sun's shadow map and
/// the point lights are in <c>SceneRenderer.Lights.cs</c>.</summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Matrix4x4 MirrorGl = Matrix4x4.Transpose(Mirror);

    // The texture unit the shadow map is read from.
    private const int ShadowUnit = (int)LitProgram.ShadowMapSlot;

    // rlgl's cull modes.
    private const int FrontFaces = 0, BackFaces = 1;

    private readonly ConditionalWeakTable<EngineMesh, UploadedMesh> meshes = new();
    private readonly ConditionalWeakTable<EngineTexture, UploadedTexture> textures = new();
    private readonly List<UploadedMesh> allMeshes = new();
    private readonly List<UploadedTexture> allTextures = new();
    private readonly HashSet<UploadedBatch> liveBatches = new();
    private readonly LitProgram[] programs;
    private readonly List<DrawItem> items = new();
    private readonly List<(DrawItem Item, EngineColor Glow)> movingItems = new();
    private Raylib_cs.Material material;
    private readonly Raylib_cs.Texture2D white;
    private LitProgram? bound;
    private uint boundTexture;
    private Matrix4x4 viewProjection;
    private Seen[] seen = new Seen[256];
    private float[] seenKeys = new float[256];
    private int seenCount;
    private bool culling;
    private bool fog;
    private bool pointsLit;
    private bool pointsHere;

    public SceneRenderer()
    {
        // Indexed by 16 × flat + 8 × lights + 4 × shadows + 2 × textured + fog.
        programs = new LitProgram[32];
        for (var i = 0; i < programs.Length; i++)
        {
            programs[i] = new LitProgram((i & 2) != 0, (i & 1) != 0, (i & 4) != 0, (i & 8) != 0, (i & 16) != 0);
        }

        instancedPrograms = MakeInstancedPrograms();
        depthProgram = Raylib.LoadShaderFromMemory(LitShader.DepthVertex, LitShader.DepthFragment);
        material = Raylib.LoadMaterialDefault();
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Draw calls of the last frame's scene (the particles' batch counts as one).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last frame's scene.</summary>
    public long Triangles { get; private set; }

    /// <summary>The Raylib view of the last frame, for billboards and world-to-screen work.</summary>
    public Camera3D View { get; private set; }

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRaylib(EngineColor c) =>
        new(EngineTexture.ToByte(c.R), EngineTexture.ToByte(c.G), EngineTexture.ToByte(c.B), EngineTexture.ToByte(c.A));

    /// <summary>Clears to the camera's colour (or to nothing, for pictures with a clear background) and draws
    /// everything in view; false when there is no camera.</summary>
    public bool Draw(int width, int height, bool transparent = false)
    {
        DrawCalls = shadowDrawCalls;
        Triangles = shadowTriangles;
        var cam = Tidewrack.Engine.Camera.Main;
        var list = RenderList.Current;
        if (cam == null || list == null)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            return false;
        }

        Raylib.ClearBackground(transparent ? new RColor(0, 0, 0, 0) : ToRaylib(cam.BackgroundColor with { A = 1f }));
        var t = cam.Transform;
        var view = new Camera3D(ToRaylib(t.Position), ToRaylib(t.Position + t.Forward), ToRaylib(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        View = view;
        Raylib.BeginMode3D(view);
        try
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(cam.FieldOfView, width / (float)Math.Max(1, height), cam.NearClipPlane, cam.FarClipPlane)));
            // Front faces are clockwise on screen (the engine's winding survives the mirror), which OpenGL
            // calls back faces: culling its front faces drops the far sides of closed shapes.
            Rlgl.SetCullFace(FrontFaces);
            culling = true;
            SetCulling(false);
            SetUniforms(cam, view.Position);
            BeginMeshes();

            // Members of regions in view that changed are taken out (and the moved ones drawn as moving);
            // what that re-placed is culled again.
            list.Update();
            CullRegions(cam, list, height);
            for (var i = 0; i < seenCount; i++)
            {
                list.Refresh(seen[i].Region);
            }

            if (list.Update())
            {
                CullRegions(cam, list, height);
            }

            Array.Sort(seenKeys, seen, 0, seenCount);
            DrawMoving(cam, list, ViewScale.Of(cam, height));
            for (var i = 0; i < seenCount; i++)
            {
                var batches = seen[i].Region.Batches;
                pointsHere = PointLit(seen[i].Region.Bounds.Center, seen[i].Region.Bounds.Extents.Length());
                for (var b = 0; b < batches.Count; b++)
                {
                    DrawBatch(batches[b], seen[i].Level);
                }
            }

            EndMeshes();
            SetCulling(false);
            DrawParticles();
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.SetCullFace(BackFaces);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        FreeRetired(list);
        DrawTint(width, height);
        return true;
    }

    // A colour grading the game switched on (build mode) is laid over the whole view as a flat tint.
    private static void DrawTint(int width, int height)
    {
        if (ColorCorrectionCurvesEffect.Shown() is { } effect && effect.Tint.A > 0f)
        {
            Raylib.DrawRectangle(0, 0, width, height, ToRaylib(effect.Tint));
        }
    }

    // Regions whose bounds the camera can see, with the level of detail their shapes take at that distance:
    // a group whose shapes want full detail is taken cell by cell, so what is near is culled finely.
    private void CullRegions(Tidewrack.Engine.Camera cam, RenderList list, int height)
    {
        seenCount = 0;
        var eye = cam.Transform.Position;
        var pixelsPerUnit = ViewScale.Of(cam, height).PixelsPerUnit;
        var regions = list.Regions;
        for (var i = 0; i < regions.Count; i++)
        {
            var region = regions[i];
            if (!InView(cam, region))
            {
                continue;
            }

            var distance = MathF.Sqrt(region.Bounds.SqrDistance(eye));
            var level = DetailLevel(region, distance, pixelsPerUnit);
            // Cells of a group wholly in view are all drawn anyway: without shapes they would all take one level too.
            var cells = region.Cells;
            if (level > 0 || cells.Count == 0 || (region.ShapeRadius == 0f && cam.SeesWhole(region.Bounds.Center, region.Bounds.Extents.Length())))
            {
                // A renderer's own region of huge triangles (the sea) goes last: drawn under the rest, it is mostly hidden.
                See(region, region.InGrid ? distance : float.MaxValue, level);
                continue;
            }

            for (var c = 0; c < cells.Count; c++)
            {
                if (InView(cam, cells[c]))
                {
                    var d = MathF.Sqrt(cells[c].Bounds.SqrDistance(eye));
                    See(cells[c], d, DetailLevel(cells[c], d, pixelsPerUnit));
                }
            }
        }
    }

    private static bool InView(Tidewrack.Engine.Camera cam, StaticRegion region) =>
        !region.IsEmpty && cam.CanSee(region.Bounds.Center, region.Bounds.Extents.Length());

    private static int DetailLevel(StaticRegion region, float distance, float pixelsPerUnit) =>
        distance > 0f && region.ShapeRadius > 0f ? PrimitiveMeshes.LevelFor(region.ShapeRadius * pixelsPerUnit / distance) : 0;

    private void See(StaticRegion region, float key, int level)
    {
        if (seenCount == seen.Length)
        {
            Array.Resize(ref seen, seen.Length * 2);
            Array.Resize(ref seenKeys, seen.Length);
        }

        seenKeys[seenCount] = key;
        seen[seenCount++] = new Seen(region, level);
    }

    private void DrawMoving(Tidewrack.Engine.Camera cam, RenderList list, ViewScale view)
    {
        GatherMoving(list, view);
        foreach (var (item, glow) in movingItems)
        {
            // Meshes without bounds are always drawn; the rest only when their bounding sphere is in view,
            // and a closed shape small on screen with fewer facets.
            if (item.Mesh.Bounds.Extents == Vector3.Zero)
            {
                pointsHere = pointsLit;
                DrawItem(item, glow);
                continue;
            }

            var (center, radius) = BoundingSphere(item);
            if (cam.CanSee(center, radius))
            {
                pointsHere = PointLit(center, radius);
                var level = view.LevelFor(center, radius);
                var drawn = level > 0 ? item with { Mesh = PrimitiveMeshes.AtLevel(item.Mesh, level) } : item;
                if (pointsHere || glow.A > 0f)
                {
                    DrawItem(drawn, glow);
                }
                else
                {
                    AddInstance(drawn);
                }
            }
        }

        DrawInstances();
    }

    // What the moving renderers draw this frame as the view sees them, each with its material's glow, into a list
    // kept between frames.
    private void GatherMoving(RenderList list, in ViewScale view)
    {
        movingItems.Clear();
        var now = Time.Now;
        var moving = list.Moving;
        for (var i = 0; i < moving.Count; i++)
        {
            var r = moving[i];
            if (!r.IsActiveAndEnabled)
            {
                continue;
            }

            items.Clear();
            r.CollectDrawItems(items, now, view);
            var glow = r.Material.Glow;
            foreach (var item in items)
            {
                movingItems.Add((item, glow));
            }
        }
    }

    // The world-space sphere around a draw item's mesh bounds.
    private static (Vector3 Center, float Radius) BoundingSphere(in DrawItem item)
    {
        var b = item.Mesh.Bounds;
        var m = item.World;
        return (Vector3.Transform(b.Center, m), b.Extents.Length() * MathX.MaxScale(m));
    }

    // Particles are small unlit cubes that fade and shrink as they age.
    private void DrawParticles()
    {
        var cubes = 0;
        var emitters = ParticleEmitter.Active;
        for (var e = 0; e < emitters.Count; e++)
        {
            var particles = emitters[e].Particles;
            for (var i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                var age = MathX.Clamp01(p.NormalizedAge);
                var size = p.Size * (1f - 0.5f * age);
                Raylib.DrawCubeV(ToRaylib(p.Position), new Vector3(size), ToRaylib(p.Color with { A = p.Color.A * (1f - age) }));
                cubes++;
            }
        }

        DrawCalls += cubes > 0 ? 1 : 0;
        Triangles += 12L * cubes;
    }

    /// <summary>A right-handed OpenGL perspective in row-vector form.</summary>
    private static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        near = Math.Max(near, 0.001f);
        far = Math.Max(far, near + 0.01f);
        var f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private void SetUniforms(Tidewrack.Engine.Camera cam, Vector3 eye)
    {
        var sun = Light.Sun;
        var dir = sun != null ? ToRaylib(sun.Transform.Forward) : new Vector3(0, -1, 0);
        var light = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        fog = RenderSettings.Fog;
        var points = ChoosePointLights(cam);
        pointsLit = points > 0;
        foreach (var program in programs)
        {
            SetScene(program, dir, light, eye, points);
        }

        foreach (var program in instancedPrograms)
        {
            SetScene(program, dir, light, eye, points);
        }
    }

    private void SetScene(LitProgram program, Vector3 dir, Vector3 light, Vector3 eye, int points)
    {
        program.SetScene(dir, light, eye);
        program.SetPoints(points, pointPositions, pointColors, pointRanges);
        if (program.Shadows && shadowsDrawn)
        {
            program.SetShadow(Matrix4x4.Transpose(shadowMap!.ViewProjection), ShadowBias, shadowMap.Size);
        }
    }

    // The per-pixel lights only where a point light reaches what is drawn next, or the surface glows.
    private LitProgram ProgramFor(bool textured, bool glowing, bool flat) =>
        programs[(flat ? 16 : 0) + (pointsHere || glowing ? 8 : 0) + (shadowsDrawn ? 4 : 0) + (textured ? 2 : 0) + (fog ? 1 : 0)];

    private void SetCulling(bool on)
    {
        if (on != culling)
        {
            culling = on;
            if (on)
            {
                Rlgl.EnableBackfaceCulling();
            }
            else
            {
                Rlgl.DisableBackfaceCulling();
            }
        }
    }

    // Closed shapes show only their outer faces; everything else is drawn and lit from both sides.
    private void Prepare(bool closed, EngineTexture? texture, EngineColor color, EngineColor glow = default, bool flat = false)
    {
        var program = ProgramFor(texture != null, glow.A > 0f, flat);
        SetCulling(closed);
        program.SetTwoSided(!closed);
        if (program.Lights)
        {
            program.SetGlow(glow);
        }

        Use(program, texture);
        var c = new Vector4(color.R, color.G, color.B, color.A);
        Rlgl.SetUniform(program.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &c, (int)ShaderUniformDataType.Vec4, 1);
    }

    // Binds the program and the texture unless they are bound already; true when the program changed.
    private bool Use(LitProgram program, EngineTexture? texture)
    {
        var id = texture != null ? TextureOf(texture).Id : white.Id;
        if (id != boundTexture)
        {
            boundTexture = id;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(id);
        }

        if (program == bound)
        {
            return false;
        }

        bound = program;
        Rlgl.EnableShader(program.Shader.Id);
        return true;
    }

    /// <summary>One uploaded mesh through the program <see cref="Prepare"/> chose, placed by a matrix in the host's
    /// (mirrored) space. Only what changes from draw to draw is sent: the matrices; program, texture and colour
    /// when they change.</summary>
    private void DrawChunk(in Raylib_cs.Mesh chunk, in Matrix4x4 world)
    {
        var locs = bound!.Shader.Locs;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], Matrix4x4.Transpose(world));
        // The inverse transpose carries normals; Raylib's matrices are the transposes of these.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Transpose(world * viewProjection));
        Rlgl.EnableVertexArray(chunk.VaoId);
        Rlgl.DrawVertexArrayElements(0, chunk.TriangleCount * 3, null);
        DrawCalls++;
        Triangles += chunk.TriangleCount;
    }

    // Before the meshes: nothing is bound yet as far as the drawing knows; the shadow map waits on its own unit.
    private void BeginMeshes()
    {
        viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        bound = null;
        boundTexture = uint.MaxValue;
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.EnableTexture(shadowsDrawn ? shadowMap!.Depth.Id : 0);
        Rlgl.ActiveTextureSlot(0);
    }

    // After them Raylib's own drawing finds its defaults again.
    private static void EndMeshes()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void DrawItem(DrawItem item, EngineColor glow = default)
    {
        var uploaded = Upload(item.Mesh);
        if (uploaded.Chunks.Count == 0)
        {
            return;
        }

        // A mirroring matrix turns the winding round, so such a shape is drawn without culling.
        Prepare(item.Mesh.Closed && item.World.GetDeterminant() > 0f, item.Texture, item.Color, glow);
        var m = item.World * Mirror;
        foreach (var chunk in uploaded.Chunks)
        {
            DrawChunk(chunk, m);
        }
    }

    /// <summary>The texture at 1/2^n of its size, n being the game's texture limit (a copy is shrunk, the engine's
    /// pixels stay).</summary>
    private static Raylib_cs.Texture2D LoadLimited(RImage image)
    {
        var limit = Math.Clamp(QualitySettings.masterTextureLimit, 0, 8);
        if (limit == 0 || (image.Width >> limit) < 1 || (image.Height >> limit) < 1)
        {
            return Raylib.LoadTextureFromImage(image);
        }

        var copy = Raylib.ImageCopy(image);
        Raylib.ImageResize(ref copy, image.Width >> limit, image.Height >> limit);
        var texture = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        return texture;
    }

    private void DrawBatch(StaticBatch batch, int level)
    {
        if (batch.HostData is not UploadedBatch up)
        {
            up = new UploadedBatch(batch.Levels);
            batch.HostData = up;
            liveBatches.Add(up);
        }

        // Colours are in the vertices; positions already in the world.
        var chunks = up.At(Math.Min(level, batch.Levels - 1), batch);
        foreach (var (chunk, flat) in chunks)
        {
            Prepare(batch.Closed, batch.Texture, EngineColor.White, flat: flat);
            DrawChunk(chunk, Mirror);
        }
    }

    private void FreeRetired(RenderList list)
    {
        var retired = list.Retired;
        for (var i = 0; i < retired.Count; i++)
        {
            if (retired[i].HostData is UploadedBatch up)
            {
                up.Unload();
                liveBatches.Remove(up);
                retired[i].HostData = null;
            }
        }

        list.ClearRetired();
    }

    /// <summary>The GPU copy of a run-time texture, re-sent when its version changed.</summary>
    public Raylib_cs.Texture2D TextureOf(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var ready) && ready.Version == texture.Version)
        {
            return ready.Texture;
        }

        // Sending it binds and unbinds textures behind the drawing's back.
        boundTexture = uint.MaxValue;
        if (!textures.TryGetValue(texture, out var up))
        {
            up = new UploadedTexture();
            fixed (byte* p = texture.ToRgba32())
            {
                var image = new RImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                up.Texture = LoadLimited(image);
            }

            up.Version = texture.Version;
            up.Limit = QualitySettings.masterTextureLimit;
            Raylib.SetTextureFilter(up.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(up.Texture, TextureWrap.Repeat);
            textures.Add(texture, up);
            allTextures.Add(up);
        }
        else if (up.Version != texture.Version)
        {
            if (QualitySettings.masterTextureLimit > 0 || up.Limit > 0)
            {
                // A shrunk copy cannot take the full pixels in place.
                Raylib.UnloadTexture(up.Texture);
                fixed (byte* p = texture.ToRgba32())
                {
                    up.Texture = LoadLimited(new RImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                }
            }
            else
            {
                Raylib.UpdateTexture(up.Texture, texture.ToRgba32());
            }

            Raylib.SetTextureFilter(up.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            up.Version = texture.Version;
            up.Limit = QualitySettings.masterTextureLimit;
        }

        return up.Texture;
    }

    private UploadedMesh Upload(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var up))
        {
            if (up.State.Matches(mesh))
            {
                return up;
            }

            up.Unload();
        }
        else
        {
            up = new UploadedMesh();
            meshes.Add(mesh, up);
            allMeshes.Add(up);
        }

        up.State = new MeshState(mesh);
        MeshChunk.Split(mesh, up);
        return up;
    }

    /// <summary>A Raylib mesh on the graphics card from one chunk; texture coordinates are zero when there are none,
    /// and without colours Raylib's white stands in.</summary>
    private static Raylib_cs.Mesh UploadChunk(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv,
        ReadOnlySpan<EngineColor> colors, ReadOnlySpan<ushort> indices)
    {
        var n = vertices.Length;
        var mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        vertices.CopyTo(new Span<Vector3>(mesh.Vertices, n));
        normals.CopyTo(new Span<Vector3>(mesh.Normals, n));
        var texCoords = new Span<Vector2>(mesh.TexCoords, n);
        if (uv.Length == n)
        {
            uv.CopyTo(texCoords);
        }
        else
        {
            texCoords.Clear();
        }

        if (colors.Length == n)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            var bytes = new Span<RColor>(mesh.Colors, n);
            for (var i = 0; i < n; i++)
            {
                bytes[i] = ToRaylib(colors[i]);
            }
        }

        indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in allMeshes)
        {
            m.Unload();
        }

        foreach (var b in liveBatches)
        {
            b.Unload();
        }

        foreach (var t in allTextures)
        {
            Raylib.UnloadTexture(t.Texture);
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Maps[(int)LitProgram.ShadowMapSlot].Texture = default;
        foreach (var program in programs)
        {
            program.Dispose();
        }

        foreach (var program in instancedPrograms)
        {
            program.Dispose();
        }

        if (instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        }

        Raylib.UnloadShader(depthProgram);
        shadowMap?.Dispose();
    }

    private sealed class UploadedTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public int Limit;
    }

    // A mesh on the graphics card, uploaded straight from the splitter's buffers.
    private sealed class UploadedMesh : IChunkSink
    {
        public readonly List<Raylib_cs.Mesh> Chunks = new();
        public MeshState State;

        // A mesh split on its own never shares facets, so its chunks are never flat.
        public void Take(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<EngineColor> colors,
            ReadOnlySpan<ushort> indices, bool flat) => Chunks.Add(UploadChunk(vertices, normals, uv, colors, indices));

        public void Unload()
        {
            foreach (var c in Chunks)
            {
                Raylib.UnloadMesh(c);
            }

            Chunks.Clear();
        }
    }

    // A static batch on the graphics card, each level of detail uploaded the first time it is drawn, straight
    // from the builder's buffers; each chunk with whether it is flat.
    private sealed class UploadedBatch(int levels) : IChunkSink
    {
        private readonly List<(Raylib_cs.Mesh Mesh, bool Flat)>?[] levels = new List<(Raylib_cs.Mesh, bool)>?[levels];
        private List<(Raylib_cs.Mesh Mesh, bool Flat)>? filling;

        public List<(Raylib_cs.Mesh Mesh, bool Flat)> At(int level, StaticBatch batch)
        {
            if (levels[level] is { } ready)
            {
                return ready;
            }

            filling = new List<(Raylib_cs.Mesh, bool)>(2);
            batch.Build(level, this);
            levels[level] = filling;
            return filling;
        }

        public void Take(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<EngineColor> colors,
            ReadOnlySpan<ushort> indices, bool flat) => filling!.Add((UploadChunk(vertices, normals, uv, colors, indices), flat));

        public void Unload()
        {
            foreach (var level in levels)
            {
                if (level != null)
                {
                    foreach (var (c, _) in level)
                    {
                        Raylib.UnloadMesh(c);
                    }
                }
            }

            Array.Clear(levels);
        }
    }

    // A region in view and the level of detail it is drawn at; sorted nearest first by a key array beside them.
    private readonly record struct Seen(StaticRegion Region, int Level);
}
