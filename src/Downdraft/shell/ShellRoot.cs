using Downdraft.Game;
using Downdraft.Platform;

namespace Downdraft.Shell;

/// <summary>
/// The menus around the round, kept for the whole run: Escape, P or the pad's Start open the
/// pause menu in a round (Escape and Start also in the title menu and at game over, without
/// Resume and Restart), as do the focus coming back and the pad in use going away. Any open panel
/// pauses the game, lowers the music and shows the cursor. It also shows the speaker-off icon
/// while muted and a short toast when the sound goes off or on.
/// </summary>
public sealed class ShellRoot : Component, IRunsInGamePause
{
    public const string SoundOffText = "SOUND OFF";
    public const string SoundOnText = "SOUND ON";
    private const float ToastSeconds = 1.4f;
    private const float ToastFade = 0.4f;

    public References refs = new();

    private readonly List<ShellPanel> open = [];
    private readonly MemoryShellHost fallback = new();
    private ShellPanel? records;
    private Scene? gameScene;
    private GameManager? game;
    private long openedFrame = -1;
    private bool? shownMuted;
    private (bool Muted, bool Fullscreen)? shownHost;
    private bool? cursorShown;
    private float toastLeft;

    public IShellHost Host => Engine.GetService<IShellHost>() ?? fallback;

    public ShellHooks Hooks => Engine.GetService<ShellHooks>() ?? refs.hooks;

    public new Engine Engine => base.Engine;

    public bool IsOpen => open.Count > 0;

    public ShellPanel? Top => open.Count > 0 ? open[^1] : null;

    public SettingsPanel Settings => refs.settings;

    public ConfirmResetPanel ConfirmReset => refs.confirmReset;

    /// <summary>The round's manager, in the game scene only.</summary>
    public GameManager? Game
    {
        get
        {
            // Looked up once a scene: a path search every frame would make strings in a round.
            var scene = Engine.Scenes.activeScene;
            if (scene != gameScene)
            {
                gameScene = scene;
                game = scene?.Find("Managers/GameManager")?.GetComponent<GameManager>();
            }

            return game is { IsDestroyed: false } ? game : null;
        }
    }

    public bool InRound => Game is { currentState: GameManager.GameState.GAME };

    /// <summary>Puts a panel on top of the open ones (the one below waits hidden) and pauses the game.</summary>
    public void Open(ShellPanel panel)
    {
        Top?.Root.SetActive(false);
        open.Add(panel);
        openedFrame = Time.frameCount;
        panel.Show();
        Engine.SetGamePaused(true);
        Host.SetMusicDucked(true);
    }

    /// <summary>Closes the top panel; the one under it comes back, or play goes on when none is left.</summary>
    public void Back()
    {
        if (open.Count == 0)
        {
            return;
        }

        open[^1].Root.SetActive(false);
        open.RemoveAt(open.Count - 1);
        if (open.Count > 0)
        {
            open[^1].Show(returning: true);
        }
        else
        {
            Resume();
        }
    }

    public void CloseAll()
    {
        foreach (var panel in open)
        {
            panel.Root.SetActive(false);
        }

        open.Clear();
        Resume();
    }

    public void OpenPause()
    {
        if (!IsOpen)
        {
            Open(refs.pause);
        }
    }

    /// <summary>A new round from the menu, as after a death: the game scene loads again.</summary>
    public void Restart()
    {
        Game?.restartGame();
        CloseAll();
    }

    public void OpenRecords()
    {
        if (Hooks.RecordsPanel is not { } make)
        {
            return;
        }

        if (records is null)
        {
            records = make();
            records.Build(this, refs.ui, refs.canvas);
        }

        Open(records);
    }

    /// <summary>The best score and depth go; the launch record stays, so the tutorial does not come back.</summary>
    public void ResetRecords()
    {
        Engine.Settings.SetInt(Score.ScoreManager.HighScoreKey, 0);
        Engine.Settings.SetFloat(Score.ScoreManager.HighScoreDistanceKey, 0f);
        Engine.Settings.Save();
        Hooks.RaiseRecordsReset();
        Log.Info("records reset");

        // The menu and the game-over panel show the records they read when the scene was made.
        Game?.restartGame();
    }

    /// <summary>The sample that lets the player hear a new effects volume.</summary>
    public void PlaySample()
    {
        if (refs.sample is { } clip)
        {
            Engine.GetService<IAudioOutput>()?.PlayOneShot(clip, 1f, AudioChannel.Effects);
        }
    }

    protected override void Update()
    {
        ShowSound();
        FollowHost();
        ShowCursor();
        var input = Input;
        if (!IsOpen)
        {
            var game = Game;
            if (game is null || game.currentState == GameManager.GameState.NONE)
            {
                return;
            }

            var round = game.currentState == GameManager.GameState.GAME;
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadStart) || (round && (input.GetKeyDown(Key.P) || input.padLost)))
            {
                OpenPause();
            }

            return;
        }

        if (openedFrame == Time.frameCount)
        {
            // The key that opened the panel is spent.
            return;
        }

        var top = Top!;
        if (top.TakesAllKeys)
        {
            top.TakeKeys(input);
            return;
        }

        var command = Read(input);
        if (command == ShellCommand.Close)
        {
            CloseAll();
        }
        else if (command == ShellCommand.Back)
        {
            if (!top.Back())
            {
                Back();
            }
        }
        else if (!top.Navigator.Handle(command))
        {
            top.Navigator.Pointer(input.pointerPosition, input.pointerPressed, input.pointerReleased);
        }
    }

    /// <summary>
    /// Losing the focus puts the pause menu up over whatever the game was showing, so it is there
    /// while the window waits and when the focus comes back.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (Game is { currentState: not GameManager.GameState.NONE })
        {
            OpenPause();
        }
    }

    private static ShellCommand Read(Platform.Input input)
    {
        if (input.GetKeyDown(Key.GamepadStart))
        {
            return ShellCommand.Close;
        }

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadB))
        {
            return ShellCommand.Back;
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.GamepadA))
        {
            return ShellCommand.Activate;
        }

        return input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.GamepadUp) ? ShellCommand.Up
            : input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.GamepadDown) ? ShellCommand.Down
            : input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.GamepadLeft) ? ShellCommand.Left
            : input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.GamepadRight) ? ShellCommand.Right
            : ShellCommand.None;
    }

    private void Resume()
    {
        Engine.SetGamePaused(false);
        Host.SetMusicDucked(false);
    }

    // M and F11 are the host's and act under an open panel too: the values shown follow them.
    private void FollowHost()
    {
        var now = (Host.Muted, Host.Fullscreen);
        if (shownHost != now)
        {
            shownHost = now;
            foreach (var item in Top?.Items ?? [])
            {
                item.Refresh();
            }
        }
    }

    private void ShowSound()
    {
        var muted = Host.Muted;
        if (shownMuted is { } was && was != muted)
        {
            refs.toast.text = muted ? SoundOffText : SoundOnText;
            toastLeft = ToastSeconds;
        }

        shownMuted = muted;
        refs.muteIcon.SetActive(muted);
        toastLeft = MathF.Max(0f, toastLeft - Time.unscaledDeltaTime);
        refs.toast.gameObject.SetActive(toastLeft > 0f);
        refs.toast.alpha = MathF.Min(1f, toastLeft / ToastFade);
    }

    // Over a round the cursor would sit on the egg; everywhere else it is needed to click.
    private void ShowCursor()
    {
        var visible = IsOpen || !InRound;
        if (cursorShown != visible)
        {
            cursorShown = visible;
            Host.SetCursorVisible(visible);
        }
    }

    public sealed class References
    {
        public GameObject canvas = null!;
        internal Scenes.UiBuilder ui = null!;
        public PausePanel pause = null!;
        public SettingsPanel settings = null!;
        public ConfirmResetPanel confirmReset = null!;
        public GameObject muteIcon = null!;
        public Text toast = null!;
        public AudioClip? sample;
        public ShellHooks hooks = new();
    }
}
