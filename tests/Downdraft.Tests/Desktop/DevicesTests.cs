/*
 * Checks the gamepad rumble timer and the saved host preferences without real hardware. The rumble
 * tests pass GamepadVibration a fake pad and a clock that reads a field, so a test sets the time,
 * calls Update and looks at the calls the pad recorded. The preference tests write to a temporary
 * folder of their own, gather warnings in a list and delete the folder even when an assertion
 * fails.
 */
using Downdraft.Desktop.Devices;
using Downdraft.Desktop.Hosting;

namespace Downdraft.Tests.Desktop;

public class DevicesTests
{
    /// <summary>
    /// Clock time in seconds, while Vibrate takes milliseconds. The lambdas read this field at each
    /// call, so assigning it moves the time for a vibration object that already exists.
    /// </summary>
    private double now;

    [Fact]
    public void A_rumble_starts_at_once_and_stops_when_its_time_is_over()
    {
        var pad = new FakePad { IsConnected = true };
        var vibration = new GamepadVibration(pad, () => now);

        // Begun at 0 for 200 ms, the rumble ends at 0.2. It still runs at 0.199 and stops at
        // exactly 0.2, and the second Update there must not send another stop.
        vibration.Vibrate(200);
        now = 0.199;
        vibration.Update();
        Assert.Equal(["1,1"], pad.Calls);

        now = 0.2;
        vibration.Update();
        vibration.Update();
        Assert.Equal(["1,1", "0,0"], pad.Calls);
    }

    [Fact]
    public void A_second_rumble_lasts_to_the_later_end()
    {
        var pad = new FakePad { IsConnected = true };
        var vibration = new GamepadVibration(pad, () => now);
        vibration.Vibrate(500);
        // The first rumble ends at 0.5. This one would end at 0.1 + 0.1 = 0.2 and must not shorten
        // it, so the pad still rumbles at 0.3.
        now = 0.1;
        vibration.Vibrate(100);
        now = 0.3;
        vibration.Update();
        Assert.True(vibration.IsRumbling);

        // 0.3 + 0.4 = 0.7 is later than 0.5, so the end moves out: still on at 0.6, off at 0.7.
        vibration.Vibrate(400);
        now = 0.6;
        vibration.Update();
        Assert.True(vibration.IsRumbling);
        now = 0.7;
        vibration.Update();

        Assert.False(vibration.IsRumbling);
        Assert.Equal("0,0", pad.Calls[^1]);
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 0)]
    [InlineData(true, -5)]
    public void Without_a_pad_or_a_length_nothing_happens(bool connected, int milliseconds)
    {
        var pad = new FakePad { IsConnected = connected };
        var vibration = new GamepadVibration(pad, () => now);

        // With no pad, or a length of zero or less, no start is sent, and so neither Update nor
        // Stop may send a "0,0".
        vibration.Vibrate(milliseconds);
        vibration.Update();
        vibration.Stop();

        Assert.Empty(pad.Calls);
        Assert.False(vibration.IsRumbling);
    }

    [Fact]
    public void A_pad_that_refuses_leaves_nothing_to_stop()
    {
        var pad = new FakePad { IsConnected = true, Refuses = true };
        var vibration = new GamepadVibration(pad, () => now);

        // The pad returns false, so the rumble must not count as running even though a valid
        // length was asked for.
        vibration.Vibrate(100);

        Assert.False(vibration.IsRumbling);
    }

    [Fact]
    public void Preferences_survive_a_save_and_a_damaged_file_gives_defaults_and_a_warning()
    {
        var folder = Directory.CreateTempSubdirectory("dd-prefs-").FullName;
        try
        {
            // The "sub" folder does not exist yet, so Save has to create it.
            var path = Path.Combine(folder, "sub", HostPreferences.FileName);
            var warnings = new List<string>();
            new HostPreferences { WindowX = -40, WindowY = 10, WindowWidth = 500, WindowHeight = 900, Fullscreen = true, EffectsVolume = 0.25f, MusicVolume = 0.5f, Muted = true }.Save(path, warnings.Add);

            var read = HostPreferences.Load(path, warnings.Add);

            Assert.Equal((-40, 10, 500, 900, true, 0.25f, 0.5f, true), (read.WindowX, read.WindowY, read.WindowWidth, read.WindowHeight, read.Fullscreen, read.EffectsVolume, read.MusicVolume, read.Muted));
            Assert.Empty(warnings);

            // The JSON is cut off and also has text where a number belongs. Load must not throw;
            // it returns defaults and adds exactly one warning.
            File.WriteAllText(path, "{ \"WindowX\": \"left\" ");
            var damaged = HostPreferences.Load(path, warnings.Add);
            Assert.Null(damaged.WindowX);
            var warning = Assert.Single(warnings);
            Assert.Contains("host preferences file", warning);
            Assert.Contains("is damaged", warning);

            // Well-formed JSON with volumes out of range: they are pulled into 0 to 1, so 7
            // becomes 1 and -1 becomes 0.
            File.WriteAllText(path, "{ \"EffectsVolume\": 7, \"MusicVolume\": -1 }");
            var clamped = HostPreferences.Load(path, warnings.Add);
            Assert.Equal((1f, 0f), (clamped.EffectsVolume, clamped.MusicVolume));
            // A file that does not exist gives the defaults too.
            Assert.False(HostPreferences.Load(Path.Combine(folder, "none.json"), warnings.Add).Muted);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Preferences_of_a_copy_that_may_not_write_are_never_saved()
    {
        var folder = Directory.CreateTempSubdirectory("dd-prefs-").FullName;
        try
        {
            var path = Path.Combine(folder, HostPreferences.FileName);
            var warnings = new List<string>();

            // SavesNothing turns Save into a silent no-op. The second save, without the flag,
            // proves that the folder can be written to, so the missing first file is due to the
            // flag alone.
            new HostPreferences { Muted = true, SavesNothing = true }.Save(path, warnings.Add);
            new HostPreferences { Muted = true }.Save(path + ".other", warnings.Add);

            Assert.False(File.Exists(path));
            Assert.True(HostPreferences.Load(path + ".other", warnings.Add).Muted);
            // The flag belongs to the running copy; were it written out, it could carry over to
            // later runs.
            Assert.DoesNotContain("SavesNothing", File.ReadAllText(path + ".other"), StringComparison.Ordinal);
            Assert.Empty(warnings);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Stands in for the hardware and records each accepted setting as "left,right", so "1,1" is
    /// full strength and "0,0" is a stop.
    /// </summary>
    private sealed class FakePad : IGamePad
    {
        public List<string> Calls { get; } = [];

        public bool IsConnected { get; init; }

        public bool Refuses { get; init; }

        public bool SetVibration(float left, float right)
        {
            // A refusal is not recorded, so Calls holds only settings the pad took.
            if (Refuses)
            {
                return false;
            }

            Calls.Add($"{left},{right}");
            return true;
        }
    }
}
