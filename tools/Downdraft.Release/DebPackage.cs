using System.Globalization;

namespace Downdraft.Release;

/// <summary>
/// The Debian package: the program in /opt/downdraft, /usr/bin/downdraft pointing at it, the menu
/// entry and the hicolor icons under /usr/share, the licences as the package's copyright file. No
/// maintainer scripts: the icon and menu caches are refreshed by the triggers of the packages
/// that own them, and every file the package installs is in its list, so removing it leaves none.
/// </summary>
public static class DebPackage
{
    public const string Name = "downdraft";
    public const string InstallFolder = "opt/downdraft";

    public static void Build(string program, string icons, string notices, string version, string stage, string deb)
    {
        if (!ExternalTool.Exists("dpkg-deb"))
        {
            throw new ReleaseException("dpkg-deb is missing: install dpkg-dev (Debian) to build the .deb");
        }

        if (Directory.Exists(stage))
        {
            Directory.Delete(stage, recursive: true);
        }

        Staging.Copy(program, Path.Combine(stage, InstallFolder));
        var bin = Staging.Folder(stage, "usr", "bin");
        File.CreateSymbolicLink(Path.Combine(bin, Name), $"/{InstallFolder}/Downdraft.Desktop");
        Staging.Write(Path.Combine(Staging.Folder(stage, "usr", "share", "applications"), PackageTexts.DesktopFileName), PackageTexts.DesktopEntry(Name));
        Staging.Copy(Path.Combine(icons, "hicolor"), Path.Combine(stage, "usr", "share", "icons", "hicolor"));
        Staging.Write(Path.Combine(Staging.Folder(stage, "usr", "share", "doc", Name), "copyright"),
            $"Downdraft {version}\nThe game's own code, art and sounds are the Downdraft developers'.\n\n{notices}");

        var kib = Directory.EnumerateFiles(stage, "*", SearchOption.AllDirectories).Sum(f => (new FileInfo(f).Length + 1023) / 1024);
        Staging.Write(Path.Combine(Staging.Folder(stage, "DEBIAN"), "control"), string.Create(CultureInfo.InvariantCulture, $"""
            Package: {Name}
            Version: {version}
            Architecture: amd64
            Maintainer: The Downdraft developers <downdraft@example.invalid>
            Installed-Size: {kib}
            Depends: libc6, libgcc-s1, libstdc++6, libgl1
            Section: games
            Priority: optional
            Description: portrait one-finger endless arcade game
             An egg falls down an endless shaft. Hold the mouse button, a key or a pad's
             button to open its parachute and slow the fall; let go to drop past the hazards.

            """));
        Staging.SetModes(stage);
        ExternalTool.Run("dpkg-deb", ["--root-owner-group", "-Zxz", "--build", stage, deb]);
    }
}
