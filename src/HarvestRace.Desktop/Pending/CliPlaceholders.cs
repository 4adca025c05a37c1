// Stand-in for the window entry the desktop branch is building; names and signatures only. Deleted when it lands.
using HarvestRace.World;

namespace HarvestRace.Desktop.Window;

public sealed record WindowSettings
{
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
}

public static class GameWindow
{
    public static int Run(Engine engine, WindowSettings settings) => 0;
}
