namespace Downdraft.Desktop.Assets;

/// <summary>The kinds of files the host reads, each in its own folder under assets/.</summary>
public enum AssetKind
{
    Art,
    Audio,
    Video,
    Font,
}
