using System.Collections;
using System.Globalization;
using System.Numerics;
using Downdraft.Egg;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Game;

/// <summary>
/// Runs the game: the menu, round and end states, the one finger turned into parachute events, the
/// round's start and end and the reload for the next round; at creation the launch record, the
/// frame rate and the fitting of the layout to the screen.
/// The frame reads the finger and records that a touch began; the next physics step consumes that
/// record, so the state machine advances on physics steps only.
/// </summary>
public sealed class GameManager : Component
{
    public enum GameState
    {
        NONE = 0,
        MENU = 1,
        GAME = 2,
        END = 3,
    }

    /// <summary>Build index of the game scene, reloaded for every round.</summary>
    private const int GAME_SCENE = 1;

    internal const string LaunchRecordKey = "inst";

    // The date kind stored with the launch time: "local, kept as UTC".
    private const long LocalKindBits = unchecked((long)0x8000_0000_0000_0000);
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public References refs = new();
    public bool touched;
    public GameState currentState = GameState.NONE;
    public bool endCooldownLock;
    public bool enableInterstitials;
    public bool interstitialLoadCalled;
    public bool tweenWaitOver;
    public bool firstTimeLaunch = true;
    public bool touchOn;
    public GameObject leftOverlay = null!;
    public GameObject rightOverlay = null!;
    public bool touchesBlocked;

    public bool isTouchPressed() => touchOn;

    public void endGame()
    {
        currentState = GameState.END;
        refs.menuView.SetActive(false);
        refs.rock.setDiedFace();
        endCooldownLock = true;
        refs.rockDeadParticles.SetActive(true);
        Engine.Tweens.PauseAll();
        StartCoroutine(deathCooldown());
    }

    public void restartGame()
    {
        currentState = GameState.MENU;
        Engine.Scenes.LoadScene(GAME_SCENE);
    }

    /// <summary>Switching the effect off and on again replays it from the start.</summary>
    public void levelParticlesTriggered()
    {
        refs.levelCompleteParticles.SetActive(false);
        refs.levelCompleteParticles.SetActive(true);
    }

    public void onAdHide() => interstitialLoadCalled = false;

    public void onAdLoadFail() => interstitialLoadCalled = false;

    /// <summary>The launch time as stored: UTC ticks in bits 0 to 61, the kind bits 10 on top.</summary>
    internal static long encodeLaunchTime(DateTime localTime) =>
        DateTime.SpecifyKind(localTime, DateTimeKind.Local).ToUniversalTime().Ticks | LocalKindBits;

    /// <summary>A stored launch time as local time; the kind bits are dropped.</summary>
    internal static DateTime decodeLaunchTime(long value) => new DateTime(value & TicksMask, DateTimeKind.Utc).ToLocalTime();

    /// <summary>Whether a stored text is a launch time: a signed 64-bit decimal whose ticks lie in the calendar.</summary>
    internal static bool tryParseLaunchRecord(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
        && (value & TicksMask) <= DateTime.MaxValue.Ticks;

    // The whole creation sequence runs again with every reload of the game scene.
    protected override void Awake()
    {
        initializeADS();
        startSdks();
        Engine.targetFrameRate = 60;
        setOverlays();
        EventManager.Send(SimpleEvent.GAME_INITIALIZED);
    }

    private SimpleEventBindings busHandlers() => new(
        (SimpleEvent.ROCK_DIED, endGame),
        (SimpleEvent.LEVEL_COMPLETED_TRIGGERED, levelParticlesTriggered),
        (SimpleEvent.SKILLPERK_ACTIVATED, onPerkActivated),
        (SimpleEvent.SKILLPERK_DEACTIVATED, onPerkDeActivated),
        (SimpleEvent.AD_HIDEFULLSCREEN, onAdHide),
        (SimpleEvent.AD_INTERSTITIAL_LOAD_FAILED, onAdLoadFail));

    protected override void OnEnable() => busHandlers().Connect();

    protected override void OnDisable() => busHandlers().Disconnect();

    protected override void Start()
    {
        currentState = GameState.MENU;
        refs.gameOverView.SetActive(false);
        if (!firstTimeLaunch)
        {
            refs.menuView.SetActive(true);
        }

        StartCoroutine(waitTween());
    }

    protected override void Update()
    {
        if (touchesBlocked)
        {
            // During the perk only whether a finger is down is kept, for the egg to ask at the perk's end.
            touchOn = Input.touchCount >= 1;
            return;
        }

        // While a began touch waits for its physics step, no phase is looked at: an end seen
        // now would close a parachute that has not opened yet.
        if (Input.touchCount >= 1 && !touched)
        {
            var phase = Input.GetTouch(0).phase;
            if (phase == TouchPhase.Began)
            {
                touched = true;
                touchOn = true;
            }

            if (phase == TouchPhase.Ended)
            {
                triggerChuteClose();
                touchOn = false;
            }
        }

        if (Input.GetDebugKeyUp(Key.Space))
        {
            Engine.Settings.DeleteAll();
            Engine.Settings.Save();
        }
    }

    protected override void FixedUpdate() => updateState();

    private void updateState()
    {
        if (currentState == GameState.MENU)
        {
            if (!tweenWaitOver)
            {
                // The menu is not ready yet: touches made so far are dropped.
                touched = false;
                return;
            }

            updateStateMenu();
        }

        if (currentState == GameState.GAME)
        {
            updateStateGame();
        }

        if (currentState == GameState.END)
        {
            updateStateEnd();
        }

        touched = false;
    }

    private void updateStateMenu()
    {
        if (enableInterstitials && !interstitialLoadCalled)
        {
            interstitialLoadCalled = true;
        }

        if (touched)
        {
            startGame();

            // The touch that starts the round is used up: the parachute opens with the next one.
            touched = false;
        }
    }

    private void updateStateGame()
    {
        if (touched)
        {
            triggerChuteOpen();
        }
    }

    private void updateStateEnd()
    {
        if (touched && !endCooldownLock)
        {
            restartGame();
        }
    }

    // GAME_START goes out before the egg's object is active, so only an egg already enabled hears it.
    private void startGame()
    {
        currentState = GameState.GAME;
        EventManager.Send(SimpleEvent.GAME_START);
        refs.rockObject.SetActive(true);
        refs.menuView.SetActive(false);
        refs.tutorialView.SetActive(false);
        refs.gameView.SetActive(true);
    }

    private void triggerChuteOpen() => EventManager.Send(SimpleEvent.CHUTE_OPEN);

    private void triggerChuteClose() => EventManager.Send(SimpleEvent.CHUTE_CLOSED);

    private void onPerkActivated() => touchesBlocked = true;

    private void onPerkDeActivated() => touchesBlocked = false;

    private IEnumerator waitTween()
    {
        // A wait of zero still resumes in a later frame, which is all the menu needs.
        yield return new WaitForSeconds(0f);
        tweenWaitOver = true;
    }

    private IEnumerator deathCooldown()
    {
        yield return new WaitForSeconds(1f);
        refs.gameOverView.SetActive(true);
        StartCoroutine(endCooldown());
    }

    private IEnumerator endCooldown()
    {
        yield return new WaitForSeconds(1f);
        endCooldownLock = false;
    }

    /// <summary>
    /// Keeps the first launch's time, written once and never updated, and allows interstitials
    /// only more than a day after it.
    /// </summary>
    private void initializeADS()
    {
        var settings = Engine.Settings;
        var now = encodeLaunchTime(Time.localNow);
        long firstLaunch;
        if (!settings.HasKey(LaunchRecordKey))
        {
            firstLaunch = writeLaunchRecord(now);
        }
        else if (!tryParseLaunchRecord(settings.GetString(LaunchRecordKey), out firstLaunch))
        {
            // A damaged record cannot say when the first launch was; starting it afresh keeps ads away for a day.
            Log.Warning($"the launch record \"{LaunchRecordKey}\" holds \"{settings.GetString(LaunchRecordKey)}\", which is not a launch time; counting this launch as the first");
            firstLaunch = writeLaunchRecord(now);
        }
        else
        {
            firstTimeLaunch = false;
            refs.menuView.SetActive(true);
        }

        // A difference, not first + 24 h: a record near the end of the calendar must not overflow.
        enableInterstitials = decodeLaunchTime(now) - decodeLaunchTime(firstLaunch) > TimeSpan.FromHours(24);
    }

    private long writeLaunchRecord(long now)
    {
        Engine.Settings.SetString(LaunchRecordKey, now.ToString(CultureInfo.InvariantCulture));
        Engine.Settings.Save();
        refs.tutorialView.SetActive(true);
        return now;
    }

    /// <summary>Analytics, then the install-attribution client for the deployment's key (off when none is set).</summary>
    private void startSdks()
    {
        Engine.GetService<IAnalytics>()?.Initialize();
        connectAttribution();
    }

    private void connectAttribution()
    {
        if (Engine.GetService<AttributionKey>()?.Value is { } key)
        {
            Engine.GetService<IInstallAttribution>()?.GetClient(key).Connect();
        }
    }

    /// <summary>On resume (not on pause) the attribution client is fetched and connected again.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            connectAttribution();
        }
    }

    /// <summary>Narrower screens than 9:16 get side overlays and a HUD inset to match.</summary>
    private void setOverlays()
    {
        var ratio = AspectRatio.GetAspectRatio(Screen.width, Screen.height);
        var leftPosition = leftOverlay.transform.localPosition;
        var rightPosition = rightOverlay.transform.localPosition;
        if (ratio == new Vector2(3, 4))
        {
            leftOverlay.SetActive(true);
            rightOverlay.SetActive(true);
            insetHud(120f);
        }
        else if (ratio == new Vector2(2, 3))
        {
            leftOverlay.transform.localPosition = leftPosition with { X = leftPosition.X - 80f };
            rightOverlay.transform.localPosition = rightPosition with { X = rightPosition.X + 80f };
            leftOverlay.SetActive(true);
            rightOverlay.SetActive(true);
            insetHud(40f);
        }
        else
        {
            leftOverlay.SetActive(false);
            rightOverlay.SetActive(false);
        }
    }

    private void insetHud(float inset)
    {
        var rect = refs.hud.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"the HUD object '{refs.hud.Path}' has no RectTransform to inset");
        var width = rect.width;
        rect.SetInsetFromParentRightEdge(inset, width - (2f * inset));
    }

    public sealed class References
    {
        public GameObject rockObject = null!;
        public Rock rock = null!;
        public GameObject tutorialView = null!;
        public GameObject menuView = null!;
        public GameObject gameView = null!;
        public GameObject gameOverView = null!;
        public GameObject levelCompleteParticles = null!;
        public GameObject rockDeadParticles = null!;
        public GameObject hud = null!;
    }
}
