using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Locomotion;
using Hearth.Simulation;
using Vantorin.Content.Models;
using Vantorin.Content.Models.Dragon;
using Vantorin.Game;

namespace Vantorin.Content.Wiring;

/// <summary>
/// The player's model templates: the dragon of a breed, skin, sex and body shape with its animator, its bite
/// volume at the jaws and the fireball breathed from the mouth.
/// </summary>
public static class PlayerModel
{
    /// <summary>Breed indexes past the built breeds wrap round, so any catalogue entry has a model.</summary>
    public static int BreedIndex(int animalIndex) => ((animalIndex % DragonBreeds.All.Count) + DragonBreeds.All.Count) % DragonBreeds.All.Count;

    public static int SkinIndex(int breed, int skin) => Math.Clamp(skin, 0, DragonSkins.ForBreed(BreedIndex(breed)).Count - 1);

    public static Prefab Template(int breed, int skin, DragonSex sex, IReadOnlyList<int>? phenotype = null) =>
        new($"PlayerDragon.{breed}.{skin}", () => Build(breed, skin, sex, phenotype)) { Layer = GameLayers.Animal };

    public static GameObject Build(int breed, int skin, DragonSex sex, IReadOnlyList<int>? phenotype = null)
    {
        int b = BreedIndex(breed);
        var root = DragonBuilder.Build(b, SkinIndex(b, skin), sex, baby: false, phenotype);
        SetLayer(root.Transform, GameLayers.Animal);
        var model = root.GetComponent<DragonModel>()!;
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorControllers.Character();

        // Built at the origin facing +Z, so the mouth's world position is its place on the model.
        var mouth = model.Mouth ?? root.Transform;
        // The bite reaches from under the chest to just past the jaws and down to the ground (creatures come close
        // to the dragon's middle, and the head dips when it bites), and across the front as wide as the head
        // sweeps to either side while the jaws snap.
        var bite = new GameObject("Bite") { Layer = GameLayers.Animal };
        bite.Transform.SetParent(root.Transform, false);
        float jaws = mouth.Position.Z;
        float biteHeight = MathF.Min(1.1f, mouth.Position.Y * 0.5f);
        var reach = bite.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Center = new Vector3(0f, biteHeight, jaws * 0.6f);
        reach.Radius = MathF.Max(1.3f, jaws * 0.5f);
        var sweep = bite.AddComponent<CapsuleCollider>();
        sweep.IsTrigger = true;
        sweep.Direction = 0;
        sweep.Center = new Vector3(0f, biteHeight, jaws * 0.8f);
        sweep.Radius = 1f;
        sweep.Height = jaws * 1.4f;
        var aim = bite.AddComponent<PlayerBite>();
        aim.aimCentre = new Vector3(0f, biteHeight, jaws * 0.55f);
        aim.aimRadius = jaws * 0.55f + 2.2f;
        bite.SetActive(false);

        var breath = new GameObject("Breath") { Layer = GameLayers.Animal };
        breath.Transform.SetParent(mouth, false);
        var effect = breath.AddComponent<FireballEffect>();
        effect.Origin = mouth;
        effect.ForwardOffset = 1.2f;
        effect.Cooldown = 0.9f;
        effect.Projectile = FireballTemplate;
        effect.Spawn = FireballPool.Take;
        breath.AddComponent<FireballLauncher>();
        AddPortraitCamera(root, model);
        return root;
    }

    /// <summary>The portrait camera: off, ahead of the head and a little to the side, looking at it.</summary>
    private static void AddPortraitCamera(GameObject root, DragonModel model)
    {
        var anchor = model.PortraitAnchor ?? root.Transform;
        var go = new GameObject("PortraitCamera") { Layer = GameLayers.Animal };
        go.Transform.SetParent(root.Transform, false);
        var head = anchor.Position;
        go.Transform.LocalPosition = head + new Vector3(1.1f, 0.35f, 2.3f);
        go.Transform.LookAt(head);
        var camera = go.AddComponent<Hearth.Rendering.Camera>();
        camera.FieldOfView = 34f;
        camera.NearClip = 0.05f;
        camera.FarClip = 12f;
        camera.CullingMask = GameLayers.Mask(GameLayers.Animal);
        camera.ClearToSky = false;
        camera.BackgroundColor = new Hearth.Color(0.93f, 0.86f, 0.72f);
        camera.Enabled = false;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    /// <summary>The breathed fireball: a trigger ball flying straight, its look and blast by the dragon's element.</summary>
    public static readonly Prefab FireballTemplate = new("PlayerFireball", BuildFireball);

    private static GameObject BuildFireball()
    {
        var go = new GameObject("PlayerFireball");
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var ball = go.AddComponent<SphereCollider>();
        ball.IsTrigger = true;
        ball.Radius = 0.45f;
        var fireball = go.AddComponent<Fireball>();
        fireball.fireEffect = ModelCatalog.Prefab("Fireball.Fire");
        fireball.airEffect = ModelCatalog.Prefab("Fireball.Air");
        fireball.iceEffect = ModelCatalog.Prefab("Fireball.Ice");
        fireball.natureEffect = ModelCatalog.Prefab("Fireball.Nature");
        fireball.fireExplotion = ModelCatalog.Prefab("Explosion.Fire");
        fireball.airExplotion = ModelCatalog.Prefab("Explosion.Air");
        fireball.iceExplotion = ModelCatalog.Prefab("Explosion.Ice");
        fireball.natureExplotion = ModelCatalog.Prefab("Explosion.Nature");
        return go;
    }
}
