namespace Downdraft.Desktop.Input;

/// <summary>What the host's own keys do.</summary>
public interface IHostActions
{
    void ToggleFullscreen();

    void ToggleMute();
}
