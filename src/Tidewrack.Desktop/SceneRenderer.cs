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

/// <summary>Draws the scene through the main camera. The engine's world is left-handed and Raylib's right-handed,
/// so every matrix gets a Z mirror on the way in; culling is off, so winding does not matter.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly ConditionalWeakTable<EngineMesh, UploadedMesh> meshes = new();
    private readonly ConditionalWeakTable<EngineTexture, UploadedTexture> textures = new();
    private readonly List<UploadedMesh> allMeshes = new();
    private readonly List<UploadedTexture> allTextures = new();
    private readonly Shader shader;
    private readonly int lightDirLoc, lightColorLoc, skyLoc, equatorLoc, groundLoc, viewPosLoc, fogModeLoc, fogColorLoc, fogParamsLoc;
    private Raylib_cs.Material material;
    private readonly Raylib_cs.Texture2D white;

    public SceneRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        lightDirLoc = Raylib.GetShaderLocation(shader, "lightDir");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        skyLoc = Raylib.GetShaderLocation(shader, "ambientSky");
        equatorLoc = Raylib.GetShaderLocation(shader, "ambientEquator");
        groundLoc = Raylib.GetShaderLocation(shader, "ambientGround");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        fogModeLoc = Raylib.GetShaderLocation(shader, "fogMode");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(shader, "fogParams");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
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

    /// <summary>Clears to the camera's colour and draws every visible renderer; false when there is no camera.</summary>
    public bool Draw(int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        var cam = Tidewrack.Engine.Camera.Main;
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 255));
            return false;
        }

        Raylib.ClearBackground(ToRaylib(cam.BackgroundColor with { A = 1f }));
        var t = cam.Transform;
        var view = new Camera3D(ToRaylib(t.Position), ToRaylib(t.Position + t.Forward), ToRaylib(t.Up), cam.FieldOfView, CameraProjection.Perspective);
        View = view;
        Raylib.BeginMode3D(view);
        try
        {
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection(cam.FieldOfView, width / (float)Math.Max(1, height), cam.NearClipPlane, cam.FarClipPlane)));
            Rlgl.DisableBackfaceCulling();
            SetUniforms(view.Position);
            foreach (var item in Tidewrack.Engine.Renderer.CollectAll(Time.Now))
            {
                if (Visible(cam, item))
                {
                    DrawItem(item);
                }
            }

            DrawParticles();
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        return true;
    }

    // Meshes without bounds are always drawn; the rest only when their bounding sphere is in view.
    private static bool Visible(Tidewrack.Engine.Camera cam, DrawItem item)
    {
        var b = item.Mesh.Bounds;
        if (b.Extents == Vector3.Zero)
        {
            return true;
        }

        var m = item.World;
        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return cam.CanSee(Vector3.Transform(b.Center, m), b.Extents.Length() * scale);
    }

    // Particles are small unlit cubes that fade and shrink as they age.
    private void DrawParticles()
    {
        var cubes = 0;
        foreach (var emitter in Engine.Engine.Current.FindObjectsOfType<ParticleEmitter>())
        {
            foreach (var p in emitter.Particles)
            {
                cubes++;
                var age = MathX.Clamp01(p.NormalizedAge);
                var size = p.Size * (1f - 0.5f * age);
                Raylib.DrawCubeV(ToRaylib(p.Position), new Vector3(size), ToRaylib(p.Color with { A = p.Color.A * (1f - age) }));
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

    private void SetUniforms(Vector3 eye)
    {
        var sun = Light.Sun;
        var dir = sun != null ? ToRaylib(sun.Transform.Forward) : new Vector3(0, -1, 0);
        var light = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        Raylib.SetShaderValue(shader, lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, lightColorLoc, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, skyLoc, Rgb(RenderSettings.AmbientSkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, equatorLoc, Rgb(RenderSettings.AmbientEquatorColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, groundLoc, Rgb(RenderSettings.AmbientGroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPosLoc, eye, ShaderUniformDataType.Vec3);
        var mode = !RenderSettings.Fog ? 0 : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1,
            FogMode.Exponential => 2,
            _ => 3,
        };
        Raylib.SetShaderValue(shader, fogModeLoc, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, fogColorLoc, Rgb(RenderSettings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogParamsLoc,
            new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private void DrawItem(DrawItem item)
    {
        var uploaded = Upload(item.Mesh);
        if (uploaded.Chunks.Count == 0)
        {
            return;
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(item.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture != null ? TextureOf(item.Texture) : white;
        var m = Matrix4x4.Transpose(item.World * Mirror);
        foreach (var chunk in uploaded.Chunks)
        {
            Raylib.DrawMesh(chunk, material, m);
            DrawCalls++;
            Triangles += chunk.TriangleCount;
        }
    }

    /// <summary>The GPU copy of a run-time texture, re-sent when its version changed.</summary>
    public Raylib_cs.Texture2D TextureOf(EngineTexture texture)
    {
        if (!textures.TryGetValue(texture, out var up))
        {
            up = new UploadedTexture();
            fixed (byte* p = texture.ToRgba32())
            {
                var image = new RImage { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                up.Texture = Raylib.LoadTextureFromImage(image);
            }

            up.Version = texture.Version;
            Raylib.SetTextureFilter(up.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(up.Texture, TextureWrap.Repeat);
            textures.Add(texture, up);
            allTextures.Add(up);
        }
        else if (up.Version != texture.Version)
        {
            Raylib.UpdateTexture(up.Texture, texture.ToRgba32());
            Raylib.SetTextureFilter(up.Texture, texture.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            up.Version = texture.Version;
        }

        return up.Texture;
    }

    private UploadedMesh Upload(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var up))
        {
            if (up.Matches(mesh))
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

        up.Remember(mesh);
        foreach (var chunk in MeshChunk.Split(mesh))
        {
            up.Chunks.Add(UploadChunk(chunk));
        }

        return up;
    }

    private static Raylib_cs.Mesh UploadChunk(MeshChunk c)
    {
        var n = c.Vertices.Length;
        var mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = c.Indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(c.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var v = c.Vertices[i];
            var nn = c.Normals[i];
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            mesh.Normals[i * 3] = nn.X;
            mesh.Normals[i * 3 + 1] = nn.Y;
            mesh.Normals[i * 3 + 2] = nn.Z;
            var uv = c.UV != null ? c.UV[i] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }

        if (c.Colors != null)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
            for (var i = 0; i < n; i++)
            {
                var col = ToRaylib(c.Colors[i]);
                mesh.Colors[i * 4] = col.R;
                mesh.Colors[i * 4 + 1] = col.G;
                mesh.Colors[i * 4 + 2] = col.B;
                mesh.Colors[i * 4 + 3] = col.A;
            }
        }

        for (var i = 0; i < c.Indices.Length; i++)
        {
            mesh.Indices[i] = c.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in allMeshes)
        {
            m.Unload();
        }

        foreach (var t in allTextures)
        {
            Raylib.UnloadTexture(t.Texture);
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        Raylib.UnloadShader(shader);
    }

    private sealed class UploadedTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
    }

    // A mesh counts as changed when its version moved or any of its arrays was replaced or resized.
    private sealed class UploadedMesh
    {
        public readonly List<Raylib_cs.Mesh> Chunks = new();
        private object? vertices, triangles, normals, colors, uv;
        private int vertexCount, indexCount, version;

        public bool Matches(EngineMesh m) =>
            ReferenceEquals(vertices, m.Vertices) && ReferenceEquals(triangles, m.Triangles) && ReferenceEquals(normals, m.Normals) &&
            ReferenceEquals(colors, m.Colors) && ReferenceEquals(uv, m.UV) && vertexCount == m.Vertices.Length && indexCount == m.Triangles.Length &&
            version == m.Version;

        public void Remember(EngineMesh m)
        {
            (vertices, triangles, normals, colors, uv) = (m.Vertices, m.Triangles, m.Normals, m.Colors, m.UV);
            (vertexCount, indexCount, version) = (m.Vertices.Length, m.Triangles.Length, m.Version);
        }

        public void Unload()
        {
            foreach (var c in Chunks)
            {
                Raylib.UnloadMesh(c);
            }

            Chunks.Clear();
        }
    }
}
