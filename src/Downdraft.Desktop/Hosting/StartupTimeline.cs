using System.Diagnostics;
using System.Globalization;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// Where a window run's start-up time goes: named moments, each in milliseconds since the
/// process started, printed by the frame meter beside the first frame's time.
/// </summary>
public sealed class StartupTimeline
{
    public const string FirstFrame = "first-frame";

    private readonly DateTime processStart;
    private readonly List<(string Name, double Ms)> marks = [];

    public StartupTimeline()
    {
        using var self = Process.GetCurrentProcess();
        processStart = self.StartTime;
    }

    /// <summary>
    /// Notes that <paramref name="name"/> is done now, from any thread (start-up runs on several);
    /// after the first frame's mark, nothing more is noted.
    /// </summary>
    public void Mark(string name)
    {
        lock (marks)
        {
            if (marks.Count > 0 && marks[^1].Name == FirstFrame)
            {
                return;
            }

            marks.Add((name, (DateTime.Now - processStart).TotalMilliseconds));
        }
    }

    /// <summary>The moments on one line, in the order they were noted: "startup-ms name ms name ms ...".</summary>
    public string Line()
    {
        lock (marks)
        {
            return "startup-ms" + string.Concat(marks.Select(m => string.Create(CultureInfo.InvariantCulture, $" {m.Name} {m.Ms:F1}")));
        }
    }
}
