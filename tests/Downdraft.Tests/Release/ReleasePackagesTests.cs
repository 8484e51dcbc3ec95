/*
 * Checks what a player finds in each download, drawing on the packages that one ReleasePackages
 * object builds and unpacks. The Linux program is run from its unpacked folder and its output
 * compared with that of the build the other tests start, while the Windows and macOS zips are only
 * read. Each test first skips when no packages could be built, then writes into a folder of its
 * own from NewFolder, because the unpacked trees are shared between tests. Program maps a package
 * name to its executable, and AssertNoticesCover compares the licence text with the program's own
 * dependency list.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Downdraft.ContentTool.Icon;
using Downdraft.Release;
using Downdraft.Tests.Desktop;

namespace Downdraft.Tests.Release;

/// <summary>
/// The packages a player downloads, opened as a player's system opens them: the Linux ones run
/// headless from where they unpack, exactly as the build the tests use does (the trimmed program
/// must dump and trace the same); the Windows and macOS ones are checked for what they hold.
/// </summary>
[Collection("Release")]
public sealed class ReleasePackagesTests(ReleasePackages release)
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the commands start at column
    /// zero. The fixed seed is what lets two runs of the script give equal dumps, and the closing
    /// dump puts the result on standard output, where the tests read it.
    /// </summary>
    private const string Smoke = """
        seed 42
        await GAME_INITIALIZED
        wait 1
        press
        frames 2
        release
        await GAME_START 5
        await HAZARD_HIT 60
        dump Canvas
        """;

    public static TheoryData<string> LinuxPackages => ["tar", "deb"];

    /// <summary>
    /// Two separate proofs are needed: the trace shows that a round started, and the dump, equal to
    /// the reference run's, shows that the packaged program ended in the same state.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinuxPackages))]
    public async Task The_linux_program_runs_from_its_package_as_the_untrimmed_build_does(string package)
    {
        // Skipping throws, so nothing below runs without packages; the fallback text only
        // satisfies the non-null parameter.
        Assert.SkipWhen(release.WhyNot is not null, release.WhyNot ?? "");
        var program = Program(package);
        var folder = release.NewFolder("smoke-" + package);
        var script = Path.Combine(folder, "smoke.txt");
        File.WriteAllText(script, Smoke);
        var trace = Path.Combine(folder, "trace.jsonl");

        // The data folder lies inside the test's own folder, which keeps the player's data out of
        // the run and lets the log be read back below.
        var (code, dump, errors) = ReleasePackages.Run(program, "--headless", "--script", script, "--data-dir", Path.Combine(folder, "data"), "--trace", trace);

        Assert.True(code == 0, $"exit code {code}: {errors}");
        Assert.Contains(File.ReadLines(trace), l => l.Contains("\"event\":\"GAME_START\"", StringComparison.Ordinal));
        // The reference gets the same script but a data folder of its own, so nothing the first
        // run saved can influence it. One line is read from it, so the packaged program's dump
        // must be a single line too.
        using var reference = DesktopProcess.Start(["--headless", "--script", script, "--data-dir", Path.Combine(folder, "reference")]);
        var referenceDump = await reference.NextLine();
        Assert.Equal(referenceDump, dump.Trim());
        Assert.Equal($"downdraft {ReleasePackages.Version}", ReleasePackages.Run(program, "--version").Output.Trim());
        // Splitting once at the first "] " drops the prefix of the log line, so "[prefix]
        // downdraft 9.8.7 (linux-x64" is compared from "downdraft" on.
        Assert.StartsWith($"downdraft {ReleasePackages.Version} (linux-x64", File.ReadLines(Path.Combine(folder, "data", "downdraft.log")).First().Split("] ", 2)[1]);
    }

    [Theory]
    [MemberData(nameof(LinuxPackages))]
    public void The_linux_packages_hold_a_valid_menu_entry_the_icons_and_the_notices(string package)
    {
        Assert.SkipWhen(release.WhyNot is not null, release.WhyNot ?? "");
        var (desktop, icons, notices) = package == "tar"
            ? (Path.Combine(release.Tar, "downdraft.desktop"), Path.Combine(release.Tar, "icons", "hicolor"), Path.Combine(release.Tar, ThirdPartyNotices.FileName))
            : (Path.Combine(release.Deb, "usr", "share", "applications", "downdraft.desktop"), Path.Combine(release.Deb, "usr", "share", "icons", "hicolor"), Path.Combine(release.Deb, "usr", "share", "doc", "downdraft", "copyright"));

        foreach (var size in IconSet.HicolorSizes)
        {
            Assert.True(File.Exists(Path.Combine(icons, $"{size}x{size}", "apps", "downdraft.png")), $"no {size}x{size} icon in the {package}");
        }

        // This stands before the next skip, so icons and notices are still checked on a machine
        // without desktop-file-validate.
        AssertNoticesCover(File.ReadAllText(notices), Path.Combine(Path.GetDirectoryName(Program(package))!, "Downdraft.Desktop.deps.json"));
        Assert.SkipUnless(DesktopProcess.HasTool("desktop-file-validate"), "no desktop-file-validate: install desktop-file-utils to check the menu entry (CI does)");
        var (code, output, errors) = ReleasePackages.Run("desktop-file-validate", desktop);
        // Exit code zero is not enough: a message on standard output fails the test as well.
        Assert.True(code == 0 && output.Trim().Length == 0, output + errors);
    }

    [Fact]
    public void The_deb_installs_twice_over_itself_and_its_removal_leaves_no_file_behind()
    {
        Assert.SkipWhen(release.WhyNot is not null, release.WhyNot ?? "");
        Assert.SkipUnless(DesktopProcess.HasTool("dpkg"), "no dpkg to install the package with");
        // A private root with its own package database: nothing of the machine's is touched.
        var root = release.NewFolder("installed");
        var database = Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg")).FullName;
        // With --root, dpkg looks for its database in var/lib/dpkg below that root. The folders
        // and the two empty files make up a database in which no package is installed yet.
        foreach (var sub in new[] { "info", "updates", "triggers" })
        {
            Directory.CreateDirectory(Path.Combine(database, sub));
        }

        File.WriteAllText(Path.Combine(database, "status"), "");
        File.WriteAllText(Path.Combine(database, "available"), "");
        // These options let dpkg work as an ordinary user: the root check is waived, package
        // scripts run without chroot, which would need root, and the log is thrown away instead of
        // going to the system's.
        string[] dpkg = [$"--root={root}", "--force-not-root", "--force-script-chrootless", "--log=/dev/null"];
        var deb = release.Package(ReleaseBuild.DebName(ReleasePackages.Version));
        var installedFiles = 0;
        for (var time = 1; time <= 2; time++)
        {
            // The empty database knows none of the packages this one depends on, so without
            // --force-depends the install would be refused.
            var (code, output, errors) = ReleasePackages.Run("dpkg", [.. dpkg, "--force-depends", "-i", deb]);
            Assert.True(code == 0, $"install {time}: {output}{errors}");
            var files = Directory.GetFileSystemEntries(Path.Combine(root, "opt", "downdraft"), "*", SearchOption.AllDirectories).Length;
            // The first pass has nothing to compare with and only records its count; the second
            // must arrive at the same number.
            Assert.True(time == 1 || files == installedFiles, $"the second install left {files} files where the first had {installedFiles}");
            installedFiles = files;
            // LinkTarget is the text stored in the link. It names the path on a player's machine,
            // without the private root in front.
            Assert.Equal("/opt/downdraft/Downdraft.Desktop", new FileInfo(Path.Combine(root, "usr", "bin", "downdraft")).LinkTarget);
        }

        var (removed, said, problems) = ReleasePackages.Run("dpkg", [.. dpkg, "--purge", "downdraft"]);

        Assert.True(removed == 0, said + problems);
        // Only dpkg's own database may remain. "var" needs its own test because it does not start
        // with "var/lib"; folders count as entries too, so an empty usr/bin left behind would
        // fail.
        var left = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p))
            .Where(p => !p.StartsWith(Path.Combine("var", "lib"), StringComparison.Ordinal) && p != "var")
            .ToList();
        Assert.Empty(left);
    }

    [Fact]
    public void The_windows_zip_holds_the_program_with_the_games_icon_and_version()
    {
        Assert.SkipWhen(release.WhyNot is not null, release.WhyNot ?? "");
        using var zip = ZipFile.OpenRead(release.Package(ReleaseBuild.ZipName(ReleasePackages.Version, ReleaseTarget.Windows)));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();
        foreach (var file in new[] { "Downdraft.Desktop.exe", "Downdraft.Desktop.dll", "SDL2.dll", "openal.dll", "libSkiaSharp.dll", "assets/art/egg.svg", "assets/icon/downdraft.svg", "INSTALL.txt", ThirdPartyNotices.FileName })
        {
            Assert.Contains("Downdraft/" + file, names);
        }

        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal));
        // The resource reader takes the whole program as bytes, so the entry is unpacked into
        // memory first.
        using var exe = new MemoryStream();
        using (var stream = zip.GetEntry("Downdraft/Downdraft.Desktop.exe")!.Open())
        {
            stream.CopyTo(exe);
        }

        var resources = PeResources.Read(exe.ToArray());
        var group = Assert.Single(resources, r => r.Type == PeResources.GroupIcon).Data;
        // An icon group starts with three 16-bit numbers, the third being the image count,
        // followed by 14-byte entries: the first at offset 6, the second at 20.
        var count = BitConverter.ToUInt16(group, 4);
        Assert.Equal(IconSet.IcoSizes.Count, count);
        for (var i = 0; i < count; i++)
        {
            // Each entry names its size and the id of the image it is.
            var entry = group.AsSpan(6 + (14 * i), 14);
            // The width is a single byte, which cannot hold 256, so the format writes that size as
            // 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var id = BitConverter.ToUInt16(entry[12..]);
            var image = Assert.Single(resources, r => r.Type == PeResources.Icon && r.Id == id);
            // The entry's own byte count must match the image it points to, and the next line also
            // fixes the order of the sizes to that of IcoSizes.
            Assert.Equal(BitConverter.ToInt32(entry[8..]), image.Data.Length);
            Assert.Equal(IconSet.IcoSizes[i], size);
        }

        // Version strings are stored as UTF-16, so decoding the whole block leaves them searchable
        // among the binary fields.
        var version = Encoding.Unicode.GetString(Assert.Single(resources, r => r.Type == PeResources.Version).Data);
        // Each value follows its key after the padding to a 32-bit boundary.
        Assert.Matches("ProductName\0+Downdraft\0", version);
        // The version must end at a NUL or a plus sign, so "9.8.7" and "9.8.7+suffix" pass but
        // "9.8.70" does not. Escaping keeps its dots from matching other characters.
        Assert.Matches($"ProductVersion\0+{Regex.Escape(ReleasePackages.Version)}[\0+]", version);
    }

    [Fact]
    public void The_macos_zip_holds_an_app_bundle_whose_program_is_executable()
    {
        Assert.SkipWhen(release.WhyNot is not null, release.WhyNot ?? "");
        using var zip = ZipFile.OpenRead(release.Package(ReleaseBuild.ZipName(ReleasePackages.Version, ReleaseTarget.MacOs)));
        // ToDictionary throws on a repeated key, so a path stored twice in the zip fails here.
        var entries = zip.Entries.ToDictionary(e => e.FullName);
        foreach (var file in new[] { "Contents/Info.plist", "Contents/MacOS/Downdraft.Desktop", "Contents/MacOS/libSDL2-2.0.0.dylib", "Contents/MacOS/libopenal.dylib", "Contents/Resources/downdraft.icns", "Contents/Resources/assets/art/egg.svg", "Contents/Resources/" + ThirdPartyNotices.FileName })
        {
            Assert.True(entries.ContainsKey("Downdraft.app/" + file), "the bundle has no " + file);
        }

        Assert.DoesNotContain(entries.Keys, n => n.StartsWith("Downdraft.app/Contents/MacOS/assets/", StringComparison.Ordinal));
        Assert.Contains("INSTALL.txt", entries.Keys);
        // The upper 16 bits hold the Unix mode, and 0x1FF keeps its nine permission bits. 0x49 is
        // octal 111, execute for owner, group and others: 755 passes, 644 leaves 0.
        var mode = (entries["Downdraft.app/Contents/MacOS/Downdraft.Desktop"].ExternalAttributes >> 16) & 0x1FF;
        Assert.True((mode & 0x49) == 0x49, $"the program's mode is {Convert.ToString(mode, 8)}: not executable for all");

        using var plist = entries["Downdraft.app/Contents/Info.plist"].Open();
        var dict = XDocument.Load(plist).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, string>();
        // A plist dictionary alternates key and value elements, hence the step of two. A string
        // gives its text, while a value such as <true/> has none, so its element name is stored
        // instead.
        for (var i = 0; i + 1 < dict.Count; i += 2)
        {
            keys[dict[i].Value] = dict[i + 1].Name.LocalName == "string" ? dict[i + 1].Value : dict[i + 1].Name.LocalName;
        }

        Assert.Equal("Downdraft.Desktop", keys["CFBundleExecutable"]);
        Assert.Equal("downdraft.icns", keys["CFBundleIconFile"]);
        Assert.Equal("APPL", keys["CFBundlePackageType"]);
        Assert.Equal(ReleasePackages.Version, keys["CFBundleShortVersionString"]);
        Assert.Equal("true", keys["NSHighResolutionCapable"]);
        Assert.False(string.IsNullOrEmpty(keys["CFBundleIdentifier"]));
    }

    [Fact]
    public void A_program_in_an_app_bundle_finds_its_assets_in_the_bundles_resources()
    {
        Assert.SkipWhen(release.WhyNot is not null, release.WhyNot ?? "");
        // The Linux program laid out as the macOS bundle lays out its own: assets beside it are gone.
        var contents = Path.Combine(release.NewFolder("bundle"), "Downdraft.app", "Contents");
        // The unpacked tar is shared with other tests, so the assets are moved out of a copy.
        Staging.Copy(release.Tar, Path.Combine(contents, "MacOS"));
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        // The move needs an existing parent and a target that does not exist yet, so Resources is
        // created first and its assets folder is not.
        Directory.Move(Path.Combine(contents, "MacOS", "assets"), Path.Combine(contents, "Resources", "assets"));
        // Two levels above Contents is the test's own folder, so the script and the data stay
        // outside the bundle.
        var script = Path.Combine(contents, "..", "..", "smoke.txt");
        File.WriteAllText(script, Smoke);

        var (code, dump, errors) = ReleasePackages.Run(Path.Combine(contents, "MacOS", "Downdraft.Desktop"), "--headless", "--script", script, "--data-dir", Path.Combine(contents, "..", "..", "data"));

        Assert.True(code == 0, $"exit code {code}: {errors}");
        // An opening brace is enough here: it shows that the program got as far as its dump with
        // the assets in their new place.
        Assert.StartsWith("{", dump.Trim());
    }

    [Fact]
    public void Every_package_is_under_100_MB()
    {
        Assert.SkipWhen(release.WhyNot is not null, release.WhyNot ?? "");
        // The count comes first because a check over an empty list would pass. The limit below is
        // 104,857,600 bytes, and a package of exactly that size fails.
        Assert.Equal(4, release.Built.Count);
        Assert.All(release.Built, p => Assert.True(p.Bytes < 100L * 1024 * 1024, $"{p.Path} is {p.Bytes} bytes"));
    }

    private string Program(string package) =>
        package == "tar" ? Path.Combine(release.Tar, "Downdraft.Desktop") : Path.Combine(release.Deb, "opt", "downdraft", "Downdraft.Desktop");

    /// <summary>The notices name every package the program's deps.json says it carries, and the parts no package lists.</summary>
    private static void AssertNoticesCover(string notices, string depsJson)
    {
        // A library key has the form "Name/1.2.3" and is looked up in the notices as "Name 1.2.3",
        // so a notice for another version does not count. Libraries of another type, such as
        // projects, are left out.
        using var deps = JsonDocument.Parse(File.ReadAllBytes(depsJson));
        var packages = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Where(l => l.Value.GetProperty("type").GetString() == "package")
            .Select(l => l.Name.Replace('/', ' '))
            .ToList();
        // Without this, a dependency list with no packages would pass the next check unseen.
        Assert.NotEmpty(packages);
        Assert.All(packages, p => Assert.Contains(p, notices));
        foreach (var part in new[] { "OpenAL Soft", "GNU LESSER GENERAL PUBLIC LICENSE", "Source offer", ".NET runtime", "SIL OPEN FONT LICENSE", "Sam Lantinga", "Permission is hereby granted" })
        {
            Assert.Contains(part, notices, StringComparison.OrdinalIgnoreCase);
        }
    }
}
