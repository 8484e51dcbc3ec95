using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Score;

namespace Downdraft.Scenes;

/// <summary>The shaft: the level parent with its scroller and generator, the block remover, the level banner and colours.</summary>
internal sealed class ShaftRig
{
    public ShaftRig(GameObject canvas, UiBuilder ui, GameContent content, SpriteRenderer backdrop)
    {
        LevelParent = UiBuilder.Rect(canvas, "Level", 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        _ = ui;
        _ = content;
        _ = backdrop;
    }

    public GameObject LevelParent { get; }

    public void BuildBanner(GameObject canvas, UiBuilder ui)
    {
        _ = canvas;
        _ = ui;
    }

    public void Wire(GameObject managers, GameManager manager, ScoreManager score, HudRig hud)
    {
        _ = managers;
        _ = manager;
        _ = score;
        _ = hud;
    }
}
