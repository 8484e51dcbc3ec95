/*
 * Holds the texts that go into the packages, as templates filled with a version or a command name.
 * ReleaseBuild writes the install guides, and both it and DebPackage write the desktop entry, so
 * the archive and the installed package share one template. The guides spell out file, folder and
 * bundle names that are defined elsewhere, so renaming one of those means editing the text here
 * too.
 */
namespace Downdraft.Release;

/// <summary>The short texts the packages carry: the menu entry and each system's INSTALL.</summary>
public static class PackageTexts
{
    /// <summary>
    /// LinuxInstall repeats this name in its copy command, so the two change together.
    /// </summary>
    public const string DesktopFileName = "downdraft.desktop";

    /// <summary>
    /// The exec value is a bare command looked up on the PATH: the /usr/bin link in the Debian
    /// package, or the ~/.local/bin link that LinuxInstall has the player make. The icon is a theme
    /// name too, found through the hicolor folders.
    /// </summary>
    public static string DesktopEntry(string exec) => $"""
        [Desktop Entry]
        Type=Application
        Name=Downdraft
        GenericName=Arcade game
        Comment=Guide a falling egg down an endless shaft, with one finger
        Exec={exec}
        Icon=downdraft
        Terminal=false
        Categories=Game;ArcadeGame;
        Keywords=egg;parachute;arcade;endless;
        StartupWMClass=Downdraft.Desktop

        """;

    /// <summary>
    /// The commands run inside the unpacked folder and rely on what ReleaseBuild stages there:
    /// downdraft.desktop at the top and the icons under icons/hicolor. The .deb name must agree
    /// with ReleaseBuild.DebName.
    /// </summary>
    public static string LinuxInstall(string version) => $"""
        Downdraft {version} for Linux (x86-64)
        ======================================

        Play without installing: run ./Downdraft.Desktop in this folder.

        Install for yourself, with a menu entry (no root needed):

            mkdir -p ~/.local/opt ~/.local/bin ~/.local/share/applications ~/.local/share/icons
            cp -r . ~/.local/opt/downdraft
            ln -sf ~/.local/opt/downdraft/Downdraft.Desktop ~/.local/bin/downdraft
            cp downdraft.desktop ~/.local/share/applications/
            cp -r icons/hicolor ~/.local/share/icons/

        The menu entry starts "downdraft", so ~/.local/bin must be on your PATH (it is on most
        systems once it exists; log in again if the entry does not start). To remove the game,
        delete those files again. Your records and settings are kept in ~/.local/share/downdraft.

        On Debian, Ubuntu and their relatives, the .deb package does all of this for every user:
        sudo apt install ./downdraft_{version}_amd64.deb

        The game needs OpenGL (any desktop's graphics driver) and plays silently without a sound
        device. The licences of the software it includes are in THIRD-PARTY-NOTICES.txt.

        """;

    /// <summary>
    /// ReleaseBuild converts this text to CRLF line ends before writing it, so the template needs
    /// no care for them.
    /// </summary>
    public static string WindowsInstall(string version) => $"""
        Downdraft {version} for Windows (x64)
        =====================================

        Unpack the whole folder anywhere (for example into your Documents) and run
        Downdraft.Desktop.exe. Nothing is installed; to remove the game, delete the folder.
        Your records and settings are kept in %LOCALAPPDATA%\downdraft.

        The program is not signed, so Windows may warn that it comes from an unknown publisher
        the first time: choose "More info", then "Run anyway".

        The licences of the software it includes are in THIRD-PARTY-NOTICES.txt.

        """;

    /// <summary>
    /// The first step expects the bundle at the top of the zip, with this text beside it, as
    /// ReleaseBuild packs them.
    /// </summary>
    public static string MacInstall(string version) => $"""
        Downdraft {version} for macOS (Apple silicon)
        =============================================

        Drag Downdraft.app into your Applications folder.

        The app is not notarized, so macOS refuses to open it the first time with a double-click.
        Open it once this way, and it opens normally from then on:
          - In Finder, Control-click (or right-click) Downdraft.app and choose Open, then Open
            again in the dialog; or
          - after a refused start, open System Settings > Privacy & Security and choose
            "Open Anyway" next to the message about Downdraft; or
          - in Terminal: xattr -dr com.apple.quarantine /Applications/Downdraft.app

        Your records and settings are kept in ~/Library/Application Support/downdraft.
        The licences of the software it includes are in THIRD-PARTY-NOTICES.txt.

        """;
}
