using System.Numerics;
using Hearth;
using Hearth.Cameras;
using Hearth.Locomotion;
using Hearth.Rendering;
using Hearth.Simulation;
using Vantorin.CameraControl;
using Vantorin.Content.Models.Dragon;
using Vantorin.Data;
using Vantorin.Game;
using Vantorin.Menu.Upgrades;
using Vantorin.Skills;

namespace Vantorin.Content.Wiring;

/// <summary>What the player's assembly hands to the rest of the world scene.</summary>
public sealed class PlayerParts
{
    public required GameObject Carrier { get; init; }
    public required CharacterStats Stats { get; init; }

    /// <summary>The model in place when the scene starts (it changes with every breed swap).</summary>
    public required Transform Model { get; init; }
    public required AnimalControllerComponentInfo Info { get; init; }
    public required PlayerUpgrades Upgrades { get; init; }
    public required AnimalController Animal { get; init; }
    public required PlayerAnimalInput Input { get; init; }
    public required CharacterExchanger Exchanger { get; init; }
    public required PlayerFixAnimalFall FixFall { get; init; }
    public required CharacterDamager Damager { get; init; }
    public required GameObject CameraRig { get; init; }
    public required FollowCameraRig FollowCamera { get; init; }
    public required FreeLookCamera FreeLook { get; init; }
    public required CameraChanger CameraChanger { get; init; }
    public required CameraGUI CameraGui { get; init; }
    public required Camera Camera { get; init; }
    public required CameraUnderwater Underwater { get; init; }
    public required CameraCullDistances CullDistances { get; init; }
}

/// <summary>
/// Builds the player dragon and its camera rig in the scene being built: the carrier tagged "Player" with its body,
/// stats, stat calculation, model carrier, exchanger, locomotion animal and input, body colliders on the "Animal"
/// layer, the "PlayerTrigger", the "WaterCheck" probe and the damager; the model of the saved breed, skin, sex and
/// body shape; the follow and free-look cameras with their five presets, and the main game camera with its
/// underwater look and view distances.
/// </summary>
public static class PlayerAssembly
{
    /// <summary>The camera presets: pivot height, setback and tilt; the last is the free-look view.</summary>
    public static CameraChanger.TransformSettings[] Presets() =>
    [
        new(new Vector3(0f, 2.6f, 0f), new Vector3(12f, 0f, 0f)),
        new(new Vector3(0f, 3.6f, -4f), new Vector3(16f, 0f, 0f)),
        new(new Vector3(0.9f, 2.1f, 2.2f), new Vector3(8f, 0f, 0f)),
        new(new Vector3(0f, 7f, -3f), new Vector3(34f, 0f, 0f)),
        new(new Vector3(0f, 2.4f, 0f), new Vector3(14f, 0f, 0f)),
    ];

    /// <summary>The camera's resting distance behind the pivot.</summary>
    public const float CameraDistance = 9f;

    /// <summary>
    /// Call while building the world scene, after the session (<paramref name="session"/>, else
    /// <c>GameState.Instance</c>) exists and with the registry of the first scene loaded; sets the session's
    /// <c>player</c> and <c>playerInfo</c>. <paramref name="waterVolume"/> is the world's water trigger: it is made
    /// swimmable and given the water-entry component when it lacks them. <paramref name="time"/> is the scene's
    /// time controller (the pause keeps the dragon still); without it pausing simply freezes the world.
    /// </summary>
    public static PlayerParts Create(Vector3 start, GameState? session = null, GameObject? waterVolume = null,
        Hearth.Terrain.WaterVolume? water = null, GameTimeController? time = null, float startYaw = 0f)
    {
        PlayerControls.Apply();
        session ??= GameState.Instance;
        var registry = GameData.Instance;

        if (waterVolume is not null)
        {
            if (water is not null && waterVolume.GetComponent<WaterBody>() is null) WaterBody.AddTo(waterVolume, water.Value);
            if (waterVolume.GetComponent<EnterWaterIInput>() is null) waterVolume.AddComponent<EnterWaterIInput>();
        }

        var carrier = new GameObject("Player") { Tag = "Player", Layer = GameLayers.Animal };
        carrier.Transform.SetPositionAndRotation(start, MathX.Euler(0f, startYaw, 0f));
        var body = carrier.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        body.Mass = 40f;

        var modelParent = new GameObject("Model") { Layer = GameLayers.Animal };
        modelParent.Transform.SetParent(carrier.Transform, false);

        AddBodyColliders(carrier);
        var playerTrigger = Child(carrier, "PlayerTrigger", Vector3.Zero);
        playerTrigger.Tag = "Player";
        var pt = playerTrigger.AddComponent<SphereCollider>();
        pt.IsTrigger = true;
        pt.Radius = 1.6f;
        pt.Center = new Vector3(0f, 1f, 0.6f);

        var probe = Child(carrier, "WaterCheck", new Vector3(0f, 0.9f, 0.6f));
        probe.Tag = EnterWaterIInput.TAG_WATER_CHECK;
        var probeBall = probe.AddComponent<SphereCollider>();
        probeBall.IsTrigger = true;
        probeBall.Radius = 0.25f;

        // Reaches well ahead: the fireball aims at what it holds.
        var damagerObject = Child(carrier, "Damager", new Vector3(0f, 1f, 9f));
        var reach = damagerObject.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 10f;
        var damager = damagerObject.AddComponent<CharacterDamager>();

        // The dragon's bulk knocks props about as it pushes through a village.
        var smash = Child(carrier, "Destroyer", Vector3.Zero);
        smash.Layer = Layers.IgnoreRaycast;
        var smashBall = smash.AddComponent<SphereCollider>();
        smashBall.IsTrigger = true;
        smashBall.Radius = 1.7f;
        smashBall.Center = new Vector3(0f, 1.1f, 0.8f);
        smash.AddComponent<Destroyer>();

        var stats = carrier.AddComponent<CharacterStats>();
        stats.health = stats.maxHealth = 20f;
        stats.energy = stats.maxEnergy = 5f;

        var animal = carrier.AddComponent<AnimalController>();
        // Ground is the land, the town and solid scenery; never the dragon's own kind or a pickup.
        animal.GroundMask = Physics.DefaultRaycastLayers & ~GameLayers.Mask(GameLayers.Animal, GameLayers.Ally, GameLayers.Pickup, GameLayers.MapMarker, GameLayers.Creature, GameLayers.Human);
        var input = carrier.AddComponent<PlayerAnimalInput>();

        var info = carrier.AddComponent<AnimalControllerComponentInfo>();
        info.characterParentObject = modelParent.Transform;
        stats.componentInfo = info;
        var upgrades = carrier.AddComponent<PlayerUpgrades>();
        upgrades.componentInfo = info;

        var customization = registry?.customiztionData;
        var record = registry?.skillData?.GetPlayerStats();
        var sex = record?.gender == SkillData.Gender.Female ? DragonSex.Female : DragonSex.Male;
        int[]? phenotype = customization?.phenotype is { } ph ? Enumerable.Range(0, 27).Select(i => ph[i]).ToArray() : null;
        var (breed, skin) = customization is null ? (0, 0) : Vantorin.Menu.Customization.CustomizationRules.Current(customization);

        var exchanger = carrier.AddComponent<CharacterExchanger>();
        exchanger.charInfo = info;
        exchanger.data = customization;
        // Read at each swap: the creation panel changes the sex, the editors the look.
        exchanger.templateForAnimal = index => PlayerModel.Template(index, customization?.skinCurrentIndex ?? 0,
            registry?.skillData?.GetPlayerStats()?.gender == SkillData.Gender.Female ? DragonSex.Female : DragonSex.Male,
            customization is null ? null : Vantorin.Menu.Customization.CustomizationRules.Values(customization.phenotype));

        var fix = carrier.AddComponent<PlayerFixAnimalFall>();
        fix.animalComponentInfo = info;
        fix.timeController = time;

        // The saved look, adopted at once so that others can take the model while the scene is built.
        var model = PlayerModel.Build(breed, skin, sex, phenotype);
        model.Transform.SetParent(modelParent.Transform, false);
        info.Initialize();

        var (rig, follow, free, changer, gui, camera, underwater, cull) = CreateCameraRig(start, startYaw);
        info.playerCamera = follow;
        info.freeCam = free;
        follow.FollowBody = body;
        follow.Target = model.Transform;
        free.Target = model.Transform;

        if (session is not null)
        {
            session.player = stats;
            session.playerInfo = info;
        }

        return new PlayerParts
        {
            Carrier = carrier, Stats = stats, Model = model.Transform, Info = info, Upgrades = upgrades, Animal = animal, Input = input,
            Exchanger = exchanger, FixFall = fix, Damager = damager, CameraRig = rig, FollowCamera = follow, FreeLook = free,
            CameraChanger = changer, CameraGui = gui, Camera = camera, Underwater = underwater, CullDistances = cull,
        };
    }

    private static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name) { Layer = GameLayers.Animal };
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    // Torso and neck: what bites and arrows hit. They carry the player's damage listeners.
    private static void AddBodyColliders(GameObject carrier)
    {
        var torso = Child(carrier, "BodyCollider", Vector3.Zero);
        var capsule = torso.AddComponent<CapsuleCollider>();
        capsule.Direction = 2;
        capsule.Radius = 0.55f;
        capsule.Height = 3.0f;
        capsule.Center = new Vector3(0f, 1.05f, 0.7f);
        torso.AddComponent<DamageListener>();

        var chest = Child(carrier, "ChestCollider", Vector3.Zero);
        var ball = chest.AddComponent<SphereCollider>();
        ball.Radius = 0.5f;
        ball.Center = new Vector3(0f, 1.6f, 2.3f);
        chest.AddComponent<DamageListener>();
    }

    private static (GameObject, FollowCameraRig, FreeLookCamera, CameraChanger, CameraGUI, Camera, CameraUnderwater, CameraCullDistances)
        CreateCameraRig(Vector3 start, float yaw)
    {
        var rig = new GameObject("CameraRig");
        rig.Transform.SetPositionAndRotation(start, MathX.Euler(0f, yaw, 0f));
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(rig.Transform, false);
        var camObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObject.Transform.SetParent(pivot.Transform, false);
        camObject.Transform.LocalPosition = new Vector3(0f, 0f, -CameraDistance);

        var camera = camObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 60f;
        camera.FarClip = 250f;
        var underwater = camObject.AddComponent<CameraUnderwater>();
        var cull = camObject.AddComponent<CameraCullDistances>();
        cull.cameraUnderWater = underwater;
        cull.distances = CullDistances(vegetation: 220f, detail: 90f, props: 150f);
        cull.veryLowSettingsdistances = CullDistances(vegetation: 140f, detail: 50f, props: 90f);
        // The world's distance fog stays inside the view distance, so the far edge fades instead of popping.
        cull.normalCameraDistance = 420f;
        cull.veryLowCameraDistance = 260f;

        var follow = rig.AddComponent<FollowCameraRig>();
        follow.Pivot = pivot.Transform;
        follow.CameraTransform = camObject.Transform;
        // Tight enough that the dragon stays in the middle of the view through turns and at a run.
        follow.TurnSharpness = 5f;
        follow.MoveSharpness = 16f;
        follow.MaxYawLag = 25f;
        follow.FollowVelocityAbove = 12f;
        follow.Collision.TriggerMask = GameLayers.Mask(GameLayers.Canopy);
        var free = rig.AddComponent<FreeLookCamera>();
        free.Collision.TriggerMask = GameLayers.Mask(GameLayers.Canopy);
        free.Pivot = pivot.Transform;
        free.CameraTransform = camObject.Transform;
        free.OrbitWithoutButton = true;
        free.Enabled = false;
        rig.AddComponent<FreeLookSpeed>().freeCam = free;

        var changer = rig.AddComponent<CameraChanger>();
        changer.pivot = pivot.Transform;
        changer.trSettings = Presets();
        changer.freeCam = free;
        changer.followCam = follow;
        var gui = rig.AddComponent<CameraGUI>();
        gui.cameraChanger = changer;
        // Start on the first preset's pose; the saved preset is applied at first activation.
        changer.ChangeCamera(0);
        return (rig, follow, free, changer, gui, camera, underwater, cull);
    }

    private static float[] CullDistances(float vegetation, float detail, float props)
    {
        var d = new float[32];
        d[GameLayers.Vegetation] = vegetation;
        d[GameLayers.Prop] = props;
        d[GameLayers.Pickup] = detail;
        return d;
    }
}
