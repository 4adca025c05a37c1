namespace HarvestRace.World;

/// <summary>Lays out and drives the screen's widgets from the frame's input. Placeholder until the widgets land.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine) => _engine = engine;

    internal void Update() => _ = _engine;
}
