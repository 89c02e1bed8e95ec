/*
 * Folds text or bytes into a 64-bit hash, one XOR and one multiplication per element.
 */
namespace MergeBattle.Desktop;

/// <summary>FNV-1a, 64 bits: names and fingerprints that are the same in every run.</summary>
public static class Fnv
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Hash(ReadOnlySpan<char> text, ulong hash = Start)
    {
        foreach (var c in text)
        {
            hash ^= c;
            hash *= Prime;
        }
        return hash;
    }

    /// <summary>
    /// Takes the hash so far, so data in several pieces can be chained; begin with Start.
    /// </summary>
    public static ulong Hash(ReadOnlySpan<byte> bytes, ulong hash)
    {
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= Prime;
        }
        return hash;
    }
}
