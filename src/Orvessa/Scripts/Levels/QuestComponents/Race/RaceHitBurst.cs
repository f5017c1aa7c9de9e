using System.Numerics;
using Hearth;
using Hearth.Timing;

namespace Vantorin.Game;

/// <summary>An obstacle's burst: swells and fades; starts again at every hand-out from the pool.</summary>
public sealed class RaceHitBurst : Script
{
    public float size = 2.2f;
    private float age;

    protected override void OnEnable() => Restart();

    protected override void Start() => Restart();

    private void Restart()
    {
        age = 0f;
        Transform.LocalScale = new Vector3(0.1f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float grow = age < 0.2f ? age / 0.2f : MathF.Max(0f, 1f - (age - 0.2f) / 1.2f);
        Transform.LocalScale = new Vector3(MathF.Max(0.01f, grow) * size);
    }
}
