using System.Globalization;
using System.Numerics;
using HarvestRace.Desktop.Rendering;
using HarvestRace.Game.Replays;
using HarvestRace.World.Platform;
using Raylib_cs;

namespace HarvestRace.Desktop.Window;

/// <summary>
/// A replay in the window: hurries through the frames before the race, then plays one, two or four recorded frames
/// per drawn frame, or none while paused (P), and says on screen how it plays. The player's own keys steer only
/// this; the game gets the recorded ones.
/// </summary>
internal sealed class ReplayControl
{
    /// <summary>The race is shown from a few seconds before its start: the start panel and the countdown.</summary>
    private const int LeadFrames = 60 * 4;

    /// <summary>Recorded frames per drawn frame while hurrying to the race.</summary>
    private const int HurryFrames = 120;

    private const int FontSize = 22;
    private const int Margin = 12;
    private static readonly Color Back = new(0, 0, 0, 170);
    private static readonly Color Ink = new(255, 245, 200, 255);

    /// <summary>The height the state's box takes at the bottom of the window.</summary>
    public const int Height = FontSize * 2 + Margin * 3;

    public ReplayPlayer? Player { get; set; }

    public bool IsPaused { get; private set; }

    public int Speed { get; private set; } = 1;

    // The player's keys as they were at the last drawn frame: the recorded keys replace them in the engine's input,
    // so a key held on is seen going down again in every frame that plays.
    private KeySet _downBefore;

    /// <summary>Set by Escape: the window closes.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>How many recorded frames to run before this drawn frame, from the keys the player holds now.</summary>
    public int FramesThisDraw(World.Platform.Input input)
    {
        var down = input.Capture().Down;
        if (Pressed(input, Key.P) || Pressed(input, Key.Space)) IsPaused = !IsPaused;
        if (Pressed(input, Key.Digit1)) Speed = 1;
        if (Pressed(input, Key.Digit2)) Speed = 2;
        if (Pressed(input, Key.Digit4)) Speed = 4;
        if (Pressed(input, Key.Escape)) QuitAsked = true;
        _downBefore = down;
        if (Player is not { IsDone: false } player || IsPaused) return 0;
        return player.FramesPlayed < player.Replay.RaceStartFrame - LeadFrames ? HurryFrames : Speed;
    }

    /// <summary>A press shorter than a frame counts too; a key held on counts once.</summary>
    private bool Pressed(World.Platform.Input input, Key key) => input.KeyWentDown(key) && !_downBefore.Contains(key);

    /// <summary>What the replay is doing, at the bottom left, clear of the HUD (the developer overlay's figures go above it).</summary>
    public void Draw(int height, UiFont font)
    {
        if (Player is not { } player) return;
        var c = CultureInfo.InvariantCulture;
        var state = player.Mismatch is not null ? ReplayTexts.Mismatched
            : player.IsDone ? ReplayTexts.Finished
            : IsPaused ? ReplayTexts.Paused
            : player.FramesPlayed < player.Replay.RaceStartFrame - LeadFrames ? ReplayTexts.Hurrying
            : string.Format(c, ReplayTexts.Playing, Speed);
        var line = string.Format(c, "{0}   level {1}   frame {2} / {3}", state, player.Replay.Level, player.FramesPlayed, player.Replay.FrameCount);
        var width = (int)MathF.Ceiling(MathF.Max(font.Measure(line, FontSize).X, font.Measure(ReplayTexts.Keys, FontSize).X));
        var boxHeight = FontSize * 2 + Margin * 2;
        var top = height - boxHeight - Margin;
        Raylib.DrawRectangle(Margin, top, width + Margin * 2, boxHeight, Back);
        DrawLine(font, line, top + Margin / 2 + 2);
        DrawLine(font, ReplayTexts.Keys, top + Margin / 2 + FontSize + 6);
    }

    private static void DrawLine(UiFont font, string text, int top) =>
        Raylib.DrawTextEx(font.Font, text, new Vector2(Margin * 2, top), FontSize, FontSize * UiFont.SpacingShare, Ink);
}
