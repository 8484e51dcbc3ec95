using Downdraft.Desktop.Audio;
using Downdraft.Desktop.Devices;
using Downdraft.Desktop.Video;

namespace Downdraft.Desktop.Hosting;

/// <summary>
/// What a window run plays, put together before the window needs it: the run, the devices it
/// plays through, and the splash clip opened with its first frame decoded (null when it cannot be).
/// </summary>
public sealed record WindowedRun(HostRun Run, DesktopAudioOutput Audio, GamepadVibration Vibration, Task<WebpClip?> Splash);
