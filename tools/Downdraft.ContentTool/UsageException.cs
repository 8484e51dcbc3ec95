namespace Downdraft.ContentTool;

/// <summary>The command line asked for something the tool does not understand.</summary>
public sealed class UsageException(string message) : Exception(message);
