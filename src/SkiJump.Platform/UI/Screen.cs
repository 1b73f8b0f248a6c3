namespace SkiJump.Platform;

/// <summary>The size of the view in pixels. The window backend keeps it current; headless runs use 1280×720.</summary>
public static class Screen
{
    public static int Width { get => GameState.Current.ScreenWidth; set => GameState.Current.ScreenWidth = value; }
    public static int Height { get => GameState.Current.ScreenHeight; set => GameState.Current.ScreenHeight = value; }
}
