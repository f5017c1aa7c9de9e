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

    protected override void Start()
    {
        cameraChanger?.ChangeCamera(CurrentIndex);
        buttonCameraChanger?.OnClick.AddListener(Next);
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
