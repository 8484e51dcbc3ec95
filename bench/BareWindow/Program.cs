using System.Globalization;
using BareWindow;

// The baseline of the window measures: a MonoGame window that only clears a logical target and
// presents it scaled, timed like the game's --measure-frames. Arguments: WIDTHxHEIGHT of the
// window, frames to time (after the same warm-up as the game).
var size = args.Length > 0 ? args[0].Split('x') : ["540", "960"];
var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
using var game = new BareGame(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), frames);
game.Run();
