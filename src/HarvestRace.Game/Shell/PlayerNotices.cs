using HarvestRace.World.Platform;

namespace HarvestRace.Game.Shell;

/// <summary>
/// What the player must hear of (a save that could not be read, and what was loaded instead) is kept here from
/// the start of the run until the menu takes it, so it is shown once in the window, not only on standard error.
/// </summary>
public static class PlayerNotices
{
    [ThreadStatic] private static List<string>? _pending;
    [ThreadStatic] private static Log? _heard;

    /// <summary>Starts listening to <paramref name="log"/> for this thread's run; what an earlier run kept is dropped.</summary>
    internal static void Listen(Log? log)
    {
        if (_heard is not null) _heard.NoticeIssued -= Keep;
        _pending = null;
        _heard = log;
        if (log is not null) log.NoticeIssued += Keep;
    }

    /// <summary>The notices not shown yet, in the order they came; they are not given again.</summary>
    public static IReadOnlyList<string> TakeAll()
    {
        var taken = _pending ?? [];
        _pending = null;
        return taken;
    }

    private static void Keep(string text) => (_pending ??= []).Add(text);
}
