namespace Downdraft.Platform;

/// <summary>The analytics SDK: the game only initialises it.</summary>
public interface IAnalytics
{
    void Initialize();
}
