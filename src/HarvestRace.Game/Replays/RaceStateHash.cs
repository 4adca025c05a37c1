using System.Numerics;
using HarvestRace.Game.Harvesters;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Replays;

/// <summary>
/// A hash of what a race is made of, bit for bit: the clock, the level played, every harvester's body and trolley
/// placement and its harvest, bales and life, every tub's piles, every field's grass, and optionally the next
/// draws of the random stream (drawing moves the stream on, so only at the end of a run).
/// </summary>
public static class RaceStateHash
{
    /// <param name="countFrames">Off for runs that differ only by frames in which no game time passed (a pause).</param>
    public static ulong Of(Engine engine, bool drawRandom = false, bool countFrames = true)
    {
        var h = new Fnv();
        if (countFrames) h.Add(engine.Clock.FrameCount);
        h.Add(engine.Clock.PhysicsStepCount);
        h.Add(BitConverter.DoubleToInt64Bits(engine.Clock.Time));
        h.Add(LevelController.currentLevelIndex);
        h.Add(GameManager.Instance?.GameplayStarted == true ? 1 : 0);
        if (LevelController.CurrentLevelEngine is { } level)
        {
            h.Add(level.PlayerScore);
            var harvesters = new List<AbstractVehicleController>();
            if (level.playerController is { } player) harvesters.Add(player);
            harvesters.AddRange(level.aIVehicleControllers);
            foreach (var v in harvesters)
            {
                h.Add(v.vehicle.Transform);
                h.Add(v.trolley.Transform);
                h.Add(v.CollectedGrass);
                h.Add(v.trolley.GrassHay);
                h.Add(v.IsAlive ? 1 : 0);
            }
            foreach (var tub in level.UnloadAreas) h.Add(tub.StackCount);
            foreach (var column in level.grassColumns ?? [])
                foreach (var field in column.customGrassPainters ?? [])
                {
                    h.Add((int)field.targetVehicleColor);
                    h.Add(field.TotalGrassCount);
                    h.Add(field.RemovedGrassCount);
                }
        }
        if (drawRandom)
        {
            h.Add(engine.Random.Range(0, int.MaxValue));
            h.Add(BitConverter.SingleToInt32Bits(engine.Random.Value()));
        }
        return h.Value;
    }

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(long v) => Value = (Value ^ (ulong)v) * 1099511628211UL;

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(Transform t)
        {
            Add(t.Position);
            var r = t.Rotation;
            Add(r.X);
            Add(r.Y);
            Add(r.Z);
            Add(r.W);
        }

        private void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
    }
}
