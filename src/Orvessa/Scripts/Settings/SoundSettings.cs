/*
 * Toggles the stored sound state, applies the volumes and shows the state as localized text, with
 * a notice when no audio device is ready. Both arrows call ChangeState, which takes its next value
 * from soundEnumerator and not from the stored state. Start therefore has to line the generator up
 * with the stored state before the first press.
 */
using Hearth;
using Hearth.Audio;
using Vantorin.Localization;
using Vantorin.Utils;

namespace Vantorin.Settings;

/// <summary>The sound selector: either arrow toggles sound on and off.</summary>
public class SoundSettings : Script
{
    public ISettingsButton? moveRightButton;
    public ISettingsButton? moveLeftButton;
    public ILocalizedText? textCurrentState;

    /// <summary>Says "no sound device" under the selector when nothing can be heard; empty otherwise.</summary>
    public ILocalizedText? deviceNotice;

    /// <summary>
    /// Holds its own position in the On and Off cycle, apart from the stored state; the two must
    /// stay in step.
    /// </summary>
    private EnumGenerator<SoundState> soundEnumerator = new();
    private LocalizationService? subscribed;

    public SoundState CurrentSoundState
    {
        get => SettingsPreferences.SoundState;
        set => SettingsPreferences.SoundState = value;
    }

    protected override void Start()
    {
        soundEnumerator = new EnumGenerator<SoundState>();
        SetStateText(CurrentSoundState);
        // ApplyVolume also writes the state back, so opening the panel with nothing stored saves
        // On.
        SetAudioSettings(CurrentSoundState);
        moveRightButton?.AddListener(ChangeState);
        moveLeftButton?.AddListener(ChangeState);
        // Without this step, a first press while sound is on would yield On again and seem to do
        // nothing. When the state is Off, the generator is left at its beginning.
        if (CurrentSoundState == SoundState.On)
        {
            // The generator's next value is then Off.
            soundEnumerator.GetNext();
        }

        subscribed = LocalizationService.Instance;
        if (subscribed != null)
        {
            subscribed.OnChangeLocalization += LocalizationChanged;
        }
    }

    protected override void OnDestroy()
    {
        moveRightButton?.RemoveListener(ChangeState);
        moveLeftButton?.RemoveListener(ChangeState);
        if (subscribed != null)
        {
            subscribed.OnChangeLocalization -= LocalizationChanged;
            subscribed = null;
        }
    }

    public void ChangeState()
    {
        CurrentSoundState = soundEnumerator.GetNext();
        // Comes after the new state is stored, since the value passed on is read back from the
        // preferences.
        SetAudioSettings(CurrentSoundState);
        SetStateText(CurrentSoundState);
    }

    public void SetStateText(SoundState currentSoundState)
    {
        if (textCurrentState == null || LocalizationService.Instance is not { } service)
        {
            return;
        }

        textCurrentState.Value = service.GetTextByKey(currentSoundState == SoundState.On ? LocalizationKeys.SOUND_ON : LocalizationKeys.SOUND_OFF);
        textCurrentState.Font = service.GetFontByLocalization();
        if (deviceNotice is not null)
        {
            // The device is checked whenever the text is redrawn: at start, on a toggle and on a
            // language change. An empty string clears an earlier notice.
            deviceNotice.Value = AudioDevice.Current.IsDeviceReady ? string.Empty : service.GetTextByKey(LocalizationKeys.NO_SOUND_DEVICE);
            deviceNotice.Font = service.GetFontByLocalization();
        }
    }

    public void SetAudioSettings(SoundState state) => SettingsPreferences.ApplyVolume(state);

    public void LocalizationChanged() => SetStateText(CurrentSoundState);
}
