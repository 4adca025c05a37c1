using System.Numerics;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Sound;
using HarvestRace.World.Mathematics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Harvesters;

/// <summary>
/// The player's harvester as it is heard: an engine hum whose pitch and level follow the body's speed, and a
/// rustle while the cutter mows. Both go quiet when the harvester crashes, when the game is paused and when
/// its level is switched off. Rivals drive silently, as their trolleys load silently, and so does a harvester
/// that is only scenery (the menu's).
/// </summary>
public sealed class HarvesterSounds : Component
{
    /// <summary>Pitch of the hum standing still, and how much it rises at full speed.</summary>
    public const float IdlePitch = 0.75f;
    public const float PitchRise = 0.45f;

    /// <summary>Seconds the heard speed takes to follow the real one: the engine revs up and winds down.</summary>
    private const float SpeedLag = 0.25f;

    public Vehicle Vehicle { get; set; } = null!;

    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>The speed the hum follows, world units per second, smoothed.</summary>
    public float HeardSpeed { get; private set; }

    /// <summary>The hum's pitch now: <see cref="IdlePitch"/> standing still, rising with the speed.</summary>
    public float Pitch => IdlePitch + PitchRise * Math.Clamp(HeardSpeed / FullSpeed, 0f, 1.3f);

    private float FullSpeed => Vehicle.vehicleController.vehicleProperty.moveSpeed is > 0.01f and var s ? s : 8f;

    private static AudioManager? Audio => GameManager.Instance?.audioManager;

    protected override void OnFrame()
    {
        var audio = Audio;
        if (audio is null || Vehicle is null) return;
        var dt = Engine.Clock.FrameTime;
        if (!IsRacing(Vehicle) || !Vehicle.vehicleController.IsAlive || !(dt > 0f))
        {
            // Crashed, paused or only a prop (the menu's): nothing turns.
            Silence(audio);
            _hasLastPosition = false;
            return;
        }
        var position = Vehicle.Transform.Position;
        var speed = _hasLastPosition ? Vector3.Distance(position, _lastPosition) / dt : 0f;
        _lastPosition = position;
        _hasLastPosition = true;
        // A teleport (a restart, a respawn) is not speed.
        if (!float.IsFinite(speed) || speed > FullSpeed * 4f) speed = HeardSpeed;
        HeardSpeed += (speed - HeardSpeed) * MathX.Clamp01(dt / SpeedLag);

        var drive = Math.Clamp(HeardSpeed / FullSpeed, 0f, 1f);
        audio.PlayLoop(SoundNames.EngineHum, Pitch, 0.55f + 0.45f * drive);
        if (Vehicle._isCutting) audio.PlayLoop(SoundNames.Mowing, 0.9f + 0.2f * drive);
        else audio.StopLoop(SoundNames.Mowing);
    }

    protected override void OnDeactivated()
    {
        if (Audio is { } audio) Silence(audio);
        _hasLastPosition = false;
        HeardSpeed = 0f;
    }

    /// <summary>Whether <paramref name="vehicle"/> is the player's harvester of the running level.</summary>
    internal static bool IsRacing(Vehicle vehicle) => LevelController.CurrentLevelEngine?.playerController?.vehicle == vehicle;

    private static void Silence(AudioManager audio)
    {
        audio.StopLoop(SoundNames.EngineHum);
        audio.StopLoop(SoundNames.Mowing);
    }
}
