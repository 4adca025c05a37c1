/*
 * Scans each C# file under the repository's src folder for text that points at a system font or
 * loads a font from a file, and fails with the place of every hit.
 */
namespace HarvestRace.Desktop.Tests.Regression;

public sealed class NoSystemFontPathTests
{
    /// <summary>The game draws in the font it carries: a font file from the player's system would differ by system or be missing.</summary>
    [Fact]
    public void No_source_file_names_a_font_file_or_font_folder_of_the_system()
    {
        var sources = Path.Combine(RepositoryRoot(), "src");
        // The four backslashes stand for two in the searched text, as a path looks inside an
        // ordinary C# string literal.
        string[] signs = ["/usr/share/fonts", "/Library/Fonts", "Windows\\\\Fonts", "Windows/Fonts", "Raylib.LoadFontEx(", "Raylib.LoadFont("];
        var found = Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories)
            .SelectMany(file => File.ReadLines(file).Select((line, n) => (file, line, n)))
            .Where(x => signs.Any(s => x.line.Contains(s, StringComparison.Ordinal)))
            .Select(x => $"{Path.GetRelativePath(sources, x.file)}:{x.n + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, string.Join(Environment.NewLine, found));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the one holding the solution file; Parent is
        // null above the root, which ends the loop.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "HarvestRace.slnx"))) folder = folder.Parent;
        return folder?.FullName ?? throw new DirectoryNotFoundException("no HarvestRace.slnx above " + AppContext.BaseDirectory);
    }
}
