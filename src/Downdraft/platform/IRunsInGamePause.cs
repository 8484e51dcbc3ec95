namespace Downdraft.Platform;

/// <summary>
/// Marks a component that keeps running while the game is paused (the menus around the round):
/// its Start and Update run, where every other component's wait for the game to go on.
/// </summary>
public interface IRunsInGamePause;
