/*
 * Composes the menu, the tutorial and the game-over screen as separate views under the interface
 * canvas, each inactive when made. It keeps no state: GameSceneBuilder calls each method once per
 * build and passes the returned views to GameManager. The menu needs the score manager up front,
 * while the game-over components get their managers from the builder afterwards. Private helpers
 * give the screens the same title, start prompt and pulse.
 */
using Downdraft.Game;
using Downdraft.Platform;
using Downdraft.Score;
using Downdraft.Tweens;

namespace Downdraft.Scenes;

/// <summary>The menu, the first-launch tutorial and the game-over screen.</summary>
internal static class ScreensRig
{
    /// <summary>
    /// The score manager must already exist, because the best-score label takes its reference here.
    /// </summary>
    public static GameObject Menu(GameObject canvas, UiBuilder ui, ScoreManager scoreManager)
    {
        var menu = UiBuilder.Rect(canvas, "MenuView", 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight, active: false);
        Title(menu, 640f);

        var best = UiBuilder.Rect(menu, "Best", 0f, 470f, 600f, 90f);
        ui.Image(best, "Icon", "icon_best", -200f, 0f, 76f, 76f);
        // Centred at 35 and 360 wide, the label begins at -145, just right of the icon's edge at
        // -162. Its text is only a starting value.
        var bestLabel = UiBuilder.Label(best, "Label", "BEST 0", 35f, 0f, 64f, 360f, TextAlignment.Left);
        bestLabel.color = Palette.Gold;
        var shows = best.AddComponent<BestScoreLabel>();
        shows.scoreManager = scoreManager;
        shows.label = bestLabel;

        var tap = UiBuilder.Label(menu, "TapToStart", "TAP TO START", 0f, -560f, 62f);
        FitToDevice(tap);
        Breathe(tap.gameObject, 1f, 1.08f, 0.9f);
        UiBuilder.Label(menu, "Hint", "HOLD TO SLOW DOWN", 0f, -680f, 52f).color = new RgbaColor(1f, 1f, 1f, 0.85f);
        // Starts blank; the MenuKeyHint added below holds this label.
        var keys = UiBuilder.Label(menu, "MenuKeys", "", 0f, -800f, 40f);
        keys.color = new RgbaColor(1f, 1f, 1f, 0.7f);
        menu.AddComponent<Shell.MenuKeyHint>().label = keys;
        return menu;
    }

    public static GameObject Tutorial(GameObject canvas, UiBuilder ui)
    {
        var tutorial = UiBuilder.Rect(canvas, "TutorialView", 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight, active: false);
        // Sits 50 higher than on the menu, above the tall instruction panel.
        Title(tutorial, 690f);
        // Spans y from -805 to -185, so the start prompt at -862 falls below it. The hand and the
        // instructions are its children, with positions measured from its centre.
        var panel = ui.Image(tutorial, "Panel", "panel", 0f, -495f, 920f, 620f);
        panel.color = RgbaColor.White;
        // Its right edge is at -215, and the widest line beside it, 600 wide and centred at 110,
        // begins at -190; a wider line there would run into the hand.
        var hand = ui.Image(panel.gameObject, "Hand", "tutorial_hand", -300f, 40f, 170f, 204f);
        var press = hand.gameObject.AddComponent<TweenSlide>();
        press.tweenType = TweenSlide.Direction.moveY;
        // The travel from 60 down to 20 is centred on the hand's own y of 40.
        press.start = 60f;
        press.end = 20f;
        press.duration = 0.7f;
        press.startDelay = 0.3f;
        press.ease = Ease.InOutSine;
        press.startPosition = 0f;
        UiBuilder.Label(panel.gameObject, "Hold", "HOLD", 110f, 205f, 84f, 560f).color = Palette.Gold;
        UiBuilder.Label(panel.gameObject, "HoldText", "to open the parachute", 110f, 125f, 50f, 600f);
        UiBuilder.Label(panel.gameObject, "Release", "LET GO", 110f, 30f, 84f, 560f).color = Palette.Gold;
        UiBuilder.Label(panel.gameObject, "ReleaseText", "to drop faster", 110f, -50f, 50f, 600f);

        // The press that starts the round never opens the parachute; a new player must hear it.
        UiBuilder.Label(panel.gameObject, "StartIsNotHold", "Starting never opens it: press again and hold.", 0f, -150f, 40f, 880f).color = Palette.Gold;
        UiBuilder.Label(panel.gameObject, "Goal", "Dodge the red, grab the stars!", 0f, -235f, 50f, 860f);
        var tap = UiBuilder.Label(tutorial, "TapToStart", "TAP TO START", 0f, -862f, 58f);
        FitToDevice(tap);
        Breathe(tap.gameObject, 1f, 1.08f, 0.9f);
        return tutorial;
    }

    /// <summary>
    /// Returns the pieces that need wiring later: the score manager takes the component and the
    /// end-score text, and the records take the score manager and the progression, which does not
    /// exist yet at this point.
    /// </summary>
    public static (GameObject View, GameOverView Component, Text EndScore, GameOverRecords Lines) GameOver(GameObject canvas, UiBuilder ui)
    {
        var view = UiBuilder.Rect(canvas, "GameOverView", 0f, 0f, Canvas.ReferenceWidth, Canvas.ReferenceHeight, active: false);
        // Far larger than the view, whose width is only the reference width, so the dimming also
        // covers the margins of a wider screen.
        UiBuilder.Panel(view, "Shade", Palette.Shade, 0f, 0f, 4000f, 4000f);
        var panel = ui.Image(view, "Panel", "panel", 0f, 90f, 900f, 1040f);
        panel.color = RgbaColor.White;
        // Sits on the panel itself, so the headings, records and button inside it scale up
        // together.
        var pop = panel.gameObject.AddComponent<TweenTextAppear>();
        pop.fromScale = 0.6f;
        pop.toScale = 1f;
        pop.duration = 0.45f;
        pop.ease = Ease.OutBack;

        var ordinary = UiBuilder.Rect(panel.gameObject, "ScorePanel", 0f, 385f, 800f, 160f);
        UiBuilder.Label(ordinary, "Heading", "GAME OVER", 0f, 0f, 120f, 800f);
        // Shares its place with the ordinary heading, so only one of the two may be active at a
        // time; this one starts hidden.
        var best = UiBuilder.Rect(panel.gameObject, "HighScorePanel", 0f, 385f, 800f, 160f, active: false);
        // The trophies reach 415 from the centre, past this 800-wide holder but still inside the
        // 900-wide panel.
        ui.Image(best, "Trophy", "icon_best", -365f, 0f, 100f, 100f);
        ui.Image(best, "Trophy2", "icon_best", 365f, 0f, 100f, 100f);
        UiBuilder.Label(best, "Heading", "NEW BEST!", 0f, 0f, 110f, 800f).color = Palette.Gold;

        UiBuilder.Label(panel.gameObject, "ScoreCaption", "SCORE", 0f, 225f, 56f).color = Palette.Caption;
        var value = UiBuilder.Label(panel.gameObject, "ScoreValue", "0", 0f, 95f, 190f);

        // Three columns under the score: the stored bests and this round's level.
        var records = UiBuilder.Rect(panel.gameObject, "Records", 0f, -75f, 820f, 170f);
        UiBuilder.Panel(records, "Band", new RgbaColor(0f, 0f, 0f, 0.18f), 0f, 0f, 820f, 170f);
        // Columns 260 wide at steps of 270 leave gaps of 10 and end at 400 on either side, inside
        // the band's 410.
        var bestScore = RecordColumn(records, "BestScore", "BEST", -270f, Palette.Gold);
        var bestDepth = RecordColumn(records, "BestDepth", "BEST DEPTH", 0f, Palette.Gold);
        var level = RecordColumn(records, "Level", "LEVEL", 270f, Palette.Text);
        // Starts empty and goes to the score manager, unlike the large score value, which goes to
        // GameOverView.
        var endScore = UiBuilder.Label(panel.gameObject, "EndScore", "", 0f, -190f, 44f);

        var retry = ui.Image(panel.gameObject, "Retry", "button", 0f, -365f, 560f, 150f);
        UiBuilder.Label(retry.gameObject, "Label", "PLAY AGAIN", 0f, 4f, 70f, 520f);
        Breathe(retry.gameObject, 1f, 1.06f, 0.8f);

        var component = view.AddComponent<GameOverView>();
        component.refs.scoreValueLabel = value;
        component.refs.scorePanel = ordinary;
        component.refs.highScorePanel = best;

        // Gets only its labels here; GameSceneBuilder sets its score manager and progression once
        // the shaft is wired.
        var lines = view.AddComponent<GameOverRecords>();
        lines.refs.bestScoreLabel = bestScore;
        lines.refs.bestDepthLabel = bestDepth;
        lines.refs.levelLabel = level;
        return (view, component, endScore, lines);
    }

    /// <summary>A caption over a value, one column of the game-over records; gives the value's label.</summary>
    private static Text RecordColumn(GameObject parent, string name, string caption, float x, RgbaColor valueColor)
    {
        var column = UiBuilder.Rect(parent, name, x, 0f, 260f, 170f);
        UiBuilder.Label(column, "Caption", caption, 0f, 42f, 40f, 260f).color = Palette.Caption;
        var value = UiBuilder.Label(column, "Value", "0", 0f, -30f, 68f, 260f);
        value.color = valueColor;
        // Only the value is returned, since the caption stays as written.
        return value;
    }

    private static void Title(GameObject parent, float y)
    {
        // Sized so that, swaying, it stays between the shaft's walls (their inner edges 840 apart).
        var title = UiBuilder.Label(parent, "Title", "DOWNDRAFT", 0f, y, 130f);
        title.outlineWidth = 9f;
        var pop = title.gameObject.AddComponent<TweenTextAppear>();
        pop.fromScale = 0.5f;
        pop.toScale = 1f;
        pop.duration = 0.6f;
        pop.ease = Ease.OutBack;
        var sway = title.gameObject.AddComponent<TweenSimplePong>();
        sway.tweenType = TweenSimplePong.Direction.moveX;
        sway.start = -14f;
        sway.end = 14f;
        sway.duration = 1.8f;
        // Equals the pop's duration, so the sway starts as the pop ends; change the two together.
        sway.startDelay = 0.6f;
        sway.startPosition = 0.5f;
        sway.ease = Ease.InOutSine;
    }

    /// <summary>On a host that knows its devices the prompt names the mouse and the key, or the pad.</summary>
    private static void FitToDevice(Text prompt) => prompt.gameObject.AddComponent<Shell.DevicePrompt>().label = prompt;

    /// <summary>A gentle pulse that keeps a call to action alive.</summary>
    private static void Breathe(GameObject target, float from, float to, float seconds)
    {
        // Callers start from 1, the size the target was laid out at; a larger end scale needs free
        // room around it. The retry button, 560 wide, grows to about 594 at 1.06.
        var pulse = target.AddComponent<TweenPulse>();
        pulse.fromScale = from;
        pulse.toScale = to;
        pulse.duration = seconds;
    }
}
