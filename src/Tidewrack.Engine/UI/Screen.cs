namespace Tidewrack.Engine;

/// <summary>The window's drawable size in pixels, set by the host when the window opens or resizes.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public static void ResetSize() => SetSize(DefaultWidth, DefaultHeight);
}
