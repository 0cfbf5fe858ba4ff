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

    /// <summary>The window's size as a resolution.</summary>
    public static Resolution currentResolution => new(Width, Height);

    /// <summary>The size the game asked the 3D view to be drawn at; null when it asked for none. The host draws the
    /// scene at that size and stretches it over the window; the interface keeps the window's size.</summary>
    public static Resolution? RequestedResolution { get; private set; }

    /// <summary>Whether the last request asked for full screen. Recorded only: the host never leaves its window.</summary>
    public static bool RequestedFullScreen { get; private set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedResolution = new Resolution(Math.Max(1, width), Math.Max(1, height));
        RequestedFullScreen = fullScreen;
    }

    public static void ResetSize()
    {
        SetSize(DefaultWidth, DefaultHeight);
        RequestedResolution = null;
        RequestedFullScreen = false;
    }
}
