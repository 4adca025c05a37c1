using System.Reflection;
using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Logs;

/// <summary>What a bug report needs to say about the program and the machine it ran on.</summary>
internal static class ProgramVersion
{
    /// <summary>The version set for the whole build, with the commit it was built from where the build knew it.</summary>
    public static string Text { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Machine =>
        $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}";
}
