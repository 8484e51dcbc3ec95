using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;

namespace Downdraft.Desktop.Scripting;

/// <summary>
/// Writes a session's input as a script that replays it: the settings first (screen, seed,
/// debug keys, local start time), then each input in order between the frames. A window
/// session's frames are written with their clock readings (<c>tick REAL DELTA</c>), so a headless
/// replay sees the same times; a headless session's frames are counted (<c>frames N</c>).
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    private readonly TextWriter writer;
    private readonly HostSession session;
    private readonly bool clockPerFrame;
    private int pendingFrames;

    public SessionRecorder(TextWriter writer, HostSession session, ScreenSize screen, int seed, bool debugKeys, DateTime localStart, bool clockPerFrame)
    {
        this.writer = writer;
        this.session = session;
        this.clockPerFrame = clockPerFrame;
        writer.WriteLine("# Downdraft session recording; replay it with: downdraft --headless --script FILE");
        Write(new ScriptCommand.ScreenSetting(screen));
        Write(new ScriptCommand.SeedSetting(seed));
        Write(new ScriptCommand.DebugSetting(debugKeys));
        Write(new ScriptCommand.LocalTimeSetting(localStart));
        session.Recorded += OnRecorded;
    }

    public void Dispose()
    {
        session.Recorded -= OnRecorded;
        FlushFrames();
        writer.Flush();
        writer.Dispose();
    }

    private void OnRecorded(ScriptCommand command)
    {
        // A watched replay's input is not this session's; replaying the recording plays the watch again from its own file.
        if (session.Replaying)
        {
            return;
        }

        if (command is ScriptCommand.Tick && !clockPerFrame)
        {
            pendingFrames++;
            return;
        }

        FlushFrames();
        Write(command);
    }

    private void FlushFrames()
    {
        if (pendingFrames > 0)
        {
            Write(new ScriptCommand.Frames(pendingFrames));
            pendingFrames = 0;
        }
    }

    private void Write(ScriptCommand command) => writer.WriteLine(command.ToLine());
}
