namespace Downdraft.Platform;

/// <summary>A fault in the authored data: names the file and what is wrong with it.</summary>
public sealed class AssetDataException(string file, string fault) : Exception($"{file}: {fault}")
{
    public string File { get; } = file;

    public string Fault { get; } = fault;
}
