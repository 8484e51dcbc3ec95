/*
 * Runs the command line and returns its result as exit code.
 */
using Downdraft.ContentTool;

return new ContentCommands(Console.Out, Console.Error).Run(args);
