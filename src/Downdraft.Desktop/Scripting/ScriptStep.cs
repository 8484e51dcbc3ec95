using Downdraft.Platform;

namespace Downdraft.Desktop.Scripting;

/// <summary>What the host does after a script step: run a frame (with the script's readings, if it names them), or stop.</summary>
public readonly record struct ScriptStep(ScriptStepKind Kind, ClockReading? Reading = null)
{
    public static ScriptStep Frame(ClockReading? reading = null) => new(ScriptStepKind.Frame, reading);

    public static readonly ScriptStep Finished = new(ScriptStepKind.Finished);

    public static readonly ScriptStep Quit = new(ScriptStepKind.Quit);
}
