namespace Downdraft.Desktop.Hosting;

/// <summary>The run cannot start for a reason the user can fix; the message says which.</summary>
public sealed class HostStartException(string message) : Exception(message);
