using Stockade.Game.Combat;
using Stockade.Engine.Tweening;
using Stockade.Engine.UI;
using Stockade.Game.Level;
using Stockade.Game.Player;
using Stockade.Game.Processing;
using Stockade.Game.Resources;
using Stockade.Game.Save;
using Stockade.Reading;

namespace Stockade.Game.Tutorial;

/// <summary>
/// Runs a level's tutorial: one step after another, each with its text, an arrow bobbing over what
/// to act on and a navigation arrow turning towards it, until its object reports or its condition
/// is met; a step whose goal is met already as it starts moves straight on. Steps that come before
/// the lesson on defending the house hold the first wave back. The text shows only while the level
/// is played, never over the start panel. The tutorial is over for good once its last step is done.
/// </summary>
public sealed class TutorialController : Component, IFrameStep, ITutorial
{
    [Authored] private TutorialStep[] steps = [];
    [Authored] private TextLabel tutorialText;
    [Authored] private Transform tutorialArrowTransform;
    [Authored] private Transform navigationArrowTransform;
    [Authored] private GameVaultManager vaultManager;

    /// <summary>The tutorial's screen (its line of text and what goes with it), shown only while the level is played.</summary>
    [Authored] private SceneObject? screen;

    /// <summary>How high over a site's patch the arrow bobs; over anything else it bobs higher.</summary>
    [Authored, Range(0, 20)] private float arrowOverSite = 3f;
    [Authored, Range(0, 20)] private float arrowOverObject = 6f;

    [Inject] private PlayerMoveController player;
    [Inject] private LevelController levelController;
    [Inject] private GameSave save;

    private readonly List<int> passed = [];
    private int currentStepIndex;
    private Sequence? sequence;
    private bool isRunning;
    private TutorialScene? level;

    bool ITutorial.IsAlive => this.IsAlive();

    /// <summary>The running step's number from 1; 0 when no step runs.</summary>
    int ITutorial.Step => isRunning ? currentStepIndex + 1 : 0;

    int ITutorial.StepCount => steps.Length;

    string ITutorial.Text => tutorialText.Text;

    /// <summary>The steps completed in this scene, by number from 1, in the order they were.</summary>
    IReadOnlyList<int> ITutorial.Passed => passed;

    /// <summary>What the running step asks the player to act on (the object under its arrow); null when it asks for none.</summary>
    IPart? ITutorial.Target => isRunning ? steps[currentStepIndex].Callback : null;

    public void FrameStep()
    {
        if (isRunning && steps[currentStepIndex].EndCondition is { IsTracking: true } condition)
            condition.Watch();
        if (!isRunning || !tutorialArrowTransform.SceneObject.ActiveSelf)
            return;
        navigationArrowTransform.SceneObject.SetActive(true);
        var arrow = tutorialArrowTransform.Position;
        navigationArrowTransform.LookAt(new Vector3(arrow.X, navigationArrowTransform.Position.Y, arrow.Z));
    }

    protected override void OnStart()
    {
        level = new TutorialScene(tutorialArrowTransform, player,
            Scene.FindAll<DropProcessingBuild>(includeInactive: true), Scene.FindAll<Resource>(includeInactive: true),
            levelController.Guns);
        tutorialArrowTransform.SceneObject.SetActive(false);
        navigationArrowTransform.SceneObject.SetActive(false);
        tutorialText.Text = "";
        screen?.SetActive(vaultManager.CurrentGameState == GameVaultManager.GameState.Game);
        vaultManager.OnChangeGameState += OnChangeGameState;
        currentStepIndex = 0;
        foreach (var step in steps)
            step.ActiveObject?.SetActive(false);
        if (!save.IsTutorialComplete && steps.Length > 0)
            StartCurrentStep();
    }

    protected override void OnDestroyed()
    {
        // The conditions outlive the scene: the one watching for this scene must let go of it.
        if (isRunning)
            StopCurrentStep();
        if (levelController.IsAlive())
            levelController.HoldWaves(this, false);
    }

    private void StartCurrentStep()
    {
        var index = currentStepIndex;
        var step = steps[index];
        isRunning = true;
        levelController.HoldWaves(this, step.HoldsWaves);
        tutorialText.Text = step.Text;
        step.ActiveObject?.SetActive(true);
        if (step.EndCondition is { } condition)
        {
            condition.OnComplete += CompleteStep;
            condition.Track(level!);
            // Met at once inside Track: a later step has already started, and the rest of this
            // start belongs to a step that is over.
            if (currentStepIndex != index || !isRunning)
                return;
        }
        if (step.Callback is { } callback)
        {
            if (callback.IsPreComplete)
            {
                CompleteStep();
                return;
            }
            callback.OnCompleteAction += CompleteStep;
            AddArrowToCallback(callback);
        }
        else if (step.EndCondition is null)
        {
            CompleteStep();
        }
    }

    private void AddArrowToCallback(TutorialCallback callback)
    {
        tutorialArrowTransform.SceneObject.SetActive(true);
        // Over a site, the arrow stands over the patch the character pays on.
        tutorialArrowTransform.Position = callback is ISite site
            ? site.DropVolume.Centre with { Y = site.Position.Y + arrowOverSite }
            : callback.TutorialPlace.Position + new Vector3(0, arrowOverObject, 0);
        sequence?.Kill();
        sequence = Scene.Tweens.CreateSequence()
            .Append(tutorialArrowTransform.TweenLocalHeight(2f, 0.5f).SetRelative().SetEase(Ease.Linear))
            .Append(tutorialArrowTransform.TweenLocalHeight(-2f, 0.5f).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1);
    }

    private void CompleteStep()
    {
        if (!isRunning)
            return;
        StopCurrentStep();
        passed.Add(currentStepIndex + 1);
        if (currentStepIndex + 1 < steps.Length)
        {
            currentStepIndex++;
            StartCurrentStep();
        }
        else
        {
            // Every step is done: the tutorial does not run again.
            save.IsTutorialComplete = true;
            levelController.HoldWaves(this, false);
        }
    }

    private void StopCurrentStep()
    {
        var step = steps[currentStepIndex];
        isRunning = false;
        sequence?.Kill();
        sequence = null;
        if (tutorialArrowTransform.IsAlive())
            tutorialArrowTransform.SceneObject.SetActive(false);
        if (navigationArrowTransform.IsAlive())
            navigationArrowTransform.SceneObject.SetActive(false);
        if (step.EndCondition is { } condition)
        {
            condition.OnComplete -= CompleteStep;
            // A step that ended through its object stops its condition too.
            condition.ForceStop();
        }
        if (step.ActiveObject.IsAlive())
            step.ActiveObject!.SetActive(false);
        if (step.Callback is { } callback)
            callback.OnCompleteAction -= CompleteStep;
        if (tutorialText.IsAlive())
            tutorialText.Text = "";
    }

    private void OnChangeGameState(GameVaultManager.GameState state)
    {
        screen?.SetActive(state == GameVaultManager.GameState.Game);
        if (state != GameVaultManager.GameState.Win)
            return;
        tutorialArrowTransform.SceneObject.SetActive(false);
        navigationArrowTransform.SceneObject.SetActive(false);
        tutorialText.Text = "";
    }
}
