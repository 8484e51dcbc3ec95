using Downdraft.Platform;

namespace Downdraft.Tests;

/// <summary>Lets a test write <c>Log.Capture()</c>, as if the log itself offered it; the game has no use for it.</summary>
public static class LogCaptures
{
    extension(Log)
    {
        /// <summary>Collects every line written while the result is alive.</summary>
        public static LogCapture Capture() => new();
    }
}
