/*
 * Runs PathChecks over tables of paths; a null result means the path is accepted, and any other
 * result is the message for the user. DataDirProblem judges the data folder itself, and
 * OutputProblem judges an output file against that folder. Paths are built under a TempFolder, and
 * xunit makes a new instance of the class for each case, so cases do not share files.
 */
using Downdraft.Desktop.CommandLine;

namespace Downdraft.Tests.Desktop;

/// <summary>
/// The command line's paths, checked against the disk before anything is made: a data folder
/// that cannot be one, and outputs aimed at the data folder's own files.
/// </summary>
public sealed class PathChecksTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    public static TheoryData<string, string?> DataDirs => new()
    {
        // the folder given (FILE stands for a regular file, TEMP for the test's folder), the fault or null
        { "", "a blank name is not a folder" },
        { " ", "a blank name is not a folder" },
        { "\t", "a blank name is not a folder" },
        { "TEMP/a\0b", "is not a path this system can use" },
        { "FILE", "' is a file, not a folder" },
        { "FILE/data", "' is a file, so '" },
        { "FILE/deeper/data", "' is a file, so '" },
        { "TEMP", null },
        { "TEMP/new/deeper", null },
        { "TEMP/ spaced name ", null },
    };

    [Theory]
    [MemberData(nameof(DataDirs))]
    public void A_data_folder_that_cannot_be_one_is_refused(string given, string? fault)
    {
        temp.Write("file", "not a folder");
        // Swaps the markers for real paths, so FILE/data becomes a folder below a regular file.
        // The match is case-sensitive.
        var folder = given.Replace("FILE", temp.File("file"), StringComparison.Ordinal).Replace("TEMP", temp.Path, StringComparison.Ordinal);

        var problem = PathChecks.DataDirProblem(folder);

        if (fault is null)
        {
            Assert.Null(problem);
        }
        else
        {
            // The table holds only a fragment, because the quoted path in front of it depends on
            // the temp folder.
            Assert.Contains(fault, problem, StringComparison.Ordinal);
        }

        // Holds for accepted paths too: TEMP/new/deeper passes and must still leave no folder
        // behind.
        Assert.False(Directory.Exists(temp.File("new")), "a check made a folder");
    }

    /// <summary>
    /// The refused names include side files of settings.json, while settings.jsonl and
    /// my-settings.json show that a loose prefix or suffix match would be wrong. The last row has a
    /// protected name but lies outside the data folder.
    /// </summary>
    public static TheoryData<string, bool> Outputs => new()
    {
        // the output's path inside the data folder, whether it is refused
        { "settings.json", true },
        { "settings.json.bak", true },
        { "settings.json.tmp", true },
        { "settings.json.corrupt-20261224-101010", true },
        { "host-preferences.json", true },
        { "records.json", true },
        { "replays/best.replay", true },
        { "downdraft.log", true },
        { "downdraft.previous.log", true },
        { "downdraft.lock", true },
        { "trace.jsonl", false },
        { "settings.jsonl", false },
        { "my-settings.json", false },
        { "../settings.json", false },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void An_output_on_one_of_the_data_folders_files_is_refused(string name, bool refused)
    {
        // The folder is not created here, so the answer has to come from the paths alone.
        var data = temp.File("data");

        var problem = PathChecks.OutputProblem(Path.Combine(data, name), "trace", data);

        Assert.Equal(refused, problem is not null);
        if (refused)
        {
            Assert.EndsWith("is one of the data folder's own files; write the trace somewhere else", problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_link_to_a_data_file_is_that_data_file()
    {
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        temp.Write("data/settings.json", "{}");
        var link = temp.File("elsewhere.json");
        // The link has an unrelated name outside the data folder, so it can be refused only by
        // following it to its target.
        File.CreateSymbolicLink(link, Path.Combine(data, "settings.json"));

        Assert.NotNull(PathChecks.OutputProblem(link, "recording", data));
        Assert.Null(PathChecks.OutputProblem(temp.File("plain.json"), "recording", data));
    }
}
