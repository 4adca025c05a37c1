namespace HarvestRace.Desktop.Logs;

/// <summary>A fault thrown on purpose inside a given frame, so the crash report can be seen working from outside.</summary>
internal sealed class ForcedFaultException(int frame) : Exception($"a fault forced in frame {frame} (--fault-in-frame)");
