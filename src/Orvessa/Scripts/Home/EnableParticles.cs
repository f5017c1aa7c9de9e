using Hearth;
using Hearth.Rendering;

namespace Vantorin.Home;

/// <summary>Plays its sparkles only while its object is on screen.</summary>
public sealed class EnableParticles : Script
{
    public ParticleSystem[] particles = [];

    /// <summary>The renderer whose visibility decides; the first in the object when unset.</summary>
    public Renderer? watched;

    private bool wasVisible;

    protected override void Start()
    {
        watched ??= GetComponentInChildren<Renderer>();
        foreach (var p in particles)
        {
            p.Stop();
        }
    }

    protected override void Update()
    {
        bool visible = watched is { IsVisible: true };
        if (visible == wasVisible)
        {
            return;
        }

        wasVisible = visible;
        foreach (var p in particles)
        {
            if (visible && !p.IsPlaying)
            {
                p.Play();
            }
            else if (!visible)
            {
                p.Stop();
            }
        }
    }
}
