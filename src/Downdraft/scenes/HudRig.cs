/*
 * Composes the in-round view under the interface canvas in one constructor and keeps its pieces in
 * read-only properties. GameSceneBuilder makes it before the managers, then it and ShaftRig.Wire
 * hand the pieces on to the game, score, heart, perk and progression components. Child positions
 * count from the parent's centre, so moving a holder moves everything in it.
 */
using Downdraft.Perk;
using Downdraft.Platform;
using Downdraft.Tweens;

namespace Downdraft.Scenes;

/// <summary>The in-round view: level, best and round score, the progress bar, the perk row and the perk labels.</summary>
internal sealed class HudRig
{
    public const int PerkSlots = 5;

    public HudRig(GameObject canvas, UiBuilder ui, float canvasWidth, Camera camera, GameObject starBurst)
    {
        // Starts inactive, and nothing in this class shows it; GameManager receives it as its
        // gameView.
        View = UiBuilder.Rect(canvas, "GameView", 0f, 0f, canvasWidth, Canvas.ReferenceHeight, active: false);

        // Spans the canvas so that fitting it to a wider screen leaves equal margins on both sides.
        Hud = UiBuilder.Rect(View, "HUD", 0f, 800f, canvasWidth, 320f);
        var levelIcon = ui.Image(Hud, "LevelIcon", "icon_level", 0f, 90f, 78f, 78f);
        levelIcon.rectTransform!.AnchorTo(0f, 95f);
        LevelIcon = levelIcon;
        LevelLabel = UiBuilder.Label(Hud, "LevelLabel", "LVL 1", 0f, 90f, 64f, 320f, TextAlignment.Left);
        // The label is 320 wide, so adding half of that, 160, puts its left edge at 150. The icon,
        // 78 wide and centred at 95, ends at 134, which leaves a gap of 16.
        LevelLabel.rectTransform!.AnchorTo(0f, 150f + 160f);

        var bestIcon = ui.Image(Hud, "BestIcon", "icon_best", 0f, 90f, 78f, 78f);
        bestIcon.rectTransform!.AnchorTo(1f, -95f);
        BestIcon = bestIcon;
        HighScoreLabel = UiBuilder.Label(Hud, "HighScoreLabel", "0", 0f, 90f, 64f, 320f, TextAlignment.Right);
        // Mirrors the level side: the same distances, negated, from the right edge.
        HighScoreLabel.rectTransform!.AnchorTo(1f, -150f - 160f);
        HighScoreLabel.color = Palette.Gold;

        ScoreLabel = UiBuilder.Label(Hud, "ScoreLabel", "0", 0f, -10f, 130f, 700f);
        ScoreLabel.outlineWidth = 9f;

        // The score stops while the parachute is open: a small bounce as it opens says so.
        var bounce = ScoreLabel.gameObject.AddComponent<TweenSimpleBounce>();
        bounce.tweenType = TweenSimpleBounce.Direction.scalexy;
        bounce.start = 1f;
        bounce.end = 1.15f;
        bounce.startPosition = 0.5f;
        bounce.duration = 0.24f;
        bounce.ease = Ease.OutQuad;

        ui.Image(Hud, "ProgressBack", "bar_back", 0f, -125f, 660f, 46f);
        // Has the same place and size as the back, so the fill covers it exactly when full; it
        // starts empty and ShaftRig.Wire passes it on as the progression slider.
        ProgressBar = ui.Image(Hud, "ProgressFill", "bar_fill", 0f, -125f, 660f, 46f);
        ProgressBar.filled = true;
        ProgressBar.fillMethod = FillMethod.Horizontal;
        ProgressBar.fillAmount = 0f;

        Hearts = UiBuilder.Rect(Hud, "Hearts", 0f, -200f, 260f, 70f);
        for (var i = 0; i < 3; i++)
        {
            // Three hearts centred on the middle one: x is -80, 0 and 80, with gaps of 14. They
            // are added from left to right, the order HeartsView receives.
            HeartImages.Add(ui.Image(Hearts, "Heart" + (i + 1), "heart", (i - 1) * 80f, 0f, 66f, 60f));
        }

        var row = UiBuilder.Rect(View, "PerkRow", 0f, -850f, 640f, 120f);
        for (var i = 0; i < PerkSlots; i++)
        {
            // The 2 is the middle index of five slots, giving x from -248 to 248; another
            // PerkSlots needs another middle. Slots past the initial limit are made inactive but
            // still listed, so Slots and Stars match index for index.
            var slot = ui.Image(row, "Slot" + (i + 1), "perk_slot", (i - 2) * 124f, 0f, 104f, 104f, active: i < SkillPerkManager.INITIAL_PERK_LIMIT).gameObject;
            var lit = ui.Image(slot, "Lit", "perk_star_lit", 0f, 0f, 104f, 104f, active: false);
            var flash = slot.AddComponent<TweenFlash>();
            flash.refs.img = lit;
            var star = slot.AddComponent<SkillPerkStar>();
            star.refs.camera = camera;
            star.refs.activeState = lit.gameObject;
            star.refs.particleTemplate = starBurst;
            star.refs.tweenFlash = flash;
            Slots.Add(slot);
            Stars.Add(star);
        }

        // Below the egg: above it the canopy and the hearts leave no room for a line this big.
        var invincible = UiBuilder.Label(View, "InvincibleLabel", "INVINCIBLE!", 0f, -330f, 100f, active: false);
        invincible.color = Palette.Gold;
        invincible.outlineWidth = 9f;
        var pop = invincible.gameObject.AddComponent<TweenTextAppear>();
        pop.fromScale = 0.4f;
        pop.toScale = 1f;
        pop.duration = 0.5f;
        pop.ease = Ease.OutBack;
        InvincibleLabel = invincible.gameObject;

        StarParticles = UiBuilder.Rect(View, "StarParticles", 0f, 0f, 10f, 10f);
        foreach (var star in Stars)
        {
            // The holder is made after the stars, so this reference needs a second pass.
            star.refs.particleHolder = StarParticles;
        }
    }

    public GameObject View { get; }

    public GameObject Hud { get; }

    public Image LevelIcon { get; }

    public Text LevelLabel { get; }

    public Image BestIcon { get; }

    public Text HighScoreLabel { get; }

    public Text ScoreLabel { get; }

    public Image ProgressBar { get; }

    public GameObject Hearts { get; }

    /// <summary>
    /// The list initialisers run before the constructor body, which is why it can add to them.
    /// </summary>
    public List<Image> HeartImages { get; } = [];

    public List<GameObject> Slots { get; } = [];

    public List<SkillPerkStar> Stars { get; } = [];

    public GameObject InvincibleLabel { get; }

    public GameObject StarParticles { get; }
}
