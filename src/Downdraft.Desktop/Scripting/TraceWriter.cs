using System.Text.Json;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Desktop.Scripting;

/// <summary>
/// Writes a JSON line for each simple event at the moment it is sent (before its handlers run)
/// and for each line of the engine's log: the frame, the frame's real time and game time
/// (seconds since start), then either "event" or "level" and "text". The times are the clock's
/// readings, so a headless run, or the replay of a recorded window session, traces the same bytes.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Engine engine;
    private readonly Utf8JsonWriter json;
    private readonly Stream stream;
    private readonly Action<SimpleEvent> eventObserver;
    private readonly Action<LogLevel, string> logObserver;

    public TraceWriter(Stream stream, Engine engine)
    {
        this.stream = stream;
        this.engine = engine;
        json = new Utf8JsonWriter(stream);
        eventObserver = OnEvent;
        logObserver = OnLog;
        EventManager.SendObserver += eventObserver;
        Log.Observer += logObserver;
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "information",
    };

    public void Dispose()
    {
        EventManager.SendObserver -= eventObserver;
        Log.Observer -= logObserver;
        json.Flush();
        json.Dispose();
        stream.Flush();
    }

    private void OnEvent(SimpleEvent e)
    {
        Begin();
        json.WriteString("event", e.ToString());
        End();
    }

    private void OnLog(LogLevel level, string text)
    {
        Begin();
        json.WriteString("level", LevelName(level));
        json.WriteString("text", text);
        End();
    }

    private void Begin()
    {
        var t = engine.Time;
        json.WriteStartObject();
        json.WriteNumber("frame", t.frameCount);
        json.WriteNumber("realTime", t.realtimeSinceStartup);
        json.WriteNumber("gameTime", t.time);
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        json.Reset();
        stream.WriteByte((byte)'\n');
    }
}
