using System.Numerics;
using Hearth;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>
/// Makes a still model read as an effect: a cloud of dust or debris swells out and shrinks away again over its
/// life; a pickup turns slowly on its spot.
/// </summary>
public sealed class EffectBurst : Script
{
    public bool grow = true;
    public float life = 4.5f;
    public float spin;
    private float age;

    protected override void OnEnable()
    {
        age = 0f;
        if (grow)
        {
            Transform.LocalScale = new Vector3(0.3f);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (spin != 0f)
        {
            Transform.Rotation = MathX.Euler(0, spin * dt, 0) * Transform.Rotation;
        }

        if (!grow)
        {
            return;
        }

        age += dt;
        float rise = MathF.Min(1f, age / 0.6f);
        float fall = life <= 1f ? 1f : Math.Clamp((life - age) / 1f, 0f, 1f);
        float s = (0.3f + 1.2f * (1f - (1f - rise) * (1f - rise))) * fall;
        Transform.LocalScale = new Vector3(MathF.Max(0.001f, s));
    }
}
