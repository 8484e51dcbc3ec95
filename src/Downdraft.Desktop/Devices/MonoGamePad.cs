/*
 * Forwards pad queries and rumble to MonoGame's static calls, keeping no state.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Downdraft.Desktop.Devices;

/// <summary>Player one's pad through MonoGame.</summary>
public sealed class MonoGamePad : IGamePad
{
    public bool IsConnected => GamePad.GetState(PlayerIndex.One).IsConnected;

    /// <summary>
    /// A false result leaves GamepadVibration's stop time unchanged.
    /// </summary>
    public bool SetVibration(float left, float right) => GamePad.SetVibration(PlayerIndex.One, left, right);
}
