namespace HarvestRace.Desktop.CommandLine;

/// <summary>
/// Standard error for a program that may find it closed or broken (a closed descriptor, a vanished terminal):
/// a message that cannot be shown is dropped, and never stops the game.
/// </summary>
internal sealed class QuietWriter(TextWriter inner) : TextWriter
{
    public override System.Text.Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Quietly(() => inner.Write(value));

    public override void Write(string? value) => Quietly(() => inner.Write(value));

    public override void Write(char[] buffer, int index, int count) => Quietly(() => inner.Write(buffer, index, count));

    public override void WriteLine(string? value) => Quietly(() => inner.WriteLine(value));

    public override void Flush() => Quietly(inner.Flush);

    private static void Quietly(Action write)
    {
        try { write(); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        catch (UnauthorizedAccessException) { }
    }
}
