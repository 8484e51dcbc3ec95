using Downdraft.Platform;

namespace Downdraft.Desktop.Input;

/// <summary>Where the game's keys go: the session, or a test's journal.</summary>
public interface IKeyInput
{
    void KeyDown(Key key);

    void KeyUp(Key key);
}
