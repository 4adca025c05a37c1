using System.Numerics;

namespace HarvestRace.World.Platform;

/// <summary>Everything <see cref="Input"/> holds for one frame, to keep it or to feed it again.</summary>
public readonly record struct InputSnapshot(
    KeySet Down, KeySet WentDown, Vector2 PointerPosition, bool PointerDown, bool PointerTapped, Vector2 GamepadStick, bool WindowFocused);
