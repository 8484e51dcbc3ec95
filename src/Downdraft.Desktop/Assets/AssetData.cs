namespace Downdraft.Desktop.Assets;

/// <summary>An asset found: where it comes from (for messages), its format (the file extension, lower case) and how to read it.</summary>
public sealed record AssetData(string Origin, string Format, Func<Stream> Open);
