using HarvestRace.World;

namespace HarvestRace.Desktop.Rendering;

/// <summary>Draws the screen's widgets on top of the 3D view.</summary>
internal sealed class UiRenderer : IDisposable
{
    public void Draw(Engine engine) => _ = engine;

    public void Dispose()
    {
    }
}
