using Raylib_cs;
using Tidewrack.Engine;

namespace Tidewrack.Desktop;

/// <summary>The main camera's vignette: four bands that fade from dark at the window's edges to clear inside,
/// drawn over the 3D view and under the interface.</summary>
internal static class VignettePass
{
    public static void Draw(int width, int height)
    {
        var effect = VignetteEffect.OfMainCamera();
        if (effect == null || effect.EdgeAlpha <= 0f || width <= 0 || height <= 0)
        {
            return;
        }

        var spread = MathX.Clamp01(effect.Spread);
        var bandX = (int)(width * spread);
        var bandY = (int)(height * spread);
        var dark = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, Tidewrack.Engine.Texture2D.ToByte(effect.EdgeAlpha));
        var clear = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0);
        Raylib.DrawRectangleGradientH(0, 0, bandX, height, dark, clear);
        Raylib.DrawRectangleGradientH(width - bandX, 0, bandX, height, clear, dark);
        Raylib.DrawRectangleGradientV(0, 0, width, bandY, dark, clear);
        Raylib.DrawRectangleGradientV(0, height - bandY, width, bandY, clear, dark);
    }
}
