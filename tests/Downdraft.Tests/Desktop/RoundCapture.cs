using System.Text.Json;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// One scripted round of the real game in a window, everything it plays recorded through OpenAL
/// Soft's wave output, with the trace of its events. The round, with the debug keys: the
/// parachute held while three stars light the row (L), the third starting the perk; the finger
/// lifted, the golden egg falls through hazards; after the perk and its second of safety, the
/// next hazard is an ordinary hit. Made once, on first use, for every test that listens to it.
/// </summary>
public sealed class RoundCapture : IDisposable
{
    private const string Script = """
        seed 1
        debug on
        await GAME_INITIALIZED 30
        wait 0.5
        press
        frames 2
        release
        await GAME_START 5
        frames 5
        press
        wait 0.4
        key L
        wait 0.8
        key L
        wait 0.8
        key L
        await SKILLPERK_ACTIVATED 1
        wait 0.3
        release
        await SKILLPERK_DEACTIVATED 30
        await INVINCIBLE_MODE_OFF 5
        await HAZARD_HIT 30
        wait 1
        quit
        """;

    private readonly TempFolder temp = new();
    private readonly Lazy<Task<Recording>> recording;

    public RoundCapture() => recording = new Lazy<Task<Recording>>(Record);

    internal Task<Recording> Get() => recording.Value;

    public void Dispose() => temp.Dispose();

    /// <summary>A game clip as the recording holds it: mono, at the recording's rate.</summary>
    internal static float[] Clip(string name, int rate) =>
        WaveSamples.Read(Path.Combine(AssetCatalog.FindRoot(), "audio", name + ".wav")).At(rate);

    private async Task<Recording> Record()
    {
        var wave = temp.File("round.wav");
        var trace = temp.File("trace.jsonl");
        var conf = temp.Write("alsoft.conf", $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        var script = temp.Write("round.txt", Script);
        using var app = DesktopProcess.Start(
            ["--windowed", "--script", script, "--data-dir", temp.File("data"), "--trace", trace],
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "", ["ALSOFT_CONF"] = conf });
        var (code, errors) = await app.Finish();
        if (code != 0 || !File.Exists(wave))
        {
            throw new InvalidOperationException($"the round did not run to its end (exit code {code}, wave file {(File.Exists(wave) ? "written" : "missing")}): {errors}");
        }

        var events = new List<(string Name, double Time)>();
        foreach (var line in File.ReadLines(trace))
        {
            using var json = JsonDocument.Parse(line);
            if (json.RootElement.TryGetProperty("event", out var name))
            {
                events.Add((name.GetString()!, json.RootElement.GetProperty("realTime").GetDouble()));
            }
        }

        return new Recording(WaveSamples.Read(wave), events);
    }

    /// <summary>The recorded sound and the events, each with its frame's real time (seconds since the game started).</summary>
    internal sealed record Recording(WaveSamples Sound, IReadOnlyList<(string Name, double Time)> Events)
    {
        public int Rate => Sound.SampleRate;

        public float[] Samples => Sound.Mono;

        public IEnumerable<double> TimesOf(string name) => Events.Where(e => e.Name == name).Select(e => e.Time);

        public double First(string name) => TimesOf(name).DefaultIfEmpty(double.NaN).First() is var t && !double.IsNaN(t)
            ? t
            : throw new InvalidOperationException($"the round never sent {name}; its events: {string.Join(", ", Events.Select(e => e.Name))}");
    }
}
