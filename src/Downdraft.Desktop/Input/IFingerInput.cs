using System.Numerics;

namespace Downdraft.Desktop.Input;

/// <summary>Where finger 0 goes: the session, or a test's journal.</summary>
public interface IFingerInput
{
    void Press(Vector2? at);

    void Release(Vector2? at);

    void Move(Vector2 at);
}
