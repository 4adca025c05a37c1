using System.Numerics;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Replays;

/// <summary>
/// What one frame consumed from outside: its real time, the input as the game read it (the pointer as the UI acted
/// on it, a bot's scripted presses included), the screen's size (the UI's hit tests depend on it) and whether the
/// developer overlay was on (it lets a developer key act).
/// </summary>
public readonly record struct ReplayFrame(float RealDelta, InputSnapshot Input, Vector2 ScreenSize, bool DeveloperOverlay);

/// <summary>The state hash after <see cref="Frame"/> frames of the recording.</summary>
public readonly record struct ReplayCheck(int Frame, ulong Hash);

/// <summary>A file of the data folder as it was when the recorded run started (the save, the preferences, the records).</summary>
public sealed record ReplayBootFile(string Name, byte[] Bytes);

/// <summary>
/// Where the player's harvester was <see cref="Seconds"/> of race time after the start: ground position and heading
/// (degrees). A file keeps each to a hundredth.
/// </summary>
public readonly record struct RacePose(float Seconds, float X, float Z, float Heading);
