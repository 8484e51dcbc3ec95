using System.Collections;

namespace Downdraft.Level;

/// <summary>
/// The levels in play order. Nothing caps the level index, so past the authored levels the list
/// grows on demand: entry i is a copy of authored entry L + (i − N) mod (N − L), numbered i + 1,
/// where N is the number of authored levels and L the authored loop start. The shaft thus
/// repeats its last levels forever while the numbers on the HUD, the banner and the level-change
/// blocks keep counting.
/// </summary>
public sealed class LevelList : IReadOnlyList<LevelData>
{
    private readonly List<LevelData> entries;

    public LevelList(IEnumerable<LevelData> authored, int loopStart)
    {
        entries = [.. authored];
        AuthoredCount = entries.Count;
        if (AuthoredCount == 0)
        {
            throw new ArgumentException("a level list needs at least one level", nameof(authored));
        }

        if (loopStart < 0 || loopStart >= AuthoredCount)
        {
            throw new ArgumentOutOfRangeException(nameof(loopStart), loopStart, $"the loop start must be a level index from 0 to {AuthoredCount - 1}");
        }

        LoopStart = loopStart;
    }

    public int AuthoredCount { get; }

    public int LoopStart { get; }

    /// <summary>Entries made so far, authored or grown; reading past it grows the list.</summary>
    public int Count => entries.Count;

    public LevelData this[int index] => ensureLevel(index);

    /// <summary>The entry at <paramref name="index"/>, making the entries up to it first.</summary>
    public LevelData ensureLevel(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        while (entries.Count <= index)
        {
            var i = entries.Count;
            var source = LoopStart + ((i - AuthoredCount) % (AuthoredCount - LoopStart));
            entries.Add(entries[source].CopyAs(i + 1));
        }

        return entries[index];
    }

    public IEnumerator<LevelData> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
