/*
 * Puts the player's dragon family into the world scene. Create adds two pool templates, then
 * builds the scene objects and links them in a chain: FamilyController holds FamilySpawner, which
 * holds the spawner of wild mates. The template bodies carry no dragon, only an empty "Model"
 * child; MemberModel, installed as a static hook, turns a member's record into the dragon prefab.
 * Wild mates and babies share one template method, and a flag decides which components each gets.
 */
using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.UI;
using Vantorin.Content.Models;
using Vantorin.Content.Models.Dragon;
using Vantorin.Family;
using Vantorin.Game;
using Vantorin.Skills;
using Vantorin.Utils.Pool;
using static Vantorin.Content.Wiring.HudWidgets;

namespace Vantorin.Content.Wiring;

/// <summary>What the family's wiring made.</summary>
public sealed class FamilyParts
{
    public required FamilyController Controller { get; init; }
    public required FamilySpawner Spawner { get; init; }
    public required LevelDependentSpawner MateSpawner { get; init; }
}

/// <summary>
/// The family in the world scene: the "Consort" and "Baby" templates in the pool, the spawner that offers a wild
/// mate while the player has none, the family's controller with its button, and the spawner that brings the family
/// along at every start. Call after the creatures' pool exists and before the scene build ends.
/// </summary>
public static class FamilyAssembly
{
    public static FamilyParts Create(ObjectPoolManager pool, Canvas hud, GameState? session)
    {
        // The hook is static, so one assignment serves the whole process and a later one replaces
        // it. The lambda captures nothing from this call.
        CustomizationMate.ModelFor = record => MemberModel(record);
        var nodes = pool.PoolLibrary!.Nodes;
        // Node, template and the mate spawner's consortName below all use the CONSORT constant and
        // must keep the same name. PoolLibrary has to exist by now, and calling Create twice on
        // one pool would add both nodes twice.
        nodes.Add(new PoolLibraryNode(2, FamilySpawner.CONSORT, MemberTemplate(FamilySpawner.CONSORT, candidate: true)));
        nodes.Add(new PoolLibraryNode(FamilyController.MAX_BABIES, FamilySpawner.BABY, MemberTemplate(FamilySpawner.BABY, candidate: false)));

        var root = new GameObject("Family");
        var mateSpawner = new GameObject("MateSpawner").AddComponent<LevelDependentSpawner>();
        mateSpawner.Transform.SetParent(root.Transform);
        mateSpawner.consortName = FamilySpawner.CONSORT;
        mateSpawner.spawnTime = 5f;
        mateSpawner.spawnMinRadius = 35f;
        mateSpawner.spawnMaxRadius = 70f;
        mateSpawner.spawnDestroyRadius = 170f;
        mateSpawner.raycastMask = GameLayers.Mask(GameLayers.Ground);
        mateSpawner.allowToSpawnMask = GameLayers.Mask(GameLayers.Ground);

        var spawner = root.AddComponent<FamilySpawner>();
        spawner.spawner = mateSpawner;
        var controller = root.AddComponent<FamilyController>();
        controller.familySpawner = spawner;
        // Without a session the controller's message is null.
        controller.message = session?.fastMessage;

        var button = Button(hud.Transform, "makeFamily", V(360, 84));
        Place(button.RectTransform, V(0.5f, 0), V(0, 150), V(0.5f, 0));
        // Arrow keys steer the dragon: Enter or a click founds the family.
        button.Navigation = NavigationMode.None;
        controller.makeFamily = button;
        // The button starts hidden; the controller received its reference just above, so it can
        // still reach the inactive object.
        button.GameObject.SetActive(false);
        return new FamilyParts { Controller = controller, Spawner = spawner, MateSpawner = mateSpawner };
    }

    /// <summary>A member's dragon: the record's breed, skin and sex, a baby's build while it is small.</summary>
    public static Prefab MemberModel(SkillData.CharacterSkills record)
    {
        // Any gender other than Female gives a male dragon.
        var sex = record.gender == SkillData.Gender.Female ? DragonSex.Female : DragonSex.Male;
        // Both conditions must hold: a Baby at level 3 gets the small build, the same Baby at
        // level 4 the grown one, and a member of another type is grown even at level 1.
        bool baby = record.charType == SkillData.CharType.Baby && record.level < 4;
        int breed = PlayerModel.BreedIndex(record.breedNum);
        // The skin is looked up within the resolved breed, so the breed index must be worked out
        // first.
        int skin = PlayerModel.SkinIndex(breed, record.avatarNum);
        // The name carries all four inputs of the build, so records that look alike give equal
        // names and different looks differ. A new input to DragonBuilder.Build belongs in the name
        // too.
        return new Prefab($"MateDragon.{breed}.{skin}.{sex}.{(baby ? "baby" : "grown")}", () =>
        {
            var model = DragonBuilder.Build(breed, skin, sex, baby);
            model.AddComponent<Animator>().Controller = AnimatorControllers.SharedCharacter;
            model.AddComponent<MateSoundReceiver>();
            return model;
        }) { Layer = GameLayers.Ally };
    }

    /// <summary>
    /// Returns a prefab whose factory makes a complete new object tree on each run. Components that
    /// need the shared CharacterComponentInfo are added after it, and the dragon's place is the
    /// "Model" child it points to.
    /// </summary>
    private static Prefab MemberTemplate(string name, bool candidate) => new(name, () =>
    {
        var root = new GameObject(name) { Layer = GameLayers.Ally, Tag = "Ally" };
        var modelParent = new GameObject("Model") { Layer = GameLayers.Ally };
        modelParent.Transform.SetParent(root.Transform, false);

        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = MateInput.WALK_SPEED;
        agent.Radius = 0.8f;
        agent.Height = 2.5f;
        agent.StoppingDistance = MateInput.STOPPING_DISTANCE;

        var body = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body is not pushed about by forces, which would
        // otherwise compete with the NavMeshAgent on the same object.
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.8f;
        capsule.Height = 4f;
        capsule.Center = new Vector3(0, 1.1f, 0);

        var hips = new GameObject("Hips");
        hips.Transform.SetParent(root.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 1f, 0);
        hips.AddComponent<MarkHips>();

        var info = root.AddComponent<CharacterComponentInfo>();
        info.characterParentObject = modelParent.Transform;
        root.AddComponent<CharacterAnimator>().charInfo = info;
        root.AddComponent<Bot>();
        // A wild candidate only stands and waits; it takes up the family's ways when it joins.
        if (!candidate)
        {
            root.AddComponent<MateInput>().charInfo = info;
        }

        root.AddComponent<SkillUpgrade>();
        root.AddComponent<CustomizationMate>().charInfo = info;

        if (candidate)
        {
            // The courting trigger, 5 units in radius, sits on its own child, apart from the solid
            // capsule on the root.
            var touch = new GameObject("CourtingRange") { Layer = GameLayers.Ally };
            touch.Transform.SetParent(root.Transform, false);
            var range = touch.AddComponent<SphereCollider>();
            range.IsTrigger = true;
            range.Radius = 5f;
            range.Center = new Vector3(0, 1f, 0);
            var fx = Hearts(root);
            var consort = root.AddComponent<Consort>();
            consort.fx = fx;
        }

        return root;
    });

    /// <summary>Hearts rising over a wild candidate.</summary>
    private static GameObject Hearts(GameObject root)
    {
        var fx = new GameObject("CandidateGlow");
        fx.Transform.SetParent(root.Transform, false);
        fx.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        var p = fx.AddComponent<ParticleSystem>();
        p.EmissionRate = 3f;
        // At 3 particles a second living at most 2 seconds, about 6 are alive at once, so the cap
        // of 12 is not reached.
        p.MaxParticles = 12;
        p.Lifetime = new Vector2(1.4f, 2f);
        p.Speed = new Vector2(0.4f, 0.8f);
        p.Size = new Vector2(0.35f, 0.5f);
        p.EndSize = 0.6f;
        p.ShapeRadius = 0.6f;
        p.Spread = 0.3f;
        p.StartColor = new Color(1f, 0.35f, 0.5f, 0.95f);
        p.EndColor = new Color(1f, 0.5f, 0.7f, 0f);
        p.Texture = HudIcons.Heart.Texture;
        p.Additive = false;
        // The hearts start switched off, and Consort is handed the object through its fx field.
        fx.SetActive(false);
        return fx;
    }
}
