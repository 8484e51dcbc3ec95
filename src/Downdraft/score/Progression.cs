using Downdraft.Level;
using Downdraft.Platform;
using GameEventSystem;

namespace Downdraft.Score;

/// <summary>
/// Which level the egg is in: fills the HUD's bar with the share of the level fallen through,
/// announces each completed level, and ends the skill perk after a number of shaft blocks.
/// </summary>
public sealed class Progression : Component
{
    public const int PERK_STEPS_LIMIT = 4;
    public const bool USE_SMOOTH_PROGRESSION_UI = false;
    public const bool USE_CONSTANT_PROGRESSION = true;

    public References refs = new();
    public int currentStep;

    /// <summary>Index of the current level in <c>refs.levels</c>.</summary>
    public int currentLevel;
    public float progressPerc;
    public float stepsInLevel;
    public bool perkActivated;
    public int perkStepsCompleted;

    /// <summary>The share of the level fallen through, any value; a full bar completes the level.</summary>
    public void setProgress(float value)
    {
        var bar = refs.UI.refs.progressionSlider;
        bar.fillAmount = value;

        // The bar clamps, so any share of 1 or more reads back as exactly 1.
        if (bar.fillAmount != 1f)
        {
            return;
        }

        completeLevel(readSteps: false);
    }

    /// <summary>The step-wise form: adds <paramref name="value"/> blocks' worth of the level.</summary>
    public void increaseProgress(float value)
    {
        progressPerc += value / stepsInLevel;
        var bar = refs.UI.refs.progressionSlider;
        bar.fillAmount = progressPerc;
        if (bar.fillAmount != 1f)
        {
            return;
        }

        completeLevel(readSteps: true);
    }

    /// <summary>The level's number as the player sees it, of the current level.</summary>
    public int getCurrentLevel() => refs.levels[currentLevel].level;

    private SimpleEventBindings busHandlers() => new(
        (SimpleEvent.PROGRESSION_STEP_COMPLETED, progressionStepCompleted),
        (SimpleEvent.SKILLPERK_ACTIVATED, onPerkActivated));

    protected override void OnEnable() => busHandlers().Connect();

    protected override void OnDisable() => busHandlers().Disconnect();

    protected override void Start()
    {
        progressPerc = 0f;
        currentStep = 0;
        currentLevel = 0;
        perkStepsCompleted = 0;
        stepsInLevel = refs.levels[0].stepsInLevel;
    }

    private void progressionStepCompleted()
    {
        if (!perkActivated)
        {
            return;
        }

        // The perk ends on the fifth block: four steps count up, the fifth finds the limit.
        if (perkStepsCompleted == PERK_STEPS_LIMIT)
        {
            EventManager.Send(SimpleEvent.SKILLPERK_DEACTIVATED);
            perkStepsCompleted = 0;
            perkActivated = false;
        }
        else
        {
            perkStepsCompleted += 1;
        }
    }

    // Handlers of the completion run with the new level index while the HUD still shows the old label.
    private void completeLevel(bool readSteps)
    {
        currentStep = 0;
        currentLevel += 1;
        if (readSteps)
        {
            stepsInLevel = refs.levels[currentLevel].stepsInLevel;
        }

        EventManager.Send(SimpleEvent.PROGRESSION_LEVEL_COMPLETED);
        refs.UI.updateProgressionContinuously(0, refs.levels[currentLevel]);
        progressPerc = 0f;
    }

    private void onPerkActivated() => perkActivated = true;

    public sealed class References
    {
        public ProgressionUI UI = null!;

        /// <summary>The levels in play order; it grows past the authored ones, so every index is valid.</summary>
        public LevelList levels = null!;
    }
}
