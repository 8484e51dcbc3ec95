// Hands the arguments and console streams to App.Run and exits with its result.
return Downdraft.Desktop.App.Run(args, Console.Out, Console.Error);
