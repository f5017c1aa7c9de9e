using Hearth;
using Hearth.Input;
using Hearth.UI;
using Vantorin.Data;
using Vantorin.Game;

namespace Vantorin.CameraControl;

/// <summary>The camera button (and its key): cycles the presets and keeps the choice in the save.</summary>
public sealed class CameraGUI : Script
{
    public Button? buttonCameraChanger;
    public CameraChanger? cameraChanger;

    /// <summary>The virtual button that presses the camera button from the keyboard.</summary>
    public string keyButton = PlayerControls.Camera;

    private int fallbackIndex;

    public int CurrentIndex
    {
        get => GameData.Instance?.customiztionData is { } data ? data.cameraIndex : fallbackIndex;
        set
        {
            if (GameData.Instance?.customiztionData is { } data) data.cameraIndex = value;
            else fallbackIndex = value;
        }
    }

    private bool started;

    protected override void Start()
    {
        started = true;
        cameraChanger?.ChangeCamera(CurrentIndex);
        buttonCameraChanger?.OnClick.AddListener(Next);
    }

    /// <summary>Wires a button made after this component (the HUD is built after the player).</summary>
    public void SetButton(Button button)
    {
        if (started) buttonCameraChanger?.OnClick.RemoveListener(Next);
        buttonCameraChanger = button;
        if (started) button.OnClick.AddListener(Next);
    }

    protected override void OnDestroy() => buttonCameraChanger?.OnClick.RemoveListener(Next);

    protected override void Update()
    {
        if (Hearth.Timing.Time.TimeScale > 0f && VirtualInput.Map.FindButton(keyButton) is not null && VirtualInput.GetButtonDown(keyButton)) Next();
    }

    /// <summary>The button's action: the next preset, wrapping past the last (and from any bad saved value) to 0.</summary>
    public void Next()
    {
        int count = cameraChanger?.CameraCount ?? 0;
        int next = CurrentIndex + 1;
        if (next > count - 1 || next < 0) next = 0;
        CurrentIndex = next;
        ChangeCamera(next);
        GameData.Instance?.saveData?.Save();
    }

    public void ChangeCamera(int index) => cameraChanger?.ChangeCamera(index);
}
