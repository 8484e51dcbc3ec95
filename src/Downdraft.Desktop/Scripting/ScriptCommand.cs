using System.Globalization;
using System.Numerics;
using Downdraft.Desktop.CommandLine;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Desktop.Scripting;

/// <summary>
/// One line of a script. Settings (screen, seed, debug, localtime) come before the first other
/// command; the rest run in order. <see cref="ToLine"/> writes the command back in script form,
/// which is how a session is recorded. Positions are logical screen pixels, origin bottom-left.
/// </summary>
public abstract record ScriptCommand
{
    /// <summary>The longest time a script may name (wait, await, tick): about 11 days, tens of millions of frames.</summary>
    public const double MaxSeconds = 1_000_000;

    /// <summary>The line in its file; 0 for a command made in code (recorded input).</summary>
    public int Line { get; init; }

    public abstract string ToLine();

    private static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static string At(Vector2? at) => at is { } p ? $" {N(p.X)} {N(p.Y)}" : "";

    public sealed record Wait(double Seconds) : ScriptCommand
    {
        public override string ToLine() => "wait " + N(Seconds);
    }

    public sealed record Frames(int Count) : ScriptCommand
    {
        public override string ToLine() => "frames " + Count.ToString(CultureInfo.InvariantCulture);
    }

    public sealed record Await(SimpleEvent Event, double Seconds) : ScriptCommand
    {
        public const double DefaultSeconds = 10;

        public override string ToLine() => $"await {Event} {N(Seconds)}";
    }

    /// <summary>Finger 0 down; at the screen's centre unless a position is given.</summary>
    public sealed record Press(Vector2? Position) : ScriptCommand
    {
        public override string ToLine() => "press" + At(Position);
    }

    public sealed record Release(Vector2? Position) : ScriptCommand
    {
        public override string ToLine() => "release" + At(Position);
    }

    public sealed record Move(Vector2 Position) : ScriptCommand
    {
        public override string ToLine() => "move" + At(Position);
    }

    public sealed record Touch(int Finger, TouchAction Action, Vector2? Position) : ScriptCommand
    {
        public override string ToLine() => $"touch {Finger.ToString(CultureInfo.InvariantCulture)} {Action.ToString().ToLowerInvariant()}{At(Position)}";
    }

    /// <summary>A key released (reported once, in the next frame).</summary>
    public sealed record KeyUp(Key Key) : ScriptCommand
    {
        public override string ToLine() => "key " + Key;
    }

    public sealed record KeyDown(Key Key) : ScriptCommand
    {
        public override string ToLine() => "keydown " + Key;
    }

    public sealed record Focus(bool Gained) : ScriptCommand
    {
        public override string ToLine() => Gained ? "focus gained" : "focus lost";
    }

    public sealed record Dump(string ObjectPath) : ScriptCommand
    {
        public override string ToLine() => "dump " + ObjectPath;
    }

    public sealed record Screenshot(string File) : ScriptCommand
    {
        public override string ToLine() => "screenshot " + File;
    }

    public sealed record Quit : ScriptCommand
    {
        public override string ToLine() => "quit";
    }

    /// <summary>One frame with the given clock readings: how a window session's frames are replayed.</summary>
    public sealed record Tick(double RealTime, double DeltaTime) : ScriptCommand
    {
        public override string ToLine() => $"tick {N(RealTime)} {N(DeltaTime)}";
    }

    public sealed record ScreenSetting(ScreenSize Size) : ScriptCommand
    {
        public override string ToLine() => "screen " + Size;
    }

    public sealed record SeedSetting(int Seed) : ScriptCommand
    {
        public override string ToLine() => "seed " + Seed.ToString(CultureInfo.InvariantCulture);
    }

    public sealed record DebugSetting(bool On) : ScriptCommand
    {
        public override string ToLine() => On ? "debug on" : "debug off";
    }

    /// <summary>The local date and time at the start of the run; later frames add their real time to it.</summary>
    public sealed record LocalTimeSetting(DateTime Start) : ScriptCommand
    {
        public override string ToLine() => "localtime " + Start.ToString("yyyy-MM-ddTHH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture);
    }
}
