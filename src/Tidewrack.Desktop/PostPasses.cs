/*
 * Owns the GPU targets and the three shaders that turn a finished 3D view into the picture in the
 * window. Each frame ViewAt comes first, since it makes or resizes the target the scene is drawn
 * into; Draw then reads that same target's colour and depth. When bloom is on, Draw first runs
 * DrawBloom, which fills a smaller pair of textures through BlurInto, and then composites
 * everything in one quad. The targets are kept between frames and remade only when their size
 * changes, and they live until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Tidewrack.Engine;
using RColor = Raylib_cs.Color;

namespace Tidewrack.Desktop;

/// <summary>The camera effects as full-screen passes: the 3D view is drawn into a texture with its depth, the bloom's
/// bright parts are taken to a quarter of the size and blurred both ways, then one composite pass lays the view over
/// the window with outlines, bloom, colour curves and vignette, as <see cref="CameraEffects"/> asks.</summary>
internal sealed unsafe class PostPasses : IDisposable
{
    private readonly Shader bright, blur, composite;
    /// <summary>
    /// Uniform locations are looked up once in the constructor, because they stay fixed for the
    /// life of a linked shader.
    /// </summary>
    private readonly int brightTexel, brightThreshold, blurStep;
    private readonly int texel, nearFar, edgeStrength, bloomIntensity, curves, tint, saturationContrast, vignette, depthTexture, bloomTexture;
    private RenderTexture2D view, bloomA, bloomB;
    /// <summary>
    /// The render targets are structs and can't be null, so these flags tell whether there is
    /// anything to reuse or unload.
    /// </summary>
    private bool viewMade, bloomMade;

    /// <summary>
    /// Needs an open window, as loading shaders takes a live graphics context.
    /// </summary>
    public PostPasses()
    {
        bright = Raylib.LoadShaderFromMemory(PostShaders.Vertex, PostShaders.Bright);
        blur = Raylib.LoadShaderFromMemory(PostShaders.Vertex, PostShaders.Blur);
        composite = Raylib.LoadShaderFromMemory(PostShaders.Vertex, PostShaders.Composite);
        brightTexel = Raylib.GetShaderLocation(bright, "texel");
        brightThreshold = Raylib.GetShaderLocation(bright, "threshold");
        blurStep = Raylib.GetShaderLocation(blur, "step");
        texel = Raylib.GetShaderLocation(composite, "texel");
        nearFar = Raylib.GetShaderLocation(composite, "nearFar");
        edgeStrength = Raylib.GetShaderLocation(composite, "edgeStrength");
        bloomIntensity = Raylib.GetShaderLocation(composite, "bloomIntensity");
        curves = Raylib.GetShaderLocation(composite, "curves");
        tint = Raylib.GetShaderLocation(composite, "tint");
        saturationContrast = Raylib.GetShaderLocation(composite, "saturationContrast");
        vignette = Raylib.GetShaderLocation(composite, "vignette");
        depthTexture = Raylib.GetShaderLocation(composite, "depthTexture");
        bloomTexture = Raylib.GetShaderLocation(composite, "bloomTexture");
    }

    /// <summary>The texture the view is drawn into, at this size (made or remade as needed), with a depth texture.</summary>
    public RenderTexture2D ViewAt(int width, int height)
    {
        if (!viewMade || view.Texture.Width != width || view.Texture.Height != height)
        {
            if (viewMade)
            {
                Raylib.UnloadRenderTexture(view);
            }

            view = WithDepthTexture(width, height);
            viewMade = true;
        }

        return view;
    }

    /// <summary>Lays the view (drawn into <see cref="ViewAt"/>) over the window with the effects.</summary>
    public void Draw(in CameraEffects effects, float near, float far, int windowWidth, int windowHeight)
    {
        var w = view.Texture.Width;
        var h = view.Texture.Height;
        var bloom = effects.BloomIntensity > 0f;
        if (bloom)
        {
            DrawBloom(effects.BloomThreshold, w, h);
        }

        Raylib.BeginShaderMode(composite);
        Raylib.SetShaderValue(composite, texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        // The composite shader divides by near times far to get the inverse depth, so near is kept
        // above zero and far beyond near: 0 and 0 become 0.001 and 0.01.
        Raylib.SetShaderValue(composite, nearFar, new Vector2(Math.Max(near, 0.001f), Math.Max(far, near + 0.01f)), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(composite, edgeStrength, effects.EdgeStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(composite, bloomIntensity, bloom ? effects.BloomIntensity : 0f, ShaderUniformDataType.Float);
        var grading = effects.Curves;
        Raylib.SetShaderValue(composite, curves, grading != null ? 1 : 0, ShaderUniformDataType.Int);
        // Without curves these two uniforms keep their old values, which is harmless because the
        // shader reads them only when the curves switch is 1.
        if (grading != null)
        {
            // The tint's alpha is a mix weight, and a weight outside 0 to 1 would overshoot the
            // tint or push colours away from it.
            Raylib.SetShaderValue(composite, tint, new Vector4(grading.Tint.R, grading.Tint.G, grading.Tint.B, MathX.Clamp01(grading.Tint.A)), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(composite, saturationContrast, new Vector2(MathF.Max(0f, grading.Saturation), MathF.Max(0f, grading.Contrast)), ShaderUniformDataType.Vec2);
        }

        Raylib.SetShaderValue(composite, vignette, new Vector2(effects.VignetteAlpha, effects.VignetteSpread), ShaderUniformDataType.Vec2);
        // Extra textures are bound for the pending batch only, so they are set after the shader
        // begins and before the quad is drawn, anew each frame.
        Raylib.SetShaderValueTexture(composite, depthTexture, view.Depth);
        // With bloom off the view stands in, as the bloom textures may never have been made; the
        // intensity of 0 keeps the shader from sampling it.
        Raylib.SetShaderValueTexture(composite, bloomTexture, bloom ? bloomA.Texture : view.Texture);
        // Render textures are stored bottom-up.
        Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
    }

    private void DrawBloom(float threshold, int w, int h)
    {
        // A 1280 by 720 view gives 320 by 180; the floor of 1 keeps a view under four pixels wide
        // or high from asking for an empty texture.
        var bw = Math.Max(1, w / 4);
        var bh = Math.Max(1, h / 4);
        if (!bloomMade || bloomA.Texture.Width != bw || bloomA.Texture.Height != bh)
        {
            UnloadBloom();
            bloomA = Raylib.LoadRenderTexture(bw, bh);
            bloomB = Raylib.LoadRenderTexture(bw, bh);
            // The blur's offsets fall between texels and count on bilinear filtering to blend two
            // at once; clamping stops samples past an edge from bringing in light from the
            // opposite side.
            Raylib.SetTextureFilter(bloomA.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(bloomB.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(bloomA.Texture, TextureWrap.Clamp);
            Raylib.SetTextureWrap(bloomB.Texture, TextureWrap.Clamp);
            bloomMade = true;
        }

        Raylib.BeginTextureMode(bloomA);
        Raylib.BeginShaderMode(bright);
        // This is the view's texel, not the small target's: four samples one view texel off the
        // centre diagonally, each blending two by two, cover the whole four-by-four block.
        Raylib.SetShaderValue(bright, brightTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(bright, brightThreshold, threshold, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(view.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, bw, bh), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // Across from A into B, then down from B into A, as a texture can't be read while it is
        // drawn into. The result ends in bloomA, which Draw binds.
        BlurInto(bloomB, bloomA, new Vector2(1f / bw, 0f), bw, bh);
        BlurInto(bloomA, bloomB, new Vector2(0f, 1f / bh), bw, bh);
    }

    /// <summary>
    /// The step is one texel along the blurred axis and zero along the other; both targets must
    /// have the size given here.
    /// </summary>
    private void BlurInto(RenderTexture2D into, RenderTexture2D from, Vector2 step, int w, int h)
    {
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, blurStep, step, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    // A colour texture the passes sample and a depth texture (not a render buffer) the outlines read.
    private static RenderTexture2D WithDepthTexture(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(id);
        var color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(id, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // An incomplete framebuffer is only logged; the target is still returned and used.
        if (!Rlgl.FramebufferComplete(id))
        {
            Log.Warning("The view's framebuffer is incomplete; camera effects may not show.");
        }

        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = id,
            Texture = new Raylib_cs.Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    /// <summary>
    /// Does nothing before the first bloom, so DrawBloom can call it ahead of every remake.
    /// </summary>
    private void UnloadBloom()
    {
        if (bloomMade)
        {
            Raylib.UnloadRenderTexture(bloomA);
            Raylib.UnloadRenderTexture(bloomB);
            bloomMade = false;
        }
    }

    /// <summary>
    /// Must run while the window is still open, since unloading needs the graphics context.
    /// </summary>
    public void Dispose()
    {
        if (viewMade)
        {
            // The colour texture goes here, the depth texture with its framebuffer.
            Raylib.UnloadRenderTexture(view);
            viewMade = false;
        }

        UnloadBloom();
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(composite);
    }
}
