namespace Downdraft.Desktop.Hosting;

/// <summary>What the menus ask of the window; a headless run has none.</summary>
public interface IHostWindow
{
    bool Fullscreen { get; set; }

    void SetCursorVisible(bool visible);

    void Quit();
}
