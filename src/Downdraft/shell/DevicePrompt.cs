using Downdraft.Platform;

namespace Downdraft.Shell;

/// <summary>
/// Keeps a call to action true to the device in use: the mouse and the first key that holds the
/// finger, or the pad's A once the pad was the last thing used.
/// </summary>
public sealed class DevicePrompt : Component
{
    public Text label = null!;

    /// <summary>The words after the device's: " TO START", " TO PLAY AGAIN".</summary>
    public string action = "";

    private Key shownKey = Key.None;
    private bool? shownPad;

    /// <summary>The prompt for a keyboard and mouse that hold the finger with <paramref name="key"/>, or for a pad.</summary>
    public static string For(Key key, bool pad, string action) =>
        pad ? "PRESS A" + action : "CLICK OR PRESS " + SettingsPanel.KeyName(key) + action;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (Engine.GetService<IShellHost>() is not { } host)
        {
            return;
        }

        var key = host.FingerKeys.Count > 0 ? host.FingerKeys[0] : Key.None;
        if (key != shownKey || host.PadInUse != shownPad)
        {
            shownKey = key;
            shownPad = host.PadInUse;
            label.text = For(key, host.PadInUse, action);
        }
    }
}
