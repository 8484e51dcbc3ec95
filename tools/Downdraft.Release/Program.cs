/*
 * Passes the command line to ReleaseCommand and returns its exit code.
 */
using Downdraft.Release;

return ReleaseCommand.Run(args, Console.Out, Console.Error);
