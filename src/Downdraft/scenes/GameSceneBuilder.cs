using Downdraft.Platform;

namespace Downdraft.Scenes;

/// <summary>The game scene, composed anew for every round.</summary>
public sealed class GameSceneBuilder(GameContent content) : ISceneBuilder
{
    public string Name => "Game";

    public GameContent Content => content;

    public void Build(Scene scene)
    {
        scene.CreateObject("Main Camera").AddComponent<Camera>().backgroundColor = new RgbaColor(0.35f, 0.7f, 0.95f);
        var canvas = UiBuilder.Canvas(scene, "Canvas");
        UiBuilder.Label(canvas, "Title", "DOWNDRAFT", 0f, 200f, 140f);
    }
}
