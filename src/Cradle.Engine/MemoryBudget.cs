using System.Runtime.CompilerServices;

namespace Cradle.Engine;

/// <summary>
/// One budget for the bulk memory that outside input sizes: decoded texture pixels, mesh arrays and the
/// host's staging copies of game buffers. A reservation that would pass <see cref="Limit"/> throws
/// <see cref="MemoryBudgetException"/> before anything is allocated, so a pixel bomb or a game asking for
/// twenty million vertices fails that one load or call instead of taking the machine's memory. Any thread.
/// </summary>
public static class MemoryBudget
{
    public const long DefaultLimit = 1L << 30;

    /// <summary>Staging larger than this is shrunk once it is <see cref="ShrinkFactor"/> times what a fill needs.</summary>
    public const long ShrinkAbove = 1L << 20;

    public const int ShrinkFactor = 4;

    private static long s_Used;

    /// <summary>Bytes allowed in all; a setting (<c>--memory-budget</c>).</summary>
    public static long Limit { get; set; } = DefaultLimit;

    public static long Used => Volatile.Read(ref s_Used);

    public static void Reserve(long bytes, string what, string? name = null)
    {
        if (bytes <= 0)
        {
            return;
        }
        long now = Interlocked.Add(ref s_Used, bytes);
        if (now > Limit)
        {
            Interlocked.Add(ref s_Used, -bytes);
            Check(bytes, what, name);
        }
    }

    /// <summary>Throws as <see cref="Reserve"/> would, without reserving: for work that reserves in several steps.</summary>
    public static void Check(long bytes, string what, string? name = null)
    {
        long used = Used;
        if (bytes > 0 && used + bytes > Limit)
        {
            // Named here, not by the caller, so the hot paths build no text.
            what = string.IsNullOrEmpty(name) ? what : $"{what} '{name}'";
            throw new MemoryBudgetException(
                $"{what} needs {bytes >> 20} MiB, beyond the memory budget ({used >> 20} of {Limit >> 20} MiB in use)");
        }
    }

    public static void Release(long bytes)
    {
        if (bytes > 0)
        {
            Interlocked.Add(ref s_Used, -bytes);
        }
    }

    /// <summary>
    /// Makes <paramref name="array"/> hold at least <paramref name="count"/> elements, reserving what it grows
    /// by; shrinks it to the count when it is far larger, releasing the difference. Contents up to the
    /// smaller length are kept.
    /// </summary>
    public static void Fit<T>(ref T[] array, int count, string what, string? name = null, bool shrink = true)
    {
        count = Math.Max(0, count);
        long size = Unsafe.SizeOf<T>();
        long have = (long)array.Length * size;
        if (array.Length >= count && (!shrink || !IsFarTooLarge(array.Length, count, size)))
        {
            return;
        }
        long want = count * size;
        Reserve(want - have, what, name);
        var resized = new T[count];
        Array.Copy(array, resized, Math.Min(array.Length, count));
        array = resized;
        Release(have - want);
    }

    public static bool IsFarTooLarge(long length, long count, long elementSize) =>
        length * elementSize > ShrinkAbove && length > count * ShrinkFactor;

    /// <summary>Back to nothing reserved and the default limit (tests).</summary>
    public static void Reset()
    {
        Volatile.Write(ref s_Used, 0);
        Limit = DefaultLimit;
    }
}
