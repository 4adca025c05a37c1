using System.Collections;
using System.Numerics;
using HarvestRace.Game.Shell;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Grass;

/// <summary>
/// A crop field: shows a live copy of the patch template of its colour, counts what was mown from it, and
/// grows back in full <see cref="respawnTime"/> seconds of game time after the last cut.
/// </summary>
public sealed class CustomGrassPainter : Component
{
    public VehicleColor targetVehicleColor;
    internal Template[]? grassPrefabs;
    internal float respawnTime = 5.0f;
    public GeometryGrassPainter? grassPainter;
    internal float currentRespawnTime;
    internal bool isRespawnTimerStarted;

    /// <summary>A colour the level's colouring never changes; nothing for a field coloured at random.</summary>
    internal VehicleColor? keptColor;

    public int TotalGrassCount { get; private set; }

    public int RemovedGrassCount { get; private set; }

    /// <summary>Some of the field's grass still stands.</summary>
    public bool HasStandingGrass => RemovedGrassCount < TotalGrassCount;

    /// <summary>Replaces the live patch with a full copy of the template of the field's colour.</summary>
    public void SpawnGrass()
    {
        if (isRespawnTimerStarted)
        {
            currentRespawnTime = 0f;
            isRespawnTimerStarted = false;
            StopAllRoutines();
        }
        if (grassPainter is not null)
        {
            grassPainter.Owner.Destroy();
            grassPainter = null;
        }
        if (grassPrefabs is null) return;

        var color = (int)targetVehicleColor;
        var template = color >= 0 && color < grassPrefabs.Length ? grassPrefabs[color] : null;
        if (template is null)
        {
            Log.Error($"CustomGrassPainter -- SpawnGrass: no patch template for {targetVehicleColor} on '{Owner.Name}'");
            return;
        }
        var copy = Engine.Spawn(template, Owner);
        var patch = copy.Get<GeometryGrassPainter>();
        if (patch is null)
        {
            Log.Error($"CustomGrassPainter -- SpawnGrass: the {targetVehicleColor} template of '{Owner.Name}' is not a grass patch");
            copy.Destroy();
            return;
        }
        grassPainter = patch;
        copy.Transform.LocalPosition = Vector3.Zero;
        TotalGrassCount = patch.i;
        RemovedGrassCount = 0;
        patch.RefreshMesh();
    }

    public void InitCustomGrass(VehicleColor color)
    {
        targetVehicleColor = color;
        SpawnGrass();
    }

    /// <summary>Mows the live patch below <paramref name="hitTransform"/> and restarts the regrowth count.</summary>
    public void MowGrass(SceneObject hitTransform, float cutterSize)
    {
        if (!IsAlive(grassPainter)) return;
        grassPainter!.RemoveGrass(hitTransform, cutterSize);
        RemovedGrassCount = TotalGrassCount - grassPainter.i;
        StartRepawnTimer();
    }

    private void StartRepawnTimer()
    {
        if (!isRespawnTimerStarted)
        {
            isRespawnTimerStarted = true;
            StartRoutine(Regrowth());
        }
        else
        {
            currentRespawnTime = 0f;
        }
    }

    private IEnumerator Regrowth()
    {
        while (isRespawnTimerStarted)
        {
            if (currentRespawnTime >= respawnTime)
            {
                SpawnGrass();
                yield break;
            }
            // The count holds once the result is decided: the fields stay as the race left them.
            if (!GameManager.RaceStopped) currentRespawnTime += Engine.Clock.FrameTime;
            yield return null;
        }
    }
}
