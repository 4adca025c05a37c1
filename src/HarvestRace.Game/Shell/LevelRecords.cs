namespace HarvestRace.Game.Shell;

/// <summary>One level's best: the fastest winning time in race seconds and the most stars earned.</summary>
public readonly record struct LevelRecord(double BestSeconds, int Stars);

/// <summary>What a win did to its level's record.</summary>
public readonly record struct RecordChange(LevelRecord Record, double? PreviousBest, bool IsNewBest);

/// <summary>The player's best times and stars, per level number; kept in <see cref="RecordsFile"/>.</summary>
public sealed class LevelRecords
{
    private readonly SortedDictionary<int, LevelRecord> _levels = [];

    public IReadOnlyDictionary<int, LevelRecord> Levels => _levels;

    public LevelRecord? Of(int level) => _levels.TryGetValue(level, out var r) ? r : null;

    /// <summary>The highest level number with a record, 0 when there is none.</summary>
    public int HighestWon => _levels.Count == 0 ? 0 : _levels.Keys.Max();

    /// <summary>Counts a win; a faster time is the new best, and the stars never go down.</summary>
    public RecordChange AddWin(int level, double seconds, int stars)
    {
        var old = Of(level);
        var isNewBest = old is null || seconds < old.Value.BestSeconds;
        var record = new LevelRecord(
            isNewBest ? seconds : old!.Value.BestSeconds,
            Math.Max(stars, old?.Stars ?? 0));
        _levels[level] = record;
        return new RecordChange(record, old?.BestSeconds, isNewBest);
    }

    /// <summary>Puts a record read from the file; false when its values cannot be a record.</summary>
    internal bool TryPut(int level, double seconds, int stars)
    {
        if (level < 1 || !double.IsFinite(seconds) || seconds <= 0 || stars is < 1 or > StarRating.MostStars) return false;
        _levels[level] = new LevelRecord(seconds, stars);
        return true;
    }
}
