/*
 * Holds the references to a member's current model and replaces that model on request.
 * ChangeCharacter removes the old model, creates the new one under the parent, collects the
 * references again and only then raises InfoChanged, so listeners read the new parts.
 */
using Hearth;
using Hearth.Animation;
using Hearth.Rendering;
using Vantorin.Game;

namespace Vantorin.Family;

/// <summary>A light model carrier a member's model may have: its animator, mesh and ground marks, swapped as one.</summary>
public sealed class ConsortComponentInfo : Script
{
    public Transform? characterParentObject;
    public Animator? animator;
    public MeshRenderer? meshRenderer;
    public Transform? modelTransform;
    public Mark[] groundMarks = [];

    public event Action? InfoChanged;

    public MeshRenderer? MeshRenderer => meshRenderer;
    public Transform? ModelTransform => modelTransform;
    public Mark[] GroundMarks => groundMarks;
    public Animator? Animator => animator;

    public void ChangeCharacter(Prefab model)
    {
        // The old model must be gone before Collect runs, because Collect searches the children
        // and could pick up its animator again.
        if (modelTransform is not null)
        {
            DestroyImmediate(modelTransform.GameObject);
        }

        var made = Instantiate(model, characterParentObject ?? Transform, keepLocal: true);
        made.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        made.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Collect();
        InfoChanged?.Invoke();
    }

    protected override void Start() => Collect();

    private void Collect()
    {
        animator = GetComponentInChildren<Animator>();
        // The model is identified by its Animator: without one, both modelTransform and
        // meshRenderer become null. Marks are searched from this object instead, so they are found
        // regardless.
        modelTransform = animator?.Transform;
        meshRenderer = modelTransform?.GetComponentInChildren<MeshRenderer>();
        groundMarks = GetComponentsInChildren<Mark>();
    }
}

/// <summary>Receives a member model's "PlaySound" footstep events; members walk quietly.</summary>
public sealed class MateSoundReceiver : Script
{
    public void PlaySound()
    {
    }
}
