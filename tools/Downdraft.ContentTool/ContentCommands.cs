/*
 * Turns the tool's arguments into one command, runs it and gives back the exit code: 0 for success
 * or help, 1 when files cannot be written, 2 for bad arguments. Run parses first, then hands the
 * output path to the writer for sounds, icons or the splash clip. Each writer creates the folders
 * it needs and prints a line per file. Results go to one text writer and errors to the other.
 */
using System.Globalization;
using Downdraft.ContentTool.Icon;
using Downdraft.ContentTool.Sounds;
using Downdraft.ContentTool.Splash;
using Downdraft.ContentTool.Synth;
using SkiaSharp;

namespace Downdraft.ContentTool;

/// <summary>Runs one command of the content tool and reports what it wrote.</summary>
public sealed class ContentCommands(TextWriter output, TextWriter errors)
{
    public int Run(IReadOnlyList<string> args)
    {
        ToolArguments arguments;
        try
        {
            arguments = ToolArguments.Parse(args);
        }
        catch (UsageException e)
        {
            // A usage message may hold several lines, and each gets its own "error:" prefix.
            foreach (var line in e.Message.Split(Environment.NewLine))
            {
                errors.WriteLine($"error: {line}");
            }

            errors.WriteLine(ToolArguments.Usage);
            return 2;
        }

        if (arguments.Command == ToolArguments.HelpCommand)
        {
            output.WriteLine(ToolArguments.Usage);
            return 0;
        }

        try
        {
            switch (arguments.Command)
            {
                case "audio":
                    WriteAudio(arguments.OutputPath);
                    break;
                case "icon":
                    WriteIcon(arguments.OutputPath);
                    break;
                default:
                    // Takes every command that parses but is not help, audio or icon, so a new
                    // command needs its own case above.
                    WriteSplash(arguments.OutputPath);
                    break;
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: cannot write {arguments.OutputPath}: {e.Message}");
            return 1;
        }
    }

    private void WriteAudio(string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (SoundAsset asset in new SoundBank().All)
        {
            AudioBuffer buffer = asset.Render();
            string path = Path.Combine(folder, asset.Name + ".wav");
            WavWriter.Write(path, buffer);
            // The invariant culture keeps a decimal point in the figures whatever the machine's
            // locale.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{path}: {buffer.Seconds:0.000} s, {buffer.ChannelCount} ch, {buffer.SampleRate} Hz, peak {Decibels.FromGain(buffer.Peak()):0.0} dBFS"));
        }
    }

    private void WriteIcon(string folder)
    {
        // The SVG path is relative, so this command depends on the current directory holding
        // assets/icon. Write returns its list only when the whole set is on disk.
        foreach (string file in new IconSet(Path.Combine("assets", "icon", IconSet.Name + ".svg")).Write(folder))
        {
            output.WriteLine(Path.Combine(folder, file));
        }
    }

    private void WriteSplash(string path)
    {
        // A bare file name such as "a.webp" gives an empty folder, which CreateDirectory would
        // reject.
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var clip = new SplashClip();
        byte[] webp = clip.Encode();
        File.WriteAllBytes(path, webp);
        // Reads the encoded bytes back to count the stored frames, which can be fewer than the
        // clip's own count.
        using var codec = SKCodec.Create(new MemoryStream(webp)) ?? throw new InvalidDataException("the encoded clip does not decode");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{path}: {clip.Width}x{clip.Height}, {clip.FrameCount} frames at {clip.FramesPerSecond} fps ({codec.FrameCount} stored: the encoder merges identical neighbours), {webp.Length / 1024.0:0.0} KiB"));
    }
}
