using Downdraft.Game;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Egg;

/// <summary>
/// The player's egg: hearts and damage pictures, a short invulnerability after each survived hit,
/// the golden look of the perk, the star bonus label, the faces, and the parachute and spin driven
/// from the game's events. It never moves; the shaft scrolls past it.
/// </summary>
public sealed class Rock : Component
{
    public const float INVULNERABILITY_TIME = 1.0f;

    private const int VIBRATION_MS = 100;

    public References refs = new();
    public int hearts = 3;
    public int faceState;
    public bool isInvulnerable;

    // Made per instance (a delegate copied from a template would reset the template's egg).
    private Action onInvulnerabilityOver = null!;

    public void setDiedFace()
    {
        refs.face_Fall.SetActive(false);
        refs.face_Hang.SetActive(false);
        refs.face_Dead.SetActive(true);
    }

    private SimpleEventBindings busHandlers() => new(
        (SimpleEvent.GAME_START, onGameStart),
        (SimpleEvent.CHUTE_OPEN, openChute),
        (SimpleEvent.CHUTE_CLOSED, closeChute),
        (SimpleEvent.HAZARD_HIT, hazardHit),
        (SimpleEvent.STAR_COLLECTED, starCollected),
        (SimpleEvent.SKILLPERK_ACTIVATED, perkActivated),
        (SimpleEvent.SKILLPERK_DEACTIVATED, perkDeActivated));

    protected override void Awake() => onInvulnerabilityOver = resetInvulnerable;

    protected override void OnEnable()
    {
        refs.face_Dead.SetActive(false);
        busHandlers().Connect();
    }

    protected override void OnDisable() => busHandlers().Disconnect();

    protected override void Start()
    {
        refs.rockImage.sprite = refs.rockStates[0];
        refs.perkBG.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetDebugKeyUp(Key.Q))
        {
            EventManager.Send(SimpleEvent.SKILLPERK_ACTIVATED);
        }

        if (Input.GetDebugKeyUp(Key.W))
        {
            EventManager.Send(SimpleEvent.SKILLPERK_DEACTIVATED);
        }

        if (Input.GetDebugKeyUp(Key.E))
        {
            refs.perkParticles.SetActive(true);
        }

        if (Input.GetDebugKeyUp(Key.R))
        {
            starCollected();
        }
    }

    private void onGameStart()
    {
        refs.face_Fall.SetActive(true);
        refs.face_Hang.SetActive(false);
        refs.face_Dead.SetActive(false);
        refs.invincibleLabel.SetActive(false);

        // Toggles, not set: a spin paused from the start begins to turn, and the parachute,
        // which starts counted as open, closes.
        refs.tweenRotate.pauseTween();
        refs.tweenChute.pauseTween();
    }

    private void openChute()
    {
        if (refs.gameManager.currentState == GameManager.GameState.GAME)
        {
            refs.tweenChute.openChute();
        }
    }

    private void closeChute()
    {
        if (refs.gameManager.currentState == GameManager.GameState.GAME)
        {
            refs.tweenChute.closeChute();
        }
    }

    private void hazardHit()
    {
        if (isInvulnerable)
        {
            return;
        }

        hearts--;
        faceState++;
        Engine.GetService<IVibration>()?.Vibrate(VIBRATION_MS);
        if (faceState <= 3)
        {
            refs.rockImage.sprite = refs.rockStates[faceState];
        }

        if (hearts <= 0)
        {
            EventManager.Send(SimpleEvent.ROCK_DIED);
            return;
        }

        EventManager.Send(SimpleEvent.HAZARD_HIT_AUDIO);
        rockHitParticlesTriggered();
        isInvulnerable = true;
        startResetInvulnerable();
    }

    private void rockHitParticlesTriggered() => refs.hitParticles.SetActive(true);

    private void starCollected() => refs.bonusLabel.SetActive(true);

    private void perkActivated()
    {
        if (refs.tweenChute.mOpen)
        {
            refs.tweenChute.pauseTween();
        }

        refs.rockImage.sprite = refs.goldenEggImage;
        refs.perkParticles.SetActive(true);
        refs.perkBG.SetActive(true);
        // Resets still waiting are cancelled, so the golden egg stays invulnerable throughout.
        CancelInvoke();
        isInvulnerable = true;
        refs.invincibleLabel.SetActive(true);
    }

    private void perkDeActivated()
    {
        refs.rockImage.sprite = refs.defaultEggImage;
        refs.perkParticles.GetComponent<ParticleSystem>()?.Stop();
        refs.perkBG.SetActive(false);
        refs.invincibleLabel.SetActive(false);
        startResetInvulnerable();
        hearts = 3;
        faceState = 0;

        // No parachute events come while the perk runs, so a finger held across its end is caught up here.
        if (refs.gameManager.isTouchPressed())
        {
            if (!refs.tweenChute.mOpen)
            {
                refs.tweenChute.pauseTween();
            }

            EventManager.Send(SimpleEvent.CHUTE_OPEN);
        }
    }

    // A delayed call rather than a routine: a hit then costs no new object.
    private void startResetInvulnerable() => Invoke(onInvulnerabilityOver, INVULNERABILITY_TIME);

    private void resetInvulnerable()
    {
        isInvulnerable = false;
        EventManager.Send(SimpleEvent.INVINCIBLE_MODE_OFF);
    }

    /// <summary>What the egg works with; the entries it never reads are kept for the scene's sake and may stay empty.</summary>
    public sealed class References
    {
        public GameManager gameManager = null!;
        public TweenAutoRotate tweenRotate = null!;
        public TweenParachuteScale tweenChute = null!;
        public GameObject face_Fall = null!;
        public GameObject face_Hang = null!;
        public GameObject face_Dead = null!;
        public GameObject? parachute;
        public Image rockImage = null!;
        public Sprite defaultEggImage = null!;
        public Sprite goldenEggImage = null!;
        public List<Sprite> rockStates = [];
        public GameObject? hitParticlesTemplate;
        public GameObject? deadParticlesTemplate;
        public GameObject? particlesHolder;
        public GameObject hitParticles = null!;
        public GameObject perkParticles = null!;
        public GameObject bonusLabel = null!;
        public GameObject? bonusFadeOut;
        public GameObject? defaultBG;
        public GameObject perkBG = null!;
        public GameObject invincibleLabel = null!;
    }
}
