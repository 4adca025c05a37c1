using Raylib_cs;

namespace HarvestRace.Desktop.Tests;

/// <summary>A small window no one sees, open while a test needs a GL context (to load a font or a texture).</summary>
public sealed class HiddenWindow : IDisposable
{
    public HiddenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "HarvestRace tests");
        Assert.True(Raylib.IsWindowReady(), "the hidden window did not open");
    }

    public void Dispose() => Raylib.CloseWindow();
}
