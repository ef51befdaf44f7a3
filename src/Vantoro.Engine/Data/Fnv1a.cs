using System.Text;

namespace Vantoro.Engine.Data;

/// <summary>
/// The FNV-1a hash over a text's UTF-8 bytes: small, fixed for all time and the same on every
/// machine, unlike string hash codes, which change between runs. Seeds and checks that must stay
/// put (the daily climb's seed, a sound's noise, a run's state) are taken with it.
/// </summary>
public static class Fnv1a
{
    public static uint Hash32(string text)
    {
        var h = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(text)) { h ^= b; h *= 16777619u; }
        return h;
    }

    public static ulong Hash64(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text)) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}
