using System.Globalization;
using Downdraft.Platform;

namespace Downdraft.Shell;

/// <summary>
/// The player's preferences: the two volumes in steps of ten per cent, mute, full screen, the
/// keys that hold the finger ("press a key", Escape cancels, the host's own keys are refused),
/// reduce motion, and, outside a round, resetting the records after a question.
/// </summary>
public sealed class SettingsPanel() : ShellPanel("SettingsPanel", "SETTINGS")
{
    public const string PressAKey = "PRESS A KEY";
    public const string KeyRefused = "RESERVED";

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly ShellItem[] keyRows = new ShellItem[FingerKeyRules.Defaults.Count];
    private ShellItem reset = null!;
    private int capturing = -1;
    private bool refused;

    public override bool TakesAllKeys => capturing >= 0;

    /// <summary>Which finger-key slot waits for its key; -1 when none.</summary>
    public int Capturing => capturing;

    protected override void Compose()
    {
        Row("Music", "MUSIC", () => Percent(Shell.Host.MusicVolume), d => Shell.Host.MusicVolume = Step(Shell.Host.MusicVolume, d), () => Shell.Host.MusicVolume = Cycle(Shell.Host.MusicVolume));
        Row("Effects", "EFFECTS", () => Percent(Shell.Host.EffectsVolume), d => SetEffects(Step(Shell.Host.EffectsVolume, d)), () => SetEffects(Cycle(Shell.Host.EffectsVolume)));
        Row("Mute", "MUTE", () => OnOff(Shell.Host.Muted), _ => Shell.Host.Muted = !Shell.Host.Muted, () => Shell.Host.Muted = !Shell.Host.Muted);
        Row("Fullscreen", "FULL SCREEN", () => OnOff(Shell.Host.Fullscreen), _ => Shell.Host.Fullscreen = !Shell.Host.Fullscreen, () => Shell.Host.Fullscreen = !Shell.Host.Fullscreen);
        for (var i = 0; i < keyRows.Length; i++)
        {
            var slot = i;
            keyRows[i] = Row("HoldKey" + (i + 1), "HOLD KEY " + (i + 1), () => KeyText(slot), null, () => StartCapture(slot));
        }

        Row("ReduceMotion", "REDUCE MOTION", () => OnOff(Shell.Host.ReduceMotion), _ => ToggleMotion(), ToggleMotion);
        reset = Button("ResetRecords", "RESET RECORDS", () => Shell.Open(Shell.ConfirmReset));
        Button("Back", "BACK", () => Shell.Back());
    }

    public override void Opened()
    {
        capturing = -1;
        refused = false;
        reset.Visible = !Shell.InRound;
    }

    public override bool Back()
    {
        if (capturing < 0)
        {
            return false;
        }

        StopCapture();
        return true;
    }

    public override void TakeKeys(Platform.Input input)
    {
        foreach (var key in Keys)
        {
            if (key == Key.None || !input.GetKeyDown(key))
            {
                continue;
            }

            if (key is Key.Escape or Key.GamepadB)
            {
                StopCapture();
                return;
            }

            if (Shell.Host.TrySetFingerKey(capturing, key))
            {
                StopCapture();
                return;
            }

            refused = true;
            keyRows[capturing].Refresh();
        }
    }

    /// <summary>A key's name as the player reads it on the key cap.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture),
        Key.Up => "UP",
        Key.Down => "DOWN",
        Key.Left => "LEFT",
        Key.Right => "RIGHT",
        _ => key.ToString().ToUpperInvariant(),
    };

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>Ten per cent up or down, kept on the tenths and inside 0..100 %.</summary>
    private static float Step(float volume, int direction) => Math.Clamp(MathF.Round(volume * 10f) + direction, 0f, 10f) / 10f;

    /// <summary>A click or Enter goes up a step, and from full back to nothing.</summary>
    private static float Cycle(float volume) => MathF.Round(volume * 10f) >= 10f ? 0f : Step(volume, 1);

    private void SetEffects(float volume)
    {
        Shell.Host.EffectsVolume = volume;
        Shell.PlaySample();
    }

    private void ToggleMotion()
    {
        Shell.Host.ReduceMotion = !Shell.Host.ReduceMotion;
        Shell.Engine.Presentation.ReduceMotion = Shell.Host.ReduceMotion;
    }

    private string KeyText(int slot) => slot != capturing ? KeyName(Shell.Host.FingerKeys[slot]) : refused ? KeyRefused : PressAKey;

    private void StartCapture(int slot)
    {
        capturing = slot;
        refused = false;
    }

    private void StopCapture()
    {
        var slot = capturing;
        capturing = -1;
        refused = false;
        keyRows[slot].Refresh();
    }
}
