/*
 * Composes the splash scene: a camera with its own background colour and a canvas whose video
 * object carries both the player and the VideoSplash that holds it.
 */
using Downdraft.Game;
using Downdraft.Platform;

namespace Downdraft.Scenes;

/// <summary>The splash: the logo clip plays full screen while the game scene loads behind it.</summary>
public sealed class SplashSceneBuilder(GameContent content) : ISceneBuilder
{
    public string Name => "Splash";

    public void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent<Camera>().backgroundColor = new RgbaColor(0.09f, 0.42f, 0.78f);
        var canvas = UiBuilder.Canvas(scene, "Canvas");
        var video = UiBuilder.Rect(canvas, "Video", 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var player = video.AddComponent<VideoPlayer>();
        // The length is read here, so the host must set it before this build.
        player.clip = new VideoClip(GameContent.SplashClip, content.SplashClipLength);
        player.playOnAwake = true;
        video.AddComponent<VideoSplash>().videoPlayer = player;
    }
}
