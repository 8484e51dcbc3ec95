using System.Numerics;
using Downdraft.Ads;
using Downdraft.Egg;
using Downdraft.Game;
using Downdraft.Perk;
using Downdraft.Platform;
using Downdraft.Score;
using Sound;

namespace Downdraft.Scenes;

/// <summary>
/// The game scene, composed anew for every round. Roots are made in this order on purpose: the
/// background's colour component is enabled before the game manager announces the end of its
/// creation work, and the egg's holder is active before the first touch starts a round.
/// </summary>
public sealed class GameSceneBuilder(GameContent content) : ISceneBuilder
{
    /// <summary>The interface canvas's sorting order; the world's canvas keeps 0.</summary>
    public const int InterfaceSortingOrder = 10;

    private bool keptObjectsMade;

    public string Name => "Game";

    public void Build(Scene scene)
    {
        var ui = new UiBuilder(content.Assets);
        var screen = scene.Engine.Screen;
        var canvasWidth = screen.width * Canvas.ReferenceHeight / screen.height;

        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = Palette.Sky;

        var background = scene.CreateObject("Background");
        background.transform.localPosition = new Vector3(screen.width / 2f, screen.height / 2f, 0f);
        var backdrop = background.AddComponent<SpriteRenderer>();
        backdrop.sprite = ui.Sprite("background");
        backdrop.width = screen.width;
        backdrop.height = screen.height;
        backdrop.color = Palette.Sky;

        // The shaft, the egg and their effects: moved by the hit shake, drawn under the interface.
        var world = UiBuilder.Canvas(scene, "World");
        world.GetComponent<Canvas>()!.followsWorldShake = true;
        world.GetComponent<RectTransform>()!.width = canvasWidth;
        world.GetComponent<RectTransform>()!.height = Canvas.ReferenceHeight;

        // Every panel, HUD element and prompt: a canvas of its own, sorted above the world's, so
        // nothing in the shaft is ever drawn over them whatever the screen's shape.
        var canvas = UiBuilder.Canvas(scene, "Canvas", sortingOrder: InterfaceSortingOrder);
        canvas.GetComponent<RectTransform>()!.width = canvasWidth;
        canvas.GetComponent<RectTransform>()!.height = Canvas.ReferenceHeight;

        var feel = new FeelRig(world, ui, canvasWidth, scene.Engine.Presentation.CosmeticRandom);
        var shaft = new ShaftRig(world, ui, content, backdrop, screen.height);
        var perkBg = ui.Image(world, "PerkBG", "perk_bg", 0f, 0f, canvasWidth, Canvas.ReferenceHeight, active: false).gameObject;
        feel.BuildStreaks(world, ui);
        var egg = new EggRig(world, ui);
        var levelParticles = Effects.LevelComplete(world, ui).gameObject;
        var deadParticles = Effects.Death(world, ui).gameObject;

        var hud = new HudRig(canvas, ui, canvasWidth, camera, content.PerkStarBurst);

        var managers = scene.CreateObject("Managers");
        var scoreObject = managers.AddChild("ScoreManager");
        var score = scoreObject.AddComponent<ScoreManager>();
        var menu = ScreensRig.Menu(canvas, ui, score);
        var tutorial = ScreensRig.Tutorial(canvas, ui);
        shaft.BuildBanner(canvas, ui);
        var (gameOverView, gameOver, endScore, gameOverLines) = ScreensRig.GameOver(canvas, ui);
        var (leftOverlay, rightOverlay) = Overlays(canvas, ui);

        var manager = managers.AddChild("GameManager").AddComponent<GameManager>();
        manager.refs.rockObject = egg.Body;
        manager.refs.rock = egg.Rock;
        manager.refs.tutorialView = tutorial;
        manager.refs.menuView = menu;
        manager.refs.gameView = hud.View;
        manager.refs.gameOverView = gameOverView;
        manager.refs.levelCompleteParticles = levelParticles;
        manager.refs.rockDeadParticles = deadParticles;
        manager.refs.hud = hud.Hud;
        manager.leftOverlay = leftOverlay;
        manager.rightOverlay = rightOverlay;

        var rock = egg.Rock.refs;
        rock.gameManager = manager;
        rock.perkBG = perkBg;
        rock.invincibleLabel = hud.InvincibleLabel;

        var hearts = hud.Hearts.AddComponent<HeartsView>();
        hearts.rock = egg.Rock;
        hearts.hearts = hud.HeartImages;
        hearts.full = ui.Sprite("heart");
        hearts.empty = ui.Sprite("heart_empty");

        score.refs.scoreLabel = hud.ScoreLabel;
        score.refs.endScore = endScore;
        score.refs.gameOverView = gameOver;
        score.refs.gameManager = manager;

        var perk = managers.AddChild("SkillPerkManager").AddComponent<SkillPerkManager>();
        perk.refs.perkSlots = hud.Slots;
        perk.refs.starObjects = hud.Stars;

        var progression = shaft.Wire(managers, manager, score, hud, world.GetComponent<Canvas>()!);
        gameOverLines.refs.scoreManager = score;
        gameOverLines.refs.progression = progression;
        var tally = managers.AddChild("RoundTally").AddComponent<RoundTally>();
        tally.refs.scoreManager = score;
        tally.refs.progression = progression;
        tally.refs.scroller = shaft.Scroller;
        feel.Wire(shaft, backdrop, egg, manager, content.Assets);

        var sounds = managers.AddChild("SoundSystem").AddComponent<SoundSystem>();
        sounds.refs.soundEventHandlerTemplate = SoundHandlerTemplate();
        sounds.soundConfigurations = content.Sounds;

        if (!keptObjectsMade)
        {
            keptObjectsMade = true;
            MakeKeptObjects(scene);
        }
    }

    private static GameObject SoundHandlerTemplate()
    {
        var template = GameObject.CreateTemplate("SoundEventHandler");
        template.AddComponent<AudioSource>();
        template.AddComponent<SoundEventHandler>();
        return template;
    }

    /// <summary>Music and the ad bridge live once per run, so neither restarts with a round.</summary>
    private void MakeKeptObjects(Scene scene)
    {
        var music = scene.CreateObject("Music");
        var source = music.AddComponent(new AudioSource
        {
            clip = content.Assets.HasClip("Music") ? content.Assets.Clip("Music") : null,
            loop = true,
            playOnAwake = true,
            volume = 0.8f,
            channel = AudioChannel.Music,
        });
        music.AddComponent<SoundTrackManager>().refs.audioSource = source;
        scene.Engine.DontDestroyOnLoad(music);

        var ads = scene.CreateObject("AdEventListener");
        ads.AddComponent<AdEventListener>();
        scene.Engine.DontDestroyOnLoad(ads);
    }

    /// <summary>Side pillars for screens wider than 9:16; the game manager shows or hides them.</summary>
    private static (GameObject Left, GameObject Right) Overlays(GameObject canvas, UiBuilder ui)
    {
        const float Width = 240f;
        var left = ui.Image(canvas, "LeftOverlay", "overlay_side", -(Canvas.ReferenceWidth + Width) / 2f, 0f, Width, 2048f).gameObject;
        var right = ui.Image(canvas, "RightOverlay", "overlay_side", (Canvas.ReferenceWidth + Width) / 2f, 0f, Width, 2048f);
        right.flipX = true;
        return (left, right.gameObject);
    }
}
