using Downdraft.Desktop.Records;
using Downdraft.Desktop.Scripting;

namespace Downdraft.Desktop.Hosting;

/// <summary>Runs a session with no window: the script says when to run frames and when to stop.</summary>
public static class HeadlessRunner
{
    /// <summary>Runs until the script ends or quits; a failing script throws <see cref="ScriptException"/>.</summary>
    /// <param name="stopWhenWatched">End the run when a replay's recorded frames are done (--replay), instead of going back to the game.</param>
    internal static void Run(HostSession session, ScriptRunner? script, ReplayDirector? replays = null, bool stopWhenWatched = false)
    {
        while (true)
        {
            if (replays?.Next(goOn: false) is { } watched)
            {
                if (watched.Kind == ScriptStepKind.Frame)
                {
                    session.Tick(watched.Reading);
                    continue;
                }

                if (stopWhenWatched)
                {
                    return;
                }

                replays.End();
            }

            var step = script?.Next() ?? ScriptStep.Frame();
            if (step.Kind != ScriptStepKind.Frame || session.QuitRequested)
            {
                return;
            }

            session.Tick(step.Reading);
        }
    }
}
