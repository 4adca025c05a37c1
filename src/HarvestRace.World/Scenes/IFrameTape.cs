using System.Numerics;

namespace HarvestRace.World.Scenes;

/// <summary>
/// Sees, or replaces, what every frame consumes from outside: its real time and its input. A recording keeps it;
/// a playback feeds the same again, so the same frames follow.
/// </summary>
public interface IFrameTape
{
    /// <summary>
    /// At the very start of a frame, before the clock moves, with the program's input already in
    /// <see cref="Engine.Input"/>. Returns the real time the frame runs for.
    /// </summary>
    float BeginFrame(Engine engine, float realDelta);

    /// <summary>The pointer the UI acts on in this frame, scripted steps included (a bot's presses are pointer steps).</summary>
    void Pointer(ref Vector2 point, ref bool down, ref bool tapped);
}
