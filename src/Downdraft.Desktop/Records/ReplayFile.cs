/*
 * Holds one recorded round as a record and turns it into JSON and back. Read checks and loads the
 * bytes, then Parse checks the layout and version before the remaining members and test-parses the
 * commands; ReplayDirector afterwards compares the screen and calls ToScript to get the frames it
 * plays. The helpers report a bad value as a FormatException without a path, and Read wraps it in
 * the ReplayException that its callers catch. Writer and reader are tied only by the member names
 * typed out in both, so a member added, renamed or retyped on one side has to change on the other.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Downdraft.Desktop.CommandLine;
using Downdraft.Desktop.Hosting;
using Downdraft.Desktop.Scripting;
using Downdraft.Platform;
using Downdraft.Records;

namespace Downdraft.Desktop.Records;

/// <summary>
/// One round to watch again: what it started from when its scene was composed (the screen, the
/// stored values, the clocks, where each random generator stood, the fingers and keys held) and
/// its input as a recording writes it, each frame with its clock readings. Played from that
/// start, the same input gives the same round, event for event.
/// </summary>
internal sealed record ReplayFile
{
    /// <summary>The layout of the file itself.</summary>
    public const int Format = 1;

    /// <summary>
    /// Compared with the file's length before the bytes are loaded, so an oversized file is refused
    /// without being read into memory.
    /// </summary>
    private const long MaxFileBytes = RecordsFile.MaxReplayBytes;

    /// <summary>
    /// Compared for exact equality with AppVersion.Current on reading, so a replay naming any other
    /// version is refused, older or newer alike.
    /// </summary>
    public required string Version { get; init; }

    /// <summary>
    /// Stored as text through ToString and read back with ScreenSize.TryParse, so those two have to
    /// agree. Parse only needs a readable size; ReplayDirector.Begin refuses one that differs from
    /// the running screen, which lets RunRecords.ScreenOf read a replay recorded on another.
    /// </summary>
    public required ScreenSize Screen { get; init; }

    /// <summary>
    /// Becomes the engine's debugKeysEnabled during the watch; ReplayDirector keeps the earlier
    /// value and puts it back at the end.
    /// </summary>
    public bool Debug { get; init; }

    /// <summary>The local date and time at real time 0 of the recorded run.</summary>
    public DateTime LocalStart { get; init; }

    /// <summary>
    /// Sets engine.Time.frameCount before the scene loads. PauseSwitches does not count from this
    /// number but from the first recorded frame.
    /// </summary>
    public long Frame { get; init; }

    public double GameTime { get; init; }

    /// <summary>The readings of the frame in which the round's scene was composed.</summary>
    public double RealTime { get; init; }

    /// <summary>
    /// Kept as a double, but narrowed to float when ReplayDirector sets both deltaTime and
    /// unscaledDeltaTime from it.
    /// </summary>
    public double DeltaTime { get; init; }

    /// <summary>
    /// Only the starting state uses this value; each later frame gets LocalStart plus its own real
    /// time. With LocalStart at 12:00:00, a frame read at 90.5 seconds is given 12:01:30.5.
    /// </summary>
    public DateTime LocalNow { get; init; }

    /// <summary>The frame loop's carried state: physics remainder, real time left out for game pauses, the pause.</summary>
    public EngineClockState Clock { get; init; }

    /// <summary>The recorded frames (counted from 0) before which the game's pause switched, on or off.</summary>
    public IReadOnlyList<int> PauseSwitches { get; init; } = [];

    /// <summary>
    /// A generator's position is kept as its seed and its number of draws. ReplayDirector restores
    /// the generators after the other state and right before the scene loads, because a draw made
    /// in between would shift the random values that follow.
    /// </summary>
    public RandomState EngineRandom { get; init; }

    public RandomState CosmeticRandom { get; init; }

    /// <summary>The game's shared generator; null when it had not been made yet.</summary>
    public RandomState? UtilsRandom { get; init; }

    public required Dictionary<string, object> Settings { get; init; }

    public required InputState Input { get; init; }

    /// <summary>
    /// Shares the JSON object "input" with Input: WriteInput merges the two and ReadInput splits
    /// them again.
    /// </summary>
    public required SessionInput Session { get; init; }

    /// <summary>The round's input and frames, one script line each.</summary>
    public required IReadOnlyList<string> Commands { get; init; }

    /// <summary>The round's final score, shown beside "Watch best round".</summary>
    public int Score { get; init; }

    /// <summary>The input as script commands; <paramref name="source"/> names the file in faults.</summary>
    public Script ToScript(string source) => ScriptParser.Parse(string.Join('\n', Commands), source);

    /// <summary>
    /// Writes the members under the names Parse looks up; Parse finds them by name, so their order
    /// here is free. The clock readings must be finite, because Utf8JsonWriter throws on NaN and
    /// infinity.
    /// </summary>
    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds output back until it is flushed, and disposing it does that. The buffer
        // is therefore read only after this block; read inside it, the JSON could be cut short.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("version", Version);
            json.WriteNumber("score", Score);
            json.WriteString("screen", Screen.ToString());
            json.WriteBoolean("debug", Debug);
            json.WriteNumber("localStart", LocalStart.Ticks);
            json.WriteNumber("frame", Frame);
            json.WriteNumber("gameTime", GameTime);
            json.WriteNumber("realTime", RealTime);
            json.WriteNumber("deltaTime", DeltaTime);
            json.WriteNumber("localNow", LocalNow.Ticks);
            json.WriteStartObject("clock");
            json.WriteNumber("physics", Clock.PhysicsAccumulator);
            json.WriteNumber("pausedRealTime", Clock.PausedRealTime);
            json.WriteNumber("lastRealTime", Clock.LastClockRealTime);
            json.WriteBoolean("pausedNow", Clock.GamePausedNow);
            json.WriteBoolean("paused", Clock.GamePaused);
            json.WriteEndObject();
            json.WriteStartArray("pauseSwitches");
            // The entries have to rise, since ReplayDirector compares only the next unused one
            // with its tick count. With [12, 40] the pause flips before the 13th recorded frame
            // and flips back before the 41st.
            foreach (var frame in PauseSwitches)
            {
                json.WriteNumberValue(frame);
            }

            json.WriteEndArray();
            json.WriteStartObject("random");
            WriteState(json, "engine", EngineRandom);
            WriteState(json, "cosmetic", CosmeticRandom);
            // A generator not made yet is left out instead of written as null; Parse takes the
            // missing member as null, while a JSON null would fail its check for an object.
            if (UtilsRandom is { } utils)
            {
                WriteState(json, "utils", utils);
            }

            json.WriteEndObject();
            json.WritePropertyName("settings");
            // The stored values are embedded as a nested object in the settings file's own format,
            // so Parse can hand the raw text of this member straight to SettingsFileFormat.Read.
            json.WriteRawValue(SettingsFileFormat.Write(Settings));
            WriteInput(json);
            json.WriteStartArray("commands");
            foreach (var line in Commands)
            {
                json.WriteStringValue(line);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a replay, or throws <see cref="ReplayException"/> naming the file and what is wrong with it.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            // Tested before existence because FileInfo.Exists is also false for a directory, which
            // would then be reported as missing.
            if (FileNode.NotARegularFile(path) is { } what)
            {
                throw new ReplayException(path, $"it is {what}, not a file");
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ReplayException(path, "there is no such file");
            }

            if (info.Length > MaxFileBytes)
            {
                throw new ReplayException(path, $"it is {info.Length} bytes long, far too large for a replay");
            }

            // The file can still vanish or be locked after the checks above; the resulting
            // IOException is turned into a ReplayException below. The ReplayExceptions thrown in
            // this block are not caught there, as they derive from Exception directly.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // ReplayException ends its sentence with a full stop, so the one closing the system's
            // message is trimmed.
            throw new ReplayException(path, $"it cannot be read ({e.Message.TrimEnd('.')})");
        }

        try
        {
            // A FormatException also comes from JsonElement itself when a number does not fit,
            // such as a score of 1.5 read as an Int32, and it gets the path in the same way.
            return Parse(bytes, path);
        }
        catch (FormatException e)
        {
            throw new ReplayException(path, e.Message);
        }
    }

    /// <summary>
    /// Builds the record from JSON bytes, throwing FormatException with a phrase that completes
    /// "The replay '…' cannot be played:". Every value is copied out before the document is
    /// disposed; a lazy sequence over its elements would fail when read later, which is why the
    /// lists are built in full here.
    /// </summary>
    internal static ReplayFile Parse(byte[] bytes, string source)
    {
        using (var document = JsonObjectDocument.Parse(bytes))
        {
            var root = document.RootElement;
            // Layout and version come first, so a replay from another version is reported as such
            // and not as one with a missing or mistyped member.
            var format = Member(root, "format", JsonValueKind.Number).GetInt32();
            if (format != Format)
            {
                throw new FormatException($"it has the layout {format}; this game reads layout {Format}");
            }

            var version = Member(root, "version", JsonValueKind.String).GetString()!;
            if (version != AppVersion.Current)
            {
                throw new FormatException($"it was recorded by version {version} of the game, and this is version {AppVersion.Current}");
            }

            var screenText = Member(root, "screen", JsonValueKind.String).GetString()!;
            var screen = ScreenSize.TryParse(screenText, out var screenProblem) ?? throw new FormatException("its screen " + screenProblem);
            var random = Member(root, "random", JsonValueKind.Object);
            // Only absence means null. A "utils" member that is present but malformed still fails
            // in ReadState.
            RandomState? utils = random.TryGetProperty("utils", out _) ? ReadState(random, "utils") : null;
            Dictionary<string, object> settings;
            try
            {
                // The lookup is inside the try as well, so a missing member reads "its stored
                // values are damaged: it has no "settings"".
                settings = SettingsFileFormat.Read(Encoding.UTF8.GetBytes(Member(root, "settings", JsonValueKind.Object).GetRawText()));
            }
            catch (FormatException e)
            {
                throw new FormatException("its stored values are damaged: " + e.Message);
            }

            var commands = new List<string>();
            foreach (var line in Member(root, "commands", JsonValueKind.Array).EnumerateArray())
            {
                // Count is the number of commands already accepted, so adding 1 gives the position
                // counted from 1: with two accepted, the fault names command 3.
                commands.Add(line.ValueKind == JsonValueKind.String ? line.GetString()! : throw new FormatException($"command {commands.Count + 1} is not a text"));
            }

            var (input, session) = ReadInput(Member(root, "input", JsonValueKind.Object));
            var file = new ReplayFile
            {
                Version = version,
                Score = Member(root, "score", JsonValueKind.Number).GetInt32(),
                Screen = screen,
                Debug = Flag(root, "debug"),
                LocalStart = Ticks(root, "localStart"),
                Frame = Member(root, "frame", JsonValueKind.Number).GetInt64(),
                GameTime = Member(root, "gameTime", JsonValueKind.Number).GetDouble(),
                RealTime = Member(root, "realTime", JsonValueKind.Number).GetDouble(),
                DeltaTime = Member(root, "deltaTime", JsonValueKind.Number).GetDouble(),
                LocalNow = Ticks(root, "localNow"),
                Clock = ReadClock(Member(root, "clock", JsonValueKind.Object)),
                PauseSwitches = [.. Member(root, "pauseSwitches", JsonValueKind.Array).EnumerateArray().Select(f => f.ValueKind == JsonValueKind.Number && f.TryGetInt32(out var n) && n >= 0 ? n : throw new FormatException("a pause switch is not a frame number"))],
                EngineRandom = ReadState(random, "engine"),
                CosmeticRandom = ReadState(random, "cosmetic"),
                UtilsRandom = utils,
                Settings = settings,
                Input = input,
                Session = session,
                Commands = commands,
            };

            // Only input and frames belong in a replay; a bad line is named by its number.
            foreach (var command in file.ToScriptOrFault(source).Commands)
            {
                // ReplayDirector.Next passes whatever is not a Tick to session.ApplyInput, so
                // other script commands are stopped here. A new kind of recorded input has to be
                // added to this list, or replays holding it are refused.
                if (command is not (ScriptCommand.Tick or ScriptCommand.Press or ScriptCommand.Release or ScriptCommand.Move or ScriptCommand.Touch or ScriptCommand.KeyDown or ScriptCommand.KeyUp or ScriptCommand.Focus))
                {
                    throw new FormatException($"command {command.Line} (\"{command.ToLine()}\") is not input or a frame");
                }
            }

            // The parsed script is dropped after the check; ReplayDirector.Begin calls ToScript
            // again to get the commands it plays.
            return file;
        }
    }

    /// <summary>
    /// Turns ScriptException into FormatException, the type Read wraps. Left as it is, it would
    /// pass both Read and the catch in ReplayDirector.Begin, which handles only ReplayException.
    /// </summary>
    private Script ToScriptOrFault(string source)
    {
        try
        {
            return ToScript(source);
        }
        catch (ScriptException e)
        {
            throw new FormatException("its input is damaged: " + e.Message);
        }
    }

    private void WriteInput(Utf8JsonWriter json)
    {
        json.WriteStartObject("input");
        json.WriteStartArray("touches");
        foreach (var t in Input.Touches)
        {
            json.WriteStartObject();
            json.WriteNumber("id", t.fingerId);
            json.WriteNumber("x", t.position.X);
            json.WriteNumber("y", t.position.Y);
            // Enums are stored by name, so renumbering them leaves stored replays readable, while
            // renaming a member makes ParseName refuse the old name.
            json.WriteString("phase", t.phase.ToString());
            json.WriteEndObject();
        }

        json.WriteEndArray();
        WriteKeys(json, "keys", Input.HeldKeys);
        // Deferred goes under "waiting" and Queued under "queued". Both lists have the same type,
        // so swapping them here or in ReadInput would compile and mix up the two stages unnoticed.
        WriteChanges(json, "waiting", Input.Deferred);
        WriteChanges(json, "queued", Input.Queued);
        json.WriteNumber("finger", Session.FingerZero);
        json.WriteNumber("fingerX", Session.FingerZeroAt.X);
        json.WriteNumber("fingerY", Session.FingerZeroAt.Y);
        WriteKeys(json, "sessionKeys", Session.HeldKeys);
        json.WriteEndObject();
    }

    private static void WriteChanges(Utf8JsonWriter json, string name, IEnumerable<InputFeed.FingerChange> changes)
    {
        json.WriteStartArray(name);
        foreach (var c in changes)
        {
            json.WriteStartObject();
            json.WriteNumber("id", c.Id);
            json.WriteNumber("x", c.Position.X);
            json.WriteNumber("y", c.Position.Y);
            json.WriteString("kind", c.Kind.ToString());
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// The spread fills a list at once, keeping the changes in their stored order and free of the
    /// JSON document.
    /// </summary>
    private static List<InputFeed.FingerChange> ReadChanges(JsonElement input, string name) =>
        [.. Member(input, name, JsonValueKind.Array).EnumerateArray().Select(c => new InputFeed.FingerChange(Member(c, "id", JsonValueKind.Number).GetInt32(), Position(c), Named<InputFeed.FingerChangeKind>(c, "kind")))];

    private static void WriteKeys(Utf8JsonWriter json, string name, IEnumerable<Key> keys)
    {
        json.WriteStartArray(name);
        foreach (var key in keys)
        {
            json.WriteStringValue(key.ToString());
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Undoes WriteInput. The finger position is required even when the finger state is 0, because
    /// the writer puts it there in each case.
    /// </summary>
    private static (InputState Input, SessionInput Session) ReadInput(JsonElement input)
    {
        var touches = new List<Touch>();
        foreach (var t in Member(input, "touches", JsonValueKind.Array).EnumerateArray())
        {
            touches.Add(new Touch(Member(t, "id", JsonValueKind.Number).GetInt32(), Position(t), Named<TouchPhase>(t, "phase")));
        }

        var finger = Member(input, "finger", JsonValueKind.Number).GetInt32();
        if (finger is < 0 or > 2)
        {
            throw new FormatException($"its finger state {finger} is not one of 0, 1, 2");
        }

        var at = new Vector2(Member(input, "fingerX", JsonValueKind.Number).GetSingle(), Member(input, "fingerY", JsonValueKind.Number).GetSingle());
        return (new InputState(touches, Keys(input, "keys"), ReadChanges(input, "waiting"), ReadChanges(input, "queued")), new SessionInput(finger, at, Keys(input, "sessionKeys")));
    }

    /// <summary>
    /// The elements have no names of their own, so the array's name stands in for them in a fault.
    /// </summary>
    private static List<Key> Keys(JsonElement parent, string name) =>
        [.. Member(parent, name, JsonValueKind.Array).EnumerateArray().Select(k => ParseName<Key>(k.GetString(), name))];

    private static Vector2 Position(JsonElement e) =>
        new(Member(e, "x", JsonValueKind.Number).GetSingle(), Member(e, "y", JsonValueKind.Number).GetSingle());

    private static T Named<T>(JsonElement parent, string name)
        where T : struct, Enum => ParseName<T>(Member(parent, name, JsonValueKind.String).GetString(), name);

    /// <summary>
    /// Enum.TryParse also accepts digits, so "999" would parse to a value without a name; IsDefined
    /// rejects it. Case has to match, as ToString wrote it.
    /// </summary>
    private static T ParseName<T>(string? text, string what)
        where T : struct, Enum =>
        Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.IsDefined(value) ? value : throw new FormatException($"\"{text}\" is not a {what} it knows");

    private static void WriteState(Utf8JsonWriter json, string name, RandomState state)
    {
        json.WriteStartObject(name);
        json.WriteNumber("seed", state.Seed);
        json.WriteNumber("draws", state.Draws);
        json.WriteEndObject();
    }

    /// <summary>
    /// Zero draws is a fresh generator and is allowed; a negative count is refused, while the seed
    /// may be any Int32.
    /// </summary>
    private static RandomState ReadState(JsonElement random, string name)
    {
        var state = Member(random, name, JsonValueKind.Object);
        var draws = Member(state, "draws", JsonValueKind.Number).GetInt64();
        return draws < 0
            ? throw new FormatException($"its {name} generator has drawn {draws.ToString(CultureInfo.InvariantCulture)} times")
            : new RandomState(Member(state, "seed", JsonValueKind.Number).GetInt32(), draws);
    }

    private static DateTime Ticks(JsonElement parent, string name)
    {
        var ticks = Member(parent, name, JsonValueKind.Number).GetInt64();
        // The DateTime constructor throws ArgumentOutOfRangeException for ticks outside its range,
        // which Read does not catch, so the range is tested first. The number carries no time
        // zone; the value is marked as local here.
        return ticks is >= 0 and <= 3155378975999999999 ? new DateTime(ticks, DateTimeKind.Local) : throw new FormatException($"its \"{name}\" is no date");
    }

    /// <summary>
    /// The arguments go by position and the first three are all doubles, so their order has to
    /// follow EngineClockState; a swap would compile.
    /// </summary>
    private static EngineClockState ReadClock(JsonElement clock) => new(
        Member(clock, "physics", JsonValueKind.Number).GetDouble(),
        Member(clock, "pausedRealTime", JsonValueKind.Number).GetDouble(),
        Member(clock, "lastRealTime", JsonValueKind.Number).GetDouble(),
        Flag(clock, "pausedNow"),
        Flag(clock, "paused"));

    /// <summary>
    /// JSON has separate kinds for true and false, so Member, which compares with a single kind,
    /// cannot check a boolean.
    /// </summary>
    private static bool Flag(JsonElement parent, string name) =>
        parent.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw new FormatException($"it has no \"{name}\" that is true or false");

    /// <summary>
    /// Looks up a required member and checks its kind before a getter is called, since
    /// JsonElement's getters throw InvalidOperationException on the wrong kind and Read does not
    /// catch that. A score stored as text gives "its "score" is string, not number"; a JSON null
    /// fails the same way.
    /// </summary>
    private static JsonElement Member(JsonElement parent, string name, JsonValueKind kind)
    {
        if (!parent.TryGetProperty(name, out var value))
        {
            throw new FormatException($"it has no \"{name}\"");
        }

        if (value.ValueKind != kind)
        {
            throw new FormatException($"its \"{name}\" is {value.ValueKind.ToString().ToLowerInvariant()}, not {kind.ToString().ToLowerInvariant()}");
        }

        return value;
    }
}
