using System.Buffers;

namespace Vantoro.Engine;

/// <summary>
/// Copies of lists that hooks may change while they are walked, in pooled arrays: spawning and
/// destroying walk such copies many times a second, and a fresh array each time is garbage.
/// Take, walk the first Count items, then Give back (in a finally).
/// </summary>
internal static class Snapshot
{
    public static T[] Take<T>(List<T> list)
    {
        var n = list.Count;
        if (n == 0) return Array.Empty<T>();
        var a = ArrayPool<T>.Shared.Rent(n);
        list.CopyTo(a);
        return a;
    }

    public static void Give<T>(T[] array, int count)
    {
        if (array.Length == 0) return;
        Array.Clear(array, 0, count);
        ArrayPool<T>.Shared.Return(array);
    }
}
