using System.Numerics;
using Hearth;
using Hearth.Simulation;
using Vantorin.Sound;

namespace Vantorin.Game;

/// <summary>
/// A trigger that smashes props by contact (the dragon's body): every "Destructible" collider it touches is
/// thrown and scores 3; when the destroyer is switched off, the props go back where they first stood.
/// </summary>
public class Destroyer : Script
{
    public const string interractionTag = "Destructible";
    public const float BODY_TIME = 3f;
    public static readonly string[] Sounds = ["boom1", "boom1", "boom3", "boom3"];

    public float explosionForce = 300f;
    private readonly List<SceneObjectEntry> goEntries = new();

    public IReadOnlyList<SceneObjectEntry> Entries => goEntries;

    public sealed record SceneObjectEntry(GameObject Go, Vector3 Position, Quaternion Quat)
    {
        public SceneObjectEntry(GameObject go) : this(go, go.Transform.Position, go.Transform.Rotation)
        {
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.TagContains(interractionTag))
        {
            return;
        }

        if (!Knows(go))
        {
            goEntries.Add(new SceneObjectEntry(go));
        }

        GameState.Instance?.AddScores(3);
        var body = other.AttachedRigidbody ?? go.GetComponent<Rigidbody>() ?? Destructible.AddBody(go);
        Vector3 to = other.Transform.Position + new Vector3(0, 2f, 0) - Transform.Position;
        if (to.LengthSquared() > 1e-10f)
        {
            body.AddForce(explosionForce * Vector3.Normalize(to), ForceMode.Impulse);
        }

        SoundController.Instance?.Play(Sounds[Rng.Range(0, Sounds.Length)], Rng.Range(0.8f, 1.2f), Rng.Range(0.8f, 1.2f));
        EngineObject.Destroy(body, BODY_TIME);
    }

    // A loop rather than a lambda: the captured object would make a closure on every contact, props or not.
    private bool Knows(GameObject go)
    {
        foreach (var e in goEntries)
        {
            if (e.Go == go) return true;
        }

        return false;
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < goEntries.Count; i++)
        {
            var entry = goEntries[i];
            if (!entry.Go.IsAlive())
            {
                continue;
            }

            entry.Go.Transform.SetPositionAndRotation(entry.Position, entry.Quat);
            var body = entry.Go.GetComponent<Rigidbody>();
            if (body is not null)
            {
                EngineObject.DestroyImmediate(body);
            }
        }
    }
}
