namespace Downdraft.Desktop.Devices;

/// <summary>The first gamepad, as far as vibration needs it.</summary>
public interface IGamePad
{
    bool IsConnected { get; }

    /// <summary>Sets both motors (0..1); false when the pad could not.</summary>
    bool SetVibration(float left, float right);
}
