using System.Runtime.CompilerServices;

namespace HarvestRace.Game;

/// <summary>
/// The array behind a list and its change counter. A patch hands its lists' own storage to the mesh instead
/// of copying 50,000 points on every cut; the counter tells whether anyone changed a list since we last looked.
/// </summary>
internal static class ListStorage<T>
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_items")]
    private static extern ref T[] Items(List<T> list);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(List<T> list);

    /// <summary>The backing array; entries at and beyond Count are not part of the list.</summary>
    public static T[] Array(List<T> list) => Items(list);

    /// <summary>Changes with every change made through the list's own methods.</summary>
    public static int Version(List<T> list) => VersionOf(list);
}
