using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using HarvestRace.Game.Shell;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// Nothing the game ships may reach a deserialiser that creates whatever type a file names. The banned-symbol
/// analyzer keeps such types out of the code; this scan keeps their assemblies out of what is built.
/// </summary>
public sealed class BannedCallTests
{
    private static readonly string[] BannedAssemblies =
    [
        "System.Runtime.Serialization.Formatters",
        "Newtonsoft.Json",
    ];

    public static TheoryData<string> ShippedAssemblies => new()
    {
        typeof(Engine).Assembly.Location,
        typeof(GameManager).Assembly.Location,
        typeof(Autoplay.AutoplayBot).Assembly.Location,
    };

    [Theory]
    [MemberData(nameof(ShippedAssemblies))]
    public void No_type_instantiating_deserialiser_is_referenced(string assemblyPath)
    {
        var (assemblies, _) = References(assemblyPath);

        Assert.Empty(assemblies.Intersect(BannedAssemblies));
    }

    [Fact]
    public void The_scan_sees_what_an_assembly_uses()
    {
        // This test assembly uses the real formatter on purpose, and the game reads its save with the safe decoder.
        Assert.Contains("System.Runtime.Serialization.Formatters", References(typeof(BannedCallTests).Assembly.Location).Assemblies);
        Assert.Contains("System.Formats.Nrbf.NrbfDecoder", References(typeof(GameManager).Assembly.Location).Types);
    }

    private static (List<string> Assemblies, List<string> Types) References(string assemblyPath)
    {
        using var file = File.OpenRead(assemblyPath);
        using var pe = new PEReader(file);
        var md = pe.GetMetadataReader();
        var assemblies = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();
        var types = md.TypeReferences.Select(md.GetTypeReference).Select(t => md.GetString(t.Namespace) + "." + md.GetString(t.Name)).ToList();
        return (assemblies, types);
    }
}
