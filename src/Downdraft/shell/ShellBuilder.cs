using Downdraft.Platform;
using Downdraft.Scenes;

namespace Downdraft.Shell;

/// <summary>
/// Makes the menus once a run, kept across scene loads: their own canvas above every other, so
/// nothing of the world or the HUD draws over a panel, the icon and toast of the sound's mute,
/// and the panels themselves.
/// </summary>
public static class ShellBuilder
{
    /// <summary>Canvases draw in this order; the shell's comes after every scene's.</summary>
    public const int SortingOrder = 1000;

    public static ShellRoot Build(Engine engine, GameContent content)
    {
        var ui = new UiBuilder(content.Assets);
        var hooks = engine.GetService<ShellHooks>() ?? new ShellHooks();
        engine.SetService(hooks);

        // Built inactive, so nothing wakes before its references are set.
        var canvas = UiBuilder.Canvas(engine.Scenes.Persistent, "Shell", SortingOrder);
        canvas.SetActive(false);
        var root = canvas.AddComponent<ShellRoot>();

        var icon = ui.Image(canvas, "MuteIcon", "icon_sound_off", 0f, -880f, 96f, 96f, active: false);
        icon.rectTransform!.AnchorTo(1f, -80f);
        // Beside the icon, in the corner no panel, HUD line or menu line reaches.
        var toast = UiBuilder.Label(canvas, "Toast", ShellRoot.SoundOffText, 0f, -880f, 48f, 340f, TextAlignment.Right, active: false);
        toast.rectTransform!.AnchorTo(1f, -148f - 170f);
        toast.outlineWidth = 4f;

        var refs = root.refs;
        refs.canvas = canvas;
        refs.ui = ui;
        refs.hooks = hooks;
        refs.muteIcon = icon.gameObject;
        refs.toast = toast;
        refs.sample = content.Assets.HasClip("Star1") ? content.Assets.Clip("Star1") : null;
        refs.pause = new PausePanel();
        refs.settings = new SettingsPanel();
        refs.confirmReset = new ConfirmResetPanel();
        refs.pause.Build(root, ui, canvas);
        refs.settings.Build(root, ui, canvas);
        refs.confirmReset.Build(root, ui, canvas);
        canvas.SetActive(true);
        return root;
    }
}
