namespace Downdraft.Desktop.Scripting;

public enum ScriptStepKind
{
    /// <summary>Run one host frame, then ask again.</summary>
    Frame,

    /// <summary>The script has no more commands.</summary>
    Finished,

    /// <summary>The script said quit.</summary>
    Quit,
}
