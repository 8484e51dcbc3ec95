using Downdraft.Desktop.Scripting;

namespace Downdraft.Desktop.Hosting;

/// <summary>Runs a session with no window: the script says when to run frames and when to stop.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs until the script ends or quits; a failing script throws <see cref="ScriptException"/>.</summary>
    public static void Run(HostSession session, ScriptRunner? script)
    {
        while (true)
        {
            var step = script?.Next() ?? ScriptStep.Frame();
            if (step.Kind != ScriptStepKind.Frame || session.QuitRequested)
            {
                return;
            }

            session.Tick(step.Reading);
        }
    }
}
