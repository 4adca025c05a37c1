namespace HarvestRace.Autoplay;

/// <summary>
/// How well the bot drives. The expert sees and steers at once, aims true and weighs every field of its colour;
/// the novice reacts a quarter of a second late, aims up to 15° off either way and only ever looks at the
/// nearest field with grass.
/// </summary>
public sealed record DriverProfile(string Name, float ReactionSeconds, float AimNoiseDegrees, bool PlansNextFieldOnly)
{
    public static readonly DriverProfile Expert = new("expert", 0f, 0f, false);

    public static readonly DriverProfile Novice = new("novice", 0.25f, 15f, true);

    public static IReadOnlyList<DriverProfile> All { get; } = [Expert, Novice];

    /// <summary>The profile of a name as typed on a command line (any case); nothing for an unknown one.</summary>
    public static DriverProfile? Named(string? name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase));

    public static string Names => string.Join("|", All.Select(p => p.Name));
}
