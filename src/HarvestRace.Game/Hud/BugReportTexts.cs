namespace HarvestRace.Game.Hud;

/// <summary>What the player reads about bug reports, in one place.</summary>
public static class BugReportTexts
{
    public const string ReportProblemButton = "Report a problem";
    public const string SavedTitle = "Bug report saved";
    public const string SavedDetail = "Nothing was sent. Attach this file to your report:";
    public const string FailedTitle = "No bug report could be written";
    public const string CloseButton = "OK";
}
