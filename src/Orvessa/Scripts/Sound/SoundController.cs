using Hearth;
using Hearth.Audio;

namespace Vantorin.Sound;

/// <summary>
/// The scene's one-shot sound player. Callers pass a sound name, a volume and a pitch; the sound goes to the
/// first idle voice among <see cref="sources"/>, or is dropped when every voice is busy.
/// </summary>
public class SoundController : Script
{
    /// <summary>The voices sounds are played on, in the order they are tried.</summary>
    public AudioSource[] sources = [];

    /// <summary>Every clip that can be played, looked up by clip name.</summary>
    public AudioClip[] sounds = [];

    private Dictionary<string, AudioClip> soundDictionary = new(StringComparer.Ordinal);

    /// <summary>The scene's controller; the latest created one wins.</summary>
    public static SoundController? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        soundDictionary = new Dictionary<string, AudioClip>(sounds.Length, StringComparer.Ordinal);
        foreach (var clip in sounds)
        {
            if (clip is null)
            {
                continue;
            }

            // A repeated name must not stop the scene from loading; the first clip keeps the name.
            if (!soundDictionary.TryAdd(clip.Name, clip))
            {
                Log.Warning($"Sound {clip.Name} is listed twice; the first clip is kept");
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Raised for every sound asked for, with where it comes from when the caller said (captions).</summary>
    public static event Action<string, System.Numerics.Vector3?>? Played;

    /// <summary>Plays a sound that comes from <paramref name="at"/> in the world.</summary>
    public void PlayAt(string sound, System.Numerics.Vector3 at, float volume = 1, float pitch = 1) => Play(sound, volume, pitch, at);

    /// <summary>Plays the clip named <paramref name="sound"/> once; an unknown name plays nothing.</summary>
    public void Play(string sound, float volume = 1, float pitch = 1) => Play(sound, volume, pitch, null);

    private void Play(string sound, float volume, float pitch, System.Numerics.Vector3? at)
    {
        if (sound is not null) Played?.Invoke(sound, at);
        AudioSource? source = null;
        foreach (var candidate in sources)
        {
            // A destroyed or switched-off voice cannot sound, so it must not swallow the play either.
            if (candidate.IsAlive() && candidate.IsActiveAndEnabled && !candidate.IsPlaying)
            {
                source = candidate;
                break;
            }
        }

        if (source is null || sound is null || !soundDictionary.TryGetValue(sound, out var clip))
        {
            return;
        }

        source.Pitch = pitch;
        source.PlayOneShot(clip, volume);
    }
}
