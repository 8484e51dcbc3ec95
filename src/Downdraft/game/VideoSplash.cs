using System.Collections;
using Downdraft.Platform;

namespace Downdraft.Game;

/// <summary>
/// Plays the splash clip while the game scene loads in the background, and lets the game scene
/// in one second after the clip has stopped. A clip that never starts (missing or broken) does
/// not hang the app: after <see cref="startTimeout"/> seconds the game scene opens anyway.
/// </summary>
public sealed class VideoSplash : Component
{
    /// <summary>Build index of the game scene.</summary>
    public const int GAME_SCENE = 1;

    public VideoPlayer videoPlayer = null!;

    public SceneLoadHandle? sceneLoad;

    /// <summary>Seconds to wait for the clip to start playing before giving up on it.</summary>
    public float startTimeout = 2f;

    protected override void Start() => StartCoroutine(WaitForVideoEnd());

    private IEnumerator WaitForVideoEnd()
    {
        sceneLoad = Engine.Scenes.LoadSceneAsync(GAME_SCENE);
        sceneLoad.allowSceneActivation = false;

        var waitStarted = Time.time;
        yield return new WaitUntil(() => videoPlayer.isPlaying || Time.time - waitStarted >= startTimeout);
        if (!videoPlayer.isPlaying)
        {
            Log.Warning($"the splash clip \"{videoPlayer.clip?.name ?? "(none)"}\" did not start playing within {startTimeout:0.#} s; opening the game");
        }

        while (videoPlayer.isPlaying)
        {
            yield return null;
        }

        yield return new WaitForSeconds(1f);
        sceneLoad.allowSceneActivation = true;
    }
}
