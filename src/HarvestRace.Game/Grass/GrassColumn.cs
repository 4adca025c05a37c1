using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Grass;

/// <summary>A group of crop fields that get their colours together at level set-up and restart.</summary>
public sealed class GrassColumn : Component
{
    internal CustomGrassPainter[]? customGrassPainters;
    internal bool randomizeGrassColor;

    /// <summary>Regrows every field, keeping its colour or drawing any of the four.</summary>
    public void Init()
    {
        if (customGrassPainters is null) return;
        foreach (var field in customGrassPainters)
        {
            if (randomizeGrassColor)
            {
                var color = (VehicleColor)Engine.Random.Range(0, 4);
                if (IsAlive(field)) field.InitCustomGrass(field.keptColor ?? color);
            }
            else if (IsAlive(field))
            {
                field.SpawnGrass();
            }
        }
    }

    /// <summary>Gives every field a colour drawn uniformly from <paramref name="colors"/> and regrows it.</summary>
    public void Init(List<VehicleColor>? colors)
    {
        if (colors is null)
        {
            Init();
            return;
        }
        var n = customGrassPainters?.Length ?? 0;
        var k = colors.Count;
        if (n == 0) return;
        if (k == 0)
        {
            // Nothing to draw from: the fields keep their colours and grow back full.
            Log.Warning($"GrassColumn -- Init: no colours for the fields of '{Owner.Name}'; they keep their own");
            foreach (var field in customGrassPainters!)
                if (IsAlive(field)) field.SpawnGrass();
            return;
        }
        var probs = new float[k];
        Array.Fill(probs, n / (float)k);
        foreach (var field in customGrassPainters!)
        {
            // Drawn for a kept field too, so the random stream is the same whichever fields keep theirs.
            var idx = (int)MathF.Round(Choose(probs));
            if (IsAlive(field)) field.InitCustomGrass(field.keptColor ?? colors[idx]);
        }
    }

    /// <summary>The fields of the colour, in column order, or nothing when there are none.</summary>
    public List<CustomGrassPainter>? GetGrassPaintOfColor(VehicleColor color)
    {
        if (customGrassPainters is null) return null;
        var list = new List<CustomGrassPainter>();
        AddFieldsOfColor(color, list);
        return list.Count > 0 ? list : null;
    }

    /// <summary>Adds the fields of the colour to <paramref name="into"/>, in column order.</summary>
    internal void AddFieldsOfColor(VehicleColor color, List<CustomGrassPainter> into)
    {
        if (customGrassPainters is null) return;
        foreach (var field in customGrassPainters)
            if (IsAlive(field) && field.targetVehicleColor == color) into.Add(field);
    }

    private float Choose(float[] probs) => Choose(probs, Engine.Random.Value());

    /// <summary>Weighted pick with the uniform value <paramref name="u"/> in [0, 1]; the last index when nothing is below.</summary>
    internal static float Choose(float[] probs, float u)
    {
        var total = 0f;
        foreach (var p in probs) total += p;
        var x = total * u;
        for (var j = 0; j < probs.Length; j++)
        {
            if (x < probs[j]) return j;
            x -= probs[j];
        }
        return probs.Length - 1;
    }
}
