namespace HarvestRace.Game.Hud;

/// <summary>The keys of what the player reads about bug reports, in one place; the report itself stays in English.</summary>
public static class BugReportTexts
{
    public const string ReportProblemButton = "Pause.ReportProblem";
    public const string SavedTitle = "BugReport.SavedTitle";
    public const string SavedDetail = "BugReport.SavedDetail";
    public const string FailedTitle = "BugReport.FailedTitle";
    public const string CloseButton = "Common.OK";
}
