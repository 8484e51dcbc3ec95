using Downdraft.Desktop.Hosting;
using GameEventSystem;

namespace Downdraft.Desktop.Scripting;

/// <summary>
/// Runs a script against a session, one host frame at a time: <see cref="Next"/> carries out the
/// commands that take no time and says whether to run a frame. Waits count host frames (paused
/// ones too, so a wait ends while the game is paused); <c>await</c> looks for the event among those
/// sent since the previous <c>await</c> matched, or since the start.
/// </summary>
public sealed class ScriptRunner : IDisposable
{
    private readonly Script script;
    private readonly HostSession session;
    private readonly TextWriter output;
    private readonly IScreenshots? screenshots;
    private readonly double frameSeconds;
    private readonly List<SimpleEvent> sent = [];
    private readonly Action<SimpleEvent> observer;
    private int next;
    private int sentCursor;
    private int framesLeft;
    private ScriptCommand? waiting;

    public ScriptRunner(Script script, HostSession session, TextWriter output, IScreenshots? screenshots, double frameSeconds)
    {
        this.script = script;
        this.session = session;
        this.output = output;
        this.screenshots = screenshots;
        this.frameSeconds = frameSeconds;
        observer = sent.Add;
        EventManager.SendObserver += observer;
    }

    /// <summary>Carries out commands until one needs a frame; throws <see cref="ScriptException"/> when the script fails.</summary>
    public ScriptStep Next()
    {
        while (true)
        {
            if (waiting is not null)
            {
                var step = Continue(waiting);
                if (step is { } s)
                {
                    return s;
                }

                waiting = null;
            }

            if (next >= script.Commands.Count)
            {
                return ScriptStep.Finished;
            }

            var command = script.Commands[next++];
            switch (command)
            {
                case ScriptCommand.Wait w:
                    framesLeft = (int)Math.Round(w.Seconds / frameSeconds);
                    waiting = command;
                    break;
                case ScriptCommand.Frames f:
                    framesLeft = f.Count;
                    waiting = command;
                    break;
                case ScriptCommand.Await a:
                    framesLeft = (int)Math.Ceiling((a.Seconds / frameSeconds) - 1e-9);
                    waiting = command;
                    break;
                case ScriptCommand.Tick t:
                    return ScriptStep.Frame(session.ReadingAt(t.RealTime, t.DeltaTime));
                case ScriptCommand.Dump d:
                    var target = session.Engine.Scenes.activeScene?.Find(d.ObjectPath) ?? session.Engine.Scenes.Persistent.Find(d.ObjectPath)
                        ?? throw Fail(command, $"no object at '{ScriptException.Quote(d.ObjectPath)}' in scene '{session.Engine.Scenes.activeScene?.name}'");
                    output.WriteLine(ObjectDump.ToJson(target));
                    output.Flush();
                    break;
                case ScriptCommand.Screenshot s:
                    if (screenshots is null)
                    {
                        throw Fail(command, "a screenshot needs a window; run without --headless");
                    }

                    screenshots.Save(s.File);
                    break;
                case ScriptCommand.Quit:
                    return ScriptStep.Quit;
                default:
                    if (!session.ApplyInput(command))
                    {
                        throw Fail(command, "this command cannot run here");
                    }

                    break;
            }
        }
    }

    public void Dispose() => EventManager.SendObserver -= observer;

    private ScriptStep? Continue(ScriptCommand command)
    {
        if (command is ScriptCommand.Await a)
        {
            var found = sent.IndexOf(a.Event, sentCursor);
            if (found >= 0)
            {
                sentCursor = found + 1;
                if (sentCursor > 4096)
                {
                    // A long session sends many events; what an await has passed is never looked at again.
                    sent.RemoveRange(0, sentCursor);
                    sentCursor = 0;
                }

                return null;
            }

            if (framesLeft <= 0)
            {
                throw Fail(command, $"{a.Event} was not sent within {a.Seconds:0.###} s");
            }
        }
        else if (framesLeft <= 0)
        {
            return null;
        }

        framesLeft--;
        return ScriptStep.Frame();
    }

    private ScriptException Fail(ScriptCommand command, string problem) => ScriptException.At(script.Source, command.Line, problem);
}
