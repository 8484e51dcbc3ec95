namespace Downdraft.Tests.Desktop.Faults;

/// <summary>
/// One row of the executable's fault table: what to set up and which arguments to run with, the
/// exit code the run must end with, and a text that one line of its standard error must hold
/// (it names the file or the option at fault; null only for a row whose proof is its check).
/// <see cref="Check"/> looks at what the run left behind, given the run and its standard error.
/// </summary>
internal sealed record FaultCase(string Name, Func<FaultRun, IEnumerable<string>> Arrange, int Exit, string? Line, Action<FaultRun, string>? Check = null)
{
    public override string ToString() => Name;
}
