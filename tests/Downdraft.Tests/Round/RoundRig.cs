/*
 * Assembles in code the scene that the round tests play in and hands back one object with a field
 * for each part a test wants to inspect. Build makes the canvas first, then the egg, the score
 * keeper and last the GameManager, since the manager's references point at the things made before
 * it. Once the manager exists, the egg and the score keeper get their references back to it. No
 * frame is stepped here, so a test has to run the host before it can expect the state machine to
 * react.
 */
using System.Numerics;
using Downdraft.Egg;
using Downdraft.Game;
using Downdraft.Platform;

namespace Downdraft.Tests.Round;

/// <summary>
/// A game scene cut down to the state machine, the egg and the score keeper, with every object
/// their references name. The canvas is as wide as the screen in reference units (height 1920),
/// and the HUD spans it, so an inset shows as equal margins on both sides.
/// </summary>
internal sealed class RoundRig
{
    /// <summary>
    /// Shared by every rig, also across scene reloads, so a test can compare the egg's current
    /// sprite with these instances. The index in the list is the number in the name.
    /// </summary>
    public static readonly List<Sprite> RockStates = [new("egg_0"), new("egg_1"), new("egg_2"), new("egg_3")];
    public static readonly Sprite DefaultEgg = new("egg_default");
    public static readonly Sprite GoldenEgg = new("egg_golden");

    /// <summary>
    /// The fields hold null until Build has run; BuildRock fills those of the egg and Build the
    /// rest. A reload makes a new rig, so references taken from an earlier one point into the old
    /// scene.
    /// </summary>
    public GameManager game = null!;
    public Rock rock = null!;
    public ScoreRig score = null!;
    public TweenParachuteScale chute = null!;
    public TweenAutoRotate spin = null!;
    public Image rockImage = null!;
    public RectTransform canvas = null!;
    public RectTransform hud = null!;
    public GameObject body = null!;
    public GameObject tutorialView = null!;
    public GameObject menuView = null!;
    public GameObject gameView = null!;
    public GameObject gameOverView = null!;
    public GameObject levelParticles = null!;
    public GameObject deadParticles = null!;
    public GameObject leftOverlay = null!;
    public GameObject rightOverlay = null!;
    public GameObject faceFall = null!;
    public GameObject faceHang = null!;
    public GameObject faceDead = null!;
    public GameObject hitParticles = null!;
    public GameObject perkParticles = null!;
    public GameObject bonusLabel = null!;
    public GameObject perkBG = null!;
    public GameObject invincibleLabel = null!;

    public static RoundRig Build(Scene scene)
    {
        var rig = new RoundRig();
        var screen = scene.Engine.Screen;
        var canvasObject = scene.CreateObject("Canvas");
        rig.canvas = canvasObject.AddComponent<RectTransform>();
        // Scales the screen to a height of 1920 units: 1080 x 1920 gives 1080 wide, 1536 x 2048
        // gives 1440 and 640 x 960 gives 1280. The float factor keeps the division from being cut
        // to a whole number.
        rig.canvas.width = screen.width * 1920f / screen.height;
        rig.canvas.height = 1920f;
        var hudObject = canvasObject.AddChild("HUD");
        rig.hud = hudObject.AddComponent<RectTransform>();
        rig.hud.width = rig.canvas.width;
        rig.hud.height = 200f;
        // Both overlays start hidden at mirrored positions, 600 units to either side, so a test
        // can tell whether startup showed or moved them.
        rig.leftOverlay = canvasObject.AddChild("LeftOverlay", active: false);
        rig.leftOverlay.transform.localPosition = new Vector3(-600f, 10f, 1f);
        rig.rightOverlay = canvasObject.AddChild("RightOverlay", active: false);
        rig.rightOverlay.transform.localPosition = new Vector3(600f, 10f, 1f);
        rig.tutorialView = canvasObject.AddChild("TutorialView", active: false);
        rig.menuView = canvasObject.AddChild("MenuView", active: false);
        rig.gameView = canvasObject.AddChild("GameView", active: false);

        // Has to come before the manager is wired below: that code copies body and rock out of the
        // rig, and would store null if the egg were not built yet.
        rig.BuildRock(scene);
        rig.levelParticles = scene.CreateObject("LevelCompleteParticles");
        rig.deadParticles = scene.CreateObject("RockDeadParticles", active: false);
        rig.score = ScoreRig.Build(scene);
        // The view belongs to the score rig; the manager gets the same object, so both work on one
        // game-over view.
        rig.gameOverView = rig.score.view.gameObject;

        var manager = scene.CreateObject("GameManager");
        rig.game = manager.AddComponent<GameManager>();
        rig.game.leftOverlay = rig.leftOverlay;
        rig.game.rightOverlay = rig.rightOverlay;
        var r = rig.game.refs;
        r.rockObject = rig.body;
        r.rock = rig.rock;
        r.tutorialView = rig.tutorialView;
        r.menuView = rig.menuView;
        r.gameView = rig.gameView;
        r.gameOverView = rig.gameOverView;
        r.levelCompleteParticles = rig.levelParticles;
        r.rockDeadParticles = rig.deadParticles;
        r.hud = hudObject;
        // Closes the circle of references. The manager needs the egg and the score keeper, and
        // both need the manager, so these two links can be set only after AddComponent has
        // returned it.
        rig.rock.refs.gameManager = rig.game;
        rig.score.score.refs.gameManager = rig.game;
        return rig;
    }

    // The egg's component stays enabled from the start so that it hears GAME_START; what the
    // state machine activates at the round's start is its body.
    private void BuildRock(Scene scene)
    {
        var rockObject = scene.CreateObject("Rock");
        body = rockObject.AddChild("Body", active: false);
        rockImage = body.AddChild("Image").AddComponent<Image>();
        // The fall face starts hidden while the hang and dead faces start shown, so Faces reads
        // (false, true, true) until game code sets them.
        faceFall = body.AddChild("Face_Fall", active: false);
        faceHang = body.AddChild("Face_Hang");
        faceDead = body.AddChild("Face_Dead");
        var parachute = rockObject.AddChild("Parachute");
        chute = parachute.AddComponent<TweenParachuteScale>();
        var spinObject = rockObject.AddChild("Spin");
        spin = spinObject.AddComponent<TweenAutoRotate>();
        spin.duration = 2f;
        spin.pausedOnStart = true;
        hitParticles = rockObject.AddChild("HitParticles", active: false);
        perkParticles = rockObject.AddChild("PerkParticles", active: false);
        perkParticles.AddComponent<ParticleSystem>();
        bonusLabel = rockObject.AddChild("BonusLabel", active: false);
        perkBG = rockObject.AddChild("PerkBG");
        invincibleLabel = rockObject.AddChild("InvincibleLabel");

        // Added once the children exist, so that its references can be filled in one go from the
        // fields set above. Its link to the manager stays open until Build sets it.
        rock = rockObject.AddComponent<Rock>();
        var r = rock.refs;
        r.tweenRotate = spin;
        r.tweenChute = chute;
        r.face_Fall = faceFall;
        r.face_Hang = faceHang;
        r.face_Dead = faceDead;
        r.parachute = parachute;
        r.rockImage = rockImage;
        r.defaultEggImage = DefaultEgg;
        r.goldenEggImage = GoldenEgg;
        // The spread makes a new list for each egg, so a change to one egg's list does not reach
        // the shared RockStates; the sprites in it are still the shared ones.
        r.rockStates = [.. RockStates];
        r.hitParticlesTemplate = GameObject.CreateTemplate("HitEffect");
        r.deadParticlesTemplate = GameObject.CreateTemplate("DeadEffect");
        r.particlesHolder = rockObject.AddChild("Particles");
        r.hitParticles = hitParticles;
        r.perkParticles = perkParticles;
        r.bonusLabel = bonusLabel;
        r.bonusFadeOut = rockObject.AddChild("BonusFadeOut");
        r.defaultBG = rockObject.AddChild("DefaultBG");
        r.perkBG = perkBG;
        r.invincibleLabel = invincibleLabel;
    }

    /// <summary>The faces shown, in the order fall, hang, dead.</summary>
    public (bool Fall, bool Hang, bool Dead) Faces => (faceFall.activeSelf, faceHang.activeSelf, faceDead.activeSelf);
}
