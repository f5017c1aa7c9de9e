/*
 * Leads a new player through a fixed script of steps, run as one sequence: Main for the full
 * tutorial or Web for a six-step variant. Each step shows its message, then the sequence polls
 * every frame until the input or click it waits for arrives. Button clicks reach the sequence
 * through the shared clicked flag, which must be cleared before each wait. The run field admits
 * one sequence at a time. Reaching the end and skipping both go through Finish, which clears the
 * show flag, saves and raises Finished.
 */
using System.Collections;
using System.Numerics;
using Hearth;
using Hearth.Input;
using Hearth.Timing;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Menu.Customization;

namespace Vantorin.Game;

/// <summary>
/// The first-play tutorial: ten steps, each a message box that pauses the world, then a wait for the action it
/// teaches (move, sprint, fireball, bite, take off, climb or dive, a next button, opening and closing the dragon's
/// menu). It can be skipped; once finished or skipped it is marked as seen and saved, and never runs again.
/// </summary>
public sealed class Tutorial : Script
{
    /// <summary>
    /// Main is written for exactly this many steps, indices 0 to 9, so StartTutorial refuses a
    /// shorter array.
    /// </summary>
    public const int STEP_COUNT = 10;

    /// <summary>How far the movement "knob" must travel; a full stick or a held key travels this much in a second.</summary>
    public const float MOVE_DISTANCE = 200f;

    public GameMessage? message;
    public Transform? joystickDragGesture;
    public Button? nextStepButton;
    public Button? nextStepButton2;
    public Button? familyButton;
    public Button? familyCloseButton;
    public TutorialStep[] tutorialSteps = [];
    public TutorialStep[] tutorialWebSteps = [];
    /// <summary>
    /// Index of the step Main is on; it reaches 10 when the last step ends.
    /// </summary>
    public int stepNum;
    public bool clicked;

    /// <summary>Ends the tutorial for good; shown only while it runs.</summary>
    public Button? skipButton;
    public CustomizationData? data;
    public SaveData? saveData;

    /// <summary>The virtual controls steps 1 to 5 wait for, in order; the last two both count for step 5.</summary>
    public string sprintButton = PlayerControls.Sprint;
    public string fireballButton = PlayerControls.Fireball;
    public string biteButton = PlayerControls.Bite;
    public string flyButton = PlayerControls.Fly;
    public string climbButton = PlayerControls.Jump;
    public string diveButton = PlayerControls.Down;

    private Sequence? run;
    /// <summary>
    /// Kept in a field so the same delegate is added to and removed from the buttons. Awake sets
    /// it, so nothing may hook buttons before then.
    /// </summary>
    private Action? clickedListener;

    public bool IsRunning => run is not null;

    public event Action? Finished;

    protected override void Awake()
    {
        clickedListener = ClickedListener;
        skipButton?.OnClick.AddListener(Skip);
        skipButton?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        // References assigned beforehand win; the shared game data only fills the gaps.
        data ??= GameData.Instance?.customiztionData;
        saveData ??= GameData.Instance?.saveData;
        // Without data the pattern fails and nothing starts.
        if (data is { firstLaunch: false, showTutorial: true }) StartTutorial();
    }

    public void StartTutorial()
    {
        if (run is not null || message is null || tutorialSteps.Length < STEP_COUNT) return;
        stepNum = 0;
        skipButton?.GameObject.SetActive(true);
        run = StartSequence(Main());
    }

    public void StartWEBtutorial(float delay)
    {
        if (run is not null || message is null || tutorialWebSteps.Length < 6) return;
        stepNum = 0;
        skipButton?.GameObject.SetActive(true);
        run = StartSequence(Web(delay));
    }

    public void ClickedListener() => clicked = true;

    public void ConfigureButtons()
    {
        nextStepButton?.OnClick.AddListener(clickedListener!);
        nextStepButton2?.OnClick.AddListener(clickedListener!);
    }

    public void RemoveListenersFromButtons()
    {
        nextStepButton?.OnClick.RemoveListener(clickedListener!);
        nextStepButton2?.OnClick.RemoveListener(clickedListener!);
    }

    /// <summary>Stops the tutorial where it stands and marks it as seen.</summary>
    public void Skip()
    {
        // Does nothing when no sequence is running, so a second press can't finish twice.
        if (run is null) return;
        StopSequence(run);
        run = null;
        // Put a lifted element back under its own parent before the box closes, or it would be
        // hidden along with the box it was moved into.
        if (stepNum < tutorialSteps.Length) tutorialSteps[stepNum].EndStep();
        if (message is { IsShown: true }) message.CloseButtonLogic();
        // A skip can land in any step, so the listeners of all four buttons are taken off.
        Unhook();
        Finish();
    }

    private void Unhook()
    {
        RemoveListenersFromButtons();
        familyButton?.OnClick.RemoveListener(clickedListener!);
        familyCloseButton?.OnClick.RemoveListener(clickedListener!);
    }

    private void Finish()
    {
        skipButton?.GameObject.SetActive(false);
        // The flag changes before the save, and Finished comes last so its handlers see the final
        // state.
        if (data is not null) data.showTutorial = false;
        saveData?.Save();
        Finished?.Invoke();
    }

    private void Begin(int step) => tutorialSteps[step].StartStep(message!);

    private void Next()
    {
        // The old step must end while stepNum still points at it; only then does the index move
        // on.
        tutorialSteps[stepNum].EndStep();
        stepNum++;
        if (stepNum < tutorialSteps.Length) Begin(stepNum);
    }

    private IEnumerator Main()
    {
        Begin(0);
        yield return new WaitSeconds(1f);
        float travelled = 0f;
        Vector3 knob = joystickDragGesture?.Position ?? Vector3.Zero;
        while (travelled < MOVE_DISTANCE)
        {
            if (joystickDragGesture is not null)
            {
                // Adds the path covered since the last frame, not the distance from the start, so
                // moving the knob back and forth counts in full.
                travelled += Vector3.Distance(joystickDragGesture.Position, knob);
                knob = joystickDragGesture.Position;
            }
            // Input held while the message box pauses the game, or while typing in the UI, earns
            // no progress.
            if (!UiEvents.KeyboardCaptured && !GameTimeController.IsPaused)
            {
                var stick = new Vector2(VirtualInput.GetAxisRaw(DefaultBindings.Horizontal), VirtualInput.GetAxisRaw(DefaultBindings.Vertical));
                // The length is capped at 1, so two keys held diagonally are no faster than one. A
                // stick at half tilt adds 100 a second and needs two seconds to reach 200.
                travelled += MathF.Min(1f, stick.Length()) * MOVE_DISTANCE * Time.UnscaledDeltaTime;
            }
            yield return null;
        }
        yield return new WaitSeconds(1f);

        Next();
        yield return Press(sprintButton);
        yield return new WaitSeconds(1f);
        Next();
        yield return Press(fireballButton);
        yield return new WaitSeconds(2f);
        Next();
        yield return Press(biteButton);
        yield return new WaitSeconds(2f);
        Next();
        yield return Press(flyButton);
        yield return new WaitSeconds(1f);
        Next();
        // Any two presses complete the step: one climb and one dive, or the same control twice.
        // Both in one frame count as two.
        int presses = 0;
        while (presses < 2)
        {
            if (VirtualInput.GetButtonDown(climbButton)) presses++;
            if (VirtualInput.GetButtonDown(diveButton)) presses++;
            yield return null;
        }
        yield return new WaitSeconds(1f);

        Next();
        clicked = false;
        ConfigureButtons();
        while (!clicked) yield return null;
        yield return new WaitSeconds(0.3f);

        // With the next buttons unhooked and the flag cleared, only the family button can complete
        // the coming step.
        RemoveListenersFromButtons();
        clicked = false;
        familyButton?.OnClick.AddListener(clickedListener!);
        Next();
        while (!clicked) yield return null;

        familyButton?.OnClick.RemoveListener(clickedListener!);
        familyCloseButton?.OnClick.AddListener(clickedListener!);
        // Clearing here discards the click that opened the menu, so the next wait needs the close
        // button.
        clicked = false;
        Next();
        // The dragon's menu holds its own pause while open, so the world stays stopped until it closes.
        while (!clicked) yield return null;
        yield return new WaitSeconds(0.3f);

        familyCloseButton?.OnClick.RemoveListener(clickedListener!);
        Next();
        // After the step's message has set up its own buttons, which replaces their listeners.
        clicked = false;
        ConfigureButtons();
        while (!clicked) yield return null;
        yield return new WaitSeconds(0.3f);

        // The last step is ended by hand because Next would begin another one if the array held
        // more than ten.
        tutorialSteps[stepNum].EndStep();
        stepNum++;
        RemoveListenersFromButtons();
        // Cleared before Finish so that IsRunning is already false when Finished handlers run.
        run = null;
        Finish();
    }

    /// <summary>
    /// Steps 0 to 2 wait for a next button, 3 for the family button, 4 for its close button and 5
    /// for a next button again. At least one frame passes before the first message, even with a
    /// delay of zero or less.
    /// </summary>
    private IEnumerator Web(float delay)
    {
        yield return null;
        if (delay > 0) yield return new WaitRealSeconds(delay);
        for (int i = 0; i < 3; i++)
        {
            tutorialWebSteps[i].StartStep(message!);
            clicked = false;
            // Hooked after StartStep, because showing the message replaces the listeners on its
            // close buttons.
            ConfigureButtons();
            while (!clicked) yield return null;
            yield return new WaitSeconds(0.1f);
            tutorialWebSteps[i].EndStep();
        }
        RemoveListenersFromButtons();
        familyButton?.OnClick.AddListener(clickedListener!);
        tutorialWebSteps[3].StartStep(message!);
        clicked = false;
        while (!clicked) yield return null;
        yield return new WaitRealSeconds(0.1f);
        tutorialWebSteps[3].EndStep();
        familyButton?.OnClick.RemoveListener(clickedListener!);
        familyCloseButton?.OnClick.AddListener(clickedListener!);
        tutorialWebSteps[4].StartStep(message!);
        clicked = false;
        while (!clicked) yield return null;
        yield return new WaitSeconds(0.3f);
        tutorialWebSteps[4].EndStep();
        familyCloseButton?.OnClick.RemoveListener(clickedListener!);
        ConfigureButtons();
        tutorialWebSteps[5].StartStep(message!);
        clicked = false;
        while (!clicked) yield return null;
        yield return new WaitSeconds(0.1f);
        tutorialWebSteps[5].EndStep();
        RemoveListenersFromButtons();
        run = null;
        Finish();
    }

    /// <summary>
    /// Ends on the frame the button goes down; one already held has to be released and pressed
    /// again.
    /// </summary>
    private static IEnumerator Press(string button)
    {
        while (!VirtualInput.GetButtonDown(button)) yield return null;
    }
}
