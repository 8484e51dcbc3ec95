using System.Numerics;
using Downdraft.Desktop.Input;
using Downdraft.Platform;

namespace Downdraft.Tests.Desktop;

/// <summary>Writes what reaches the game, the finger and the host as short lines: "press 1,2", "keyup Escape", "fullscreen".</summary>
internal sealed class InputJournal : IFingerInput, IKeyInput, IHostActions
{
    public List<string> Lines { get; } = [];

    public void Press(Vector2? at) => Lines.Add($"press {At(at)}");

    public void Release(Vector2? at) => Lines.Add($"release {At(at)}");

    public void Move(Vector2 at) => Lines.Add($"move {At(at)}");

    public void KeyDown(Key key) => Lines.Add("keydown " + key);

    public void KeyUp(Key key) => Lines.Add("keyup " + key);

    public void ToggleFullscreen() => Lines.Add("fullscreen");

    public void ToggleMute() => Lines.Add("mute");

    private static string At(Vector2? at) => at is { } p ? $"{p.X},{p.Y}" : "-";
}
