/*
 * Builds the requested packages in one pass. Run writes the icons, then publishes each target,
 * collects its notices and loops over Pack, which stages the folders and yields the path of each
 * finished archive. Intermediate files live under Work, inside the output folder, and the archives
 * land beside it. The order matters: the Windows publish takes its .ico from the icon step, and
 * the notices step is given the published program.
 */
using System.IO.Compression;
using Downdraft.ContentTool.Icon;

namespace Downdraft.Release;

/// <summary>
/// Makes the release: the icon's files once, then for each system a trimmed self-contained
/// publish, its notices and its packages, all in the output folder. Work files go to a folder
/// beside them that is removed at the end.
/// </summary>
public sealed class ReleaseBuild(string root, ReleaseOptions options, TextWriter progress)
{
    /// <summary>
    /// Made absolute because Publisher runs dotnet with the repository root as its working folder,
    /// where a relative path would mean another place.
    /// </summary>
    private readonly string output = Path.GetFullPath(options.OutputFolder);

    private string Work => Path.Combine(output, ".work");

    public static string TarName(string version) => $"downdraft-{version}-linux-x64.tar.gz";

    public static string DebName(string version) => $"{DebPackage.Name}_{version}_amd64.deb";

    public static string ZipName(string version, ReleaseTarget target) => $"downdraft-{version}-{target.PackageSuffix}.zip";

    public IReadOnlyList<BuiltPackage> Run()
    {
        Directory.CreateDirectory(output);
        // The deletion at the end is reached only on success, so a failed run leaves its work
        // folder behind. Clearing it here keeps stale files out of the new packages.
        if (Directory.Exists(Work))
        {
            Directory.Delete(Work, recursive: true);
        }

        var icons = Path.Combine(Work, "icon");
        new IconSet(Path.Combine(root, "assets", "icon", IconSet.Name + ".svg")).Write(icons);
        var publisher = new Publisher(root, options.Version);
        var built = new List<BuiltPackage>();
        foreach (var target in options.Targets)
        {
            progress.WriteLine($"publishing for {target.RuntimeId}");
            var program = Path.Combine(Work, "publish-" + target.RuntimeId);
            publisher.Publish(target, program, target == ReleaseTarget.Windows ? Path.Combine(icons, IconSet.Name + ".ico") : null);
            var notices = new ThirdPartyNotices(root).Write(target, program);
            // Pack is an iterator, so its body advances as this loop asks for more. Each archive
            // is closed before its path is yielded, which lets its length be read here, and the
            // .deb is started only after the tarball is recorded.
            foreach (var package in Pack(target, program, icons, notices))
            {
                built.Add(new BuiltPackage(target, package, new FileInfo(package).Length));
            }
        }

        Directory.Delete(Work, recursive: true);
        return built;
    }

    private IEnumerable<string> Pack(ReleaseTarget target, string program, string icons, string notices)
    {
        var version = options.Version;
        if (target == ReleaseTarget.Linux)
        {
            // Archives takes the top folder's name from this one, so version 0.1.0 unpacks into
            // downdraft-0.1.0.
            var folder = Path.Combine(Work, $"downdraft-{version}");
            Staging.Copy(program, folder);
            Staging.Write(Path.Combine(folder, PackageTexts.DesktopFileName), PackageTexts.DesktopEntry("downdraft"));
            Staging.Copy(Path.Combine(icons, "hicolor"), Path.Combine(folder, "icons", "hicolor"));
            Staging.Write(Path.Combine(folder, "INSTALL.txt"), PackageTexts.LinuxInstall(version));
            Staging.Write(Path.Combine(folder, ThirdPartyNotices.FileName), notices);
            // Comes after the last staged file and before packing, because on Unix the archive
            // records the modes found on disk.
            Staging.SetModes(folder);
            var tar = Path.Combine(output, TarName(version));
            Archives.WriteTarGz(folder, tar);
            yield return tar;

            var deb = Path.Combine(output, DebName(version));
            // Starts from the published program, not the tarball's folder, so INSTALL.txt stays
            // out of the package.
            DebPackage.Build(program, icons, notices, version, Path.Combine(Work, "deb"), deb);
            yield return deb;
        }
        else if (target == ReleaseTarget.Windows)
        {
            var folder = Path.Combine(Work, "Downdraft");
            Staging.Copy(program, folder);
            Staging.Write(Path.Combine(folder, "INSTALL.txt"), PackageTexts.WindowsInstall(version).ReplaceLineEndings("\r\n"));
            Staging.Write(Path.Combine(folder, ThirdPartyNotices.FileName), notices);
            Staging.SetModes(folder);
            var zip = Path.Combine(output, ZipName(version, target));
            // WriteZip opens the archive in Create mode, which throws if the file exists, so a zip
            // from an earlier run has to go first. File.Delete does nothing when there is none.
            File.Delete(zip);
            Archives.WriteZip(zip, folder);
            yield return zip;
        }
        else
        {
            // Any target other than Linux and Windows ends up here, so a new system needs a branch
            // of its own above.
            var folder = Path.Combine(Work, "macos");
            var bundle = Path.Combine(folder, AppBundle.Name);
            AppBundle.Build(program, icons, notices, version, bundle);
            Staging.Write(Path.Combine(folder, "INSTALL.txt"), PackageTexts.MacInstall(version));
            Staging.Write(Path.Combine(folder, ThirdPartyNotices.FileName), notices);
            var zip = Path.Combine(output, ZipName(version, target));
            File.Delete(zip);
            Archives.WriteZip(zip, bundle);
            // WriteZip puts everything under a folder's name, so the files meant for the top level
            // are added afterwards to the finished zip.
            AddLooseFiles(zip, folder);
            yield return zip;
        }
    }

    /// <summary>The INSTALL and notices files at the top of the macOS zip, beside the bundle.</summary>
    private static void AddLooseFiles(string zip, string folder)
    {
        using var archive = ZipFile.Open(zip, ZipArchiveMode.Update);
        foreach (var name in new[] { "INSTALL.txt", ThirdPartyNotices.FileName })
        {
            var entry = archive.CreateEntryFromFile(Path.Combine(folder, name), name);
            // The same layout as in Archives.WriteZip: Readable is octal 644, or 0x1A4, which
            // gives 0x81A4 in the high half.
            entry.ExternalAttributes = (0x8000 | (int)Archives.Readable) << 16;
        }
    }
}
