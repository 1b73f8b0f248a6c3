namespace SkiJump.Platform;

/// <summary>The size of the view in pixels. The window backend keeps it current; headless runs use 1280×720.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
}
