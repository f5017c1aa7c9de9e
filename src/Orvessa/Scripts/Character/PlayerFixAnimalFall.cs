using Hearth;

namespace Vantorin.Game;

/// <summary>Keeps the player from sliding or falling through the world while paused: the animal sleeps until resume.</summary>
public sealed class PlayerFixAnimalFall : Script
{
    public AnimalControllerComponentInfo? animalComponentInfo;
    public GameTimeController? timeController;

    private GameTimeController? listening;

    protected override void Awake() => Listen();

    // A builder may set the controller after creation; the first activation catches that.
    protected override void Start() => Listen();

    private void Listen()
    {
        if (listening is not null || timeController is null) return;
        listening = timeController;
        listening.PauseE += OnPause;
        listening.ResumeE += OnResume;
    }

    protected override void OnDestroy()
    {
        if (listening is null) return;
        listening.PauseE -= OnPause;
        listening.ResumeE -= OnResume;
        listening = null;
    }

    private void OnPause()
    {
        if (animalComponentInfo?.animal is { } animal) animal.Enabled = false;
    }

    private void OnResume()
    {
        if (animalComponentInfo?.animal is { } animal) animal.Enabled = true;
    }
}
