/*
 * Gathers licence texts into one StringBuilder, which Write creates and hands to each section
 * along with a dictionary of the texts already written. Sections follow a set order: packages by
 * name, the .NET runtime, then the fonts. The input is the restore's project.assets.json, the
 * restored package folders and the publish's deps.json, so the publish for the target must have
 * run first. A package without a usable licence text stops the run with a ReleaseException.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Downdraft.Release;

/// <summary>
/// THIRD-PARTY-NOTICES for one system's program, made from what the publish carried, so it
/// cannot fall behind the packages: every package of the restore's target for that runtime
/// (project.assets.json) that puts a file into the program, with its copyright and each licence
/// text, then the .NET runtime, OpenAL Soft's LGPL with the offer of its source, and the font's
/// licence. A text that several packages share is written once and named after that.
/// </summary>
public sealed class ThirdPartyNotices(string root)
{
    public const string FileName = "THIRD-PARTY-NOTICES.txt";

    private const string Rule = "--------------------------------------------------------------------------------";

    // A package with no licence in its metadata at all; what its own project says of it.
    private static readonly Dictionary<string, string> Unlisted = new(StringComparer.OrdinalIgnoreCase)
    {
        ["StbTrueTypeSharp"] = "Public domain: the project, a C# port of the public-domain stb_truetype.h, gives its licence as \"Public Domain\".",
    };

    /// <summary>
    /// Compared as prefixes without regard to case, so LICENSE.txt, License.md and COPYING all
    /// match.
    /// </summary>
    private static readonly string[] LicenceFileStems = ["license", "licence", "copying", "third-party-notices", "thirdpartynotices"];

    /// <summary>
    /// Returns the finished text and saves nothing; the caller puts it on disk. The publish folder
    /// is needed only for the .NET runtime's version, as the package list comes from the restore
    /// under root.
    /// </summary>
    public string Write(ReleaseTarget target, string publishFolder)
    {
        var text = new StringBuilder();
        // Maps the hash of each text written so far to the name it was first given. One dictionary
        // serves the whole run, so sharing is found across packages, runtime and fonts.
        var seen = new Dictionary<string, string>();
        text.AppendLine("Downdraft includes the following third-party software. Each is distributed under its own licence, given in full below.");
        text.AppendLine();

        using var assets = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, "src", "Downdraft.Desktop", "obj", "project.assets.json")));
        // The property names under packageFolders are the folder paths themselves. Only the first
        // is used, so the packages and the runtime pack are looked up there.
        var packageFolder = assets.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
        // For Windows this gives net10.0/win-x64. The framework part is fixed here and has to
        // change together with the game's target framework.
        var targetKey = "net10.0/" + target.RuntimeId;
        if (!assets.RootElement.GetProperty("targets").TryGetProperty(targetKey, out var graph))
        {
            throw new ReleaseException($"project.assets.json has no {targetKey} target: the publish for {target.RuntimeId} did not restore it");
        }

        var libraries = assets.RootElement.GetProperty("libraries");
        // Sorting keeps the output steady between runs and also settles which package shows a
        // shared text in full: the first by name.
        foreach (var package in graph.EnumerateObject().OrderBy(p => p.Name, StringComparer.OrdinalIgnoreCase))
        {
            // The graph lists referenced projects beside packages; those have another type and are
            // passed over.
            if (package.Value.GetProperty("type").GetString() != "package" || !Carried(package.Value))
            {
                continue;
            }

            // The graph says what a package contributes, while the libraries section holds its
            // path relative to the package folder.
            var folder = Path.Combine(packageFolder, libraries.GetProperty(package.Name).GetProperty("path").GetString()!);
            WritePackage(text, seen, package.Name, folder);
        }

        WriteRuntime(text, seen, target, packageFolder, publishFolder);
        WriteFont(text, seen);
        return text.ToString();
    }

    /// <summary>Whether the package puts any file into the program (build-only and reference-only packages do not).</summary>
    private static bool Carried(JsonElement package)
    {
        // Compile assets are left out of this list because they are only referenced during the
        // build. An entry ending in /_._ is NuGet's marker for an empty folder, so a package
        // listing only lib/net10.0/_._ does not count as carried.
        foreach (var kind in new[] { "runtime", "native", "runtimeTargets", "resource" })
        {
            if (package.TryGetProperty(kind, out var files) && files.EnumerateObject().Any(f => !f.Name.EndsWith("/_._", StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    private void WritePackage(StringBuilder text, Dictionary<string, string> seen, string nameAndVersion, string folder)
    {
        var name = nameAndVersion.Split('/')[0];
        var nuspec = Directory.EnumerateFiles(folder, "*.nuspec").FirstOrDefault()
            ?? throw new ReleaseException($"{folder}: the package {nameAndVersion} has no .nuspec");
        // Elements are matched by local name because the .nuspec XML namespace differs between
        // schema versions.
        var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string field) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == field)?.Value.Trim();
        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");

        Heading(text, nameAndVersion.Replace('/', ' '));
        if (Field("description") is { Length: > 0 } description)
        {
            text.AppendLine(description.Split('\n')[0].Trim());
        }

        text.AppendLine("Copyright: " + (Field("copyright") is { Length: > 0 } copyright ? copyright : "its authors, " + Field("authors")));
        // Looks only in the package's top folder, and sorts because the file system promises no
        // order.
        var files = Directory.EnumerateFiles(folder)
            .Where(f => LicenceFileStems.Any(s => Path.GetFileName(f).StartsWith(s, StringComparison.OrdinalIgnoreCase)))
            .Order(StringComparer.Ordinal)
            .ToList();
        if (licence?.Attribute("type")?.Value == "expression")
        {
            text.AppendLine("Licence: " + licence.Value);
        }

        text.AppendLine();
        if (files.Count > 0)
        {
            foreach (var file in files)
            {
                Body(text, seen, $"{name}: {Path.GetFileName(file)}", File.ReadAllText(file));
            }
        }
        else if (licence?.Attribute("type")?.Value == "expression")
        {
            foreach (var id in Chosen(licence.Value, nameAndVersion))
            {
                Body(text, seen, $"the {id} licence", LicenceText(id, nameAndVersion));
            }
        }
        else if (Unlisted.TryGetValue(name, out var statement))
        {
            text.AppendLine(statement);
            text.AppendLine();
        }
        else
        {
            throw new ReleaseException($"{nameAndVersion} has no licence file and names no licence; add what its project says to {nameof(ThirdPartyNotices)}");
        }

        // Added after the package's own licence, because the library inside it has separate terms.
        if (name.Equals("MonoGame.Library.OpenAL", StringComparison.OrdinalIgnoreCase))
        {
            WriteOpenAlSoft(text, seen, nameAndVersion.Split('/')[1]);
        }
    }

    /// <summary>The licences an SPDX expression asks for: all of an AND, the first known of an OR.</summary>
    private IEnumerable<string> Chosen(string expression, string package)
    {
        // Expects an AND of ORs. "(MIT OR Apache-2.0) AND Zlib" splits into "(MIT OR Apache-2.0)"
        // and "Zlib"; the brackets are trimmed, and one licence is returned from each part.
        foreach (var all in expression.Split(" AND ", StringSplitOptions.TrimEntries))
        {
            var choices = all.Trim('(', ')').Split(" OR ", StringSplitOptions.TrimEntries);
            // Known means a text file for the id exists, so the left-most choice with a file is
            // taken. This runs as the caller enumerates, so the exception is raised inside
            // WritePackage's loop.
            yield return choices.FirstOrDefault(c => File.Exists(LicencePath(c)))
                ?? throw new ReleaseException($"{package}: no text for the licence '{all}'; add it as Licences/{choices[0]}.txt");
        }
    }

    /// <summary>
    /// These texts are read from beside the release program, not from the repository root.
    /// </summary>
    private static string LicencePath(string id) => Path.Combine(AppContext.BaseDirectory, "Licences", id + ".txt");

    private static string LicenceText(string id, string package) =>
        File.Exists(LicencePath(id)) ? File.ReadAllText(LicencePath(id)) : throw new ReleaseException($"{package}: no text for the licence '{id}'");

    private static void WriteOpenAlSoft(StringBuilder text, Dictionary<string, string> seen, string packageVersion)
    {
        const string lgpl = "/usr/share/common-licenses/LGPL-2.1";
        var upstream = string.Join('.', packageVersion.Split('.').Take(3));
        Heading(text, $"OpenAL Soft {upstream} (the sound library inside MonoGame.Library.OpenAL {packageVersion})");
        text.AppendLine($"""
            OpenAL Soft is free software under the GNU Lesser General Public License, version 2
            or (at your option) any later version; its text follows. It is used as the unmodified
            shared library (libopenal, openal.dll) that MonoGame.Library.OpenAL {packageVersion} builds,
            so it can be replaced by any other build of OpenAL Soft.

            Source offer: the complete corresponding source code of OpenAL Soft {upstream} is
            published by the OpenAL Soft project (openal-soft.org, tag {upstream}). For three years
            from the date you received this game, its distributors will also give anyone who asks
            a copy of that source, on a medium customarily used for software interchange, for no
            more than the cost of making and sending it.
            """);
        text.AppendLine();
        // Checked whatever the target, so notices for Windows or macOS also need a build system
        // that has this path.
        if (!File.Exists(lgpl))
        {
            throw new ReleaseException($"{lgpl} is missing: the LGPL's text comes from the system's common licences (Debian's base-files)");
        }

        Body(text, seen, "the GNU Lesser General Public License 2.1", File.ReadAllText(lgpl));
    }

    private static void WriteRuntime(StringBuilder text, Dictionary<string, string> seen, ReleaseTarget target, string packageFolder, string publishFolder)
    {
        using var deps = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(publishFolder, "Downdraft.Desktop.deps.json")));
        // A self-contained publish lists its runtime as a library named with this prefix, then the
        // runtime id, a slash and the version. Reading it here names the runtime that was shipped,
        // not the one running this tool.
        var runtime = deps.RootElement.GetProperty("libraries").EnumerateObject()
            .Select(l => l.Name)
            .FirstOrDefault(n => n.StartsWith("runtimepack.Microsoft.NETCore.App.Runtime.", StringComparison.Ordinal))
            ?? throw new ReleaseException("the publish's deps.json names no .NET runtime pack: was it self-contained?");
        var version = runtime.Split('/')[1];
        // NuGet keeps restored packages under lower-case names, hence the spelling here, which
        // matters on case-sensitive file systems.
        var folder = Path.Combine(packageFolder, $"microsoft.netcore.app.runtime.{target.RuntimeId}", version);
        Heading(text, $".NET runtime {version} ({target.RuntimeId})");
        text.AppendLine("Copyright: .NET Foundation and Contributors");
        text.AppendLine("Licence: MIT, with the notices of the software it includes");
        text.AppendLine();
        foreach (var file in new[] { "LICENSE.TXT", "THIRD-PARTY-NOTICES.TXT" })
        {
            var path = Path.Combine(folder, file);
            Body(text, seen, $".NET runtime: {file}", File.Exists(path) ? File.ReadAllText(path) : throw new ReleaseException($"{path} is missing"));
        }
    }

    private void WriteFont(StringBuilder text, Dictionary<string, string> seen)
    {
        var fonts = Path.Combine(root, "assets", "fonts");
        // Each matching licence file gets its own section; if none matches, nothing is written.
        foreach (var licence in Directory.EnumerateFiles(fonts, "*OFL*.txt").Order(StringComparer.Ordinal))
        {
            // Sample-OFL.txt gives the family name Sample.
            var family = Path.GetFileNameWithoutExtension(licence).Replace("-OFL", "", StringComparison.Ordinal);
            Heading(text, $"The {family} font (assets/fonts)");
            text.AppendLine("Licence: SIL Open Font License 1.1");
            text.AppendLine();
            Body(text, seen, $"{family}: {Path.GetFileName(licence)}", File.ReadAllText(licence));
        }
    }

    private static void Heading(StringBuilder text, string title)
    {
        text.AppendLine(Rule);
        text.AppendLine(title);
        text.AppendLine(Rule);
    }

    /// <summary>A licence text, or a pointer to where the same text was already written.</summary>
    private static void Body(StringBuilder text, Dictionary<string, string> seen, string name, string body)
    {
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(body.ReplaceLineEndings("\n").Trim())));
        if (seen.TryGetValue(key, out var first))
        {
            text.AppendLine($"[{name}: the same text as {first}, above.]");
        }
        else
        {
            // Only the first name is kept, so later pointers all lead to the place where the full
            // text stands.
            seen[key] = name;
            // Leading spaces are kept here, though the key ignores them, so a centred title keeps
            // its place.
            text.AppendLine(body.ReplaceLineEndings("\n").TrimEnd());
        }

        text.AppendLine();
    }
}
