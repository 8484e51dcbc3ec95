namespace Downdraft.Desktop.Records;

/// <summary>A replay file that cannot be played; the message names the file and the fault.</summary>
public sealed class ReplayException(string path, string problem)
    : Exception($"The replay '{path}' cannot be played: {problem}.")
{
    public string Path { get; } = path;
}
