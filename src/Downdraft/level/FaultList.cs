using Downdraft.Platform;

namespace Downdraft.Level;

/// <summary>Faults found in one file; all of them are reported together, one per line.</summary>
internal sealed class FaultList(string file)
{
    private readonly List<string> faults = [];

    public string File { get; } = file;

    public int Count => faults.Count;

    public void Add(string fault) => faults.Add(fault);

    public void ThrowIfAny()
    {
        if (faults.Count > 0)
        {
            throw new AssetDataException(File, faults.Count == 1 ? faults[0] : string.Join(Environment.NewLine + "  ", faults.Prepend(faults.Count + " faults:")));
        }
    }
}
