/*
 * Registers race prefabs by name and turns terrain, navigation and physics queries into playable
 * race courses. Work runs in two stages: a layout method fills a plain Track with positions, then
 * Build turns that Track into a GameObject tree wired to a race quest component. Layout waits for
 * the first build of a prefab and its result is kept, so later builds of that prefab reuse the
 * same positions. Within a layout the checkpoints come first, because the start direction, rival
 * places, obstacles and orbs are derived from them. The same class also supplies the countdown
 * text and the pooled hit effect that the obstacles refer to by name.
 */
using System.Numerics;
using Hearth;
using Hearth.Animation;
using Hearth.Locomotion;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Simulation;
using Hearth.UI;
using Vantorin.Content.Models;
using Vantorin.Content.Models.Dragon;
using Vantorin.Content.Scenes.World;
using Vantorin.Content.Wiring;
using Vantorin.Game;
using Vantorin.Utils.Pool;

namespace Vantorin.Content.Quests;

/// <summary>
/// The four race tracks by the names the catalogue gives: a run over the land near the nest, a swim round the big
/// lake, a flight through rings in the sky and a climb up the highest hill. Each has its start gate, the places of its
/// rival dragons (other breeds and skins), its checkpoints, obstacles and energy orbs. Tracks are laid out from fixed
/// seeds on walkable ground (every leg of a land track has a path on the navigation mesh), so a race is where it was.
/// </summary>
public static class RaceTemplates
{
    /// <summary>
    /// Obstacles store this name and AddEffects registers the pool entry under it, so both sides
    /// have to keep using the same constant.
    /// </summary>
    public const string HIT_FX = "fxObstacleHit";
    public const int HIT_FX_POOL = 4;
    public const float POINT_TRIGGER_RADIUS = 4.5f;
    public const float ORB_TRIGGER_RADIUS = 1.4f;
    /// <summary>
    /// Handed to swimming rivals as their course depth; flying rivals get 0.
    /// </summary>
    public const float SWIM_DEPTH = 0.6f;

    /// <summary>A rival: breed, skin, sex and speed (metres a second in its element).</summary>
    public readonly record struct Rival(int Breed, int Skin, DragonSex Sex, float Speed);

    /// <summary>
    /// Picks more than a label: land rivals get a navigation agent and AI, the others follow a
    /// course, and ring height, trigger height, start gate and quest type depend on it too.
    /// </summary>
    public enum Kind
    {
        Land,
        Swim,
        Air,
    }

    /// <summary>A track laid out: where the player and the rivals start and everything along the way.</summary>
    public sealed class Track
    {
        public required string Name { get; init; }
        public required Kind Kind { get; init; }
        public required Vector3 Start { get; init; }
        /// <summary>
        /// Degrees about the vertical axis: 0 looks along +Z and 90 along +X, matching Dir and Yaw.
        /// </summary>
        public required float StartYaw { get; init; }
        /// <summary>
        /// Checkpoints in racing order. The list can be shorter than planned, or empty, when the
        /// land, mountain or swim layout finds no valid place, so code that reads Points[0] must
        /// check the count first.
        /// </summary>
        public required List<Vector3> Points { get; init; }
        /// <summary>
        /// Filled after construction, since the places depend on Start and StartYaw. It may hold
        /// fewer entries than Rivals, and Build then leaves out the rivals without a place.
        /// </summary>
        public List<Vector3> RivalStarts { get; } = new();
        /// <summary>
        /// Model serves as both object name and catalogue key, and "SpikedLog" also selects its own
        /// box size and offset in Build. Once becomes destroyAfterEntering.
        /// </summary>
        public List<(Vector3 At, string Model, float Damage, bool Once)> Obstacles { get; } = new();
        public List<Vector3> Orbs { get; } = new();
        public Rival[] Rivals { get; init; } = [];
    }

    /// <summary>
    /// LayOut sends any name it does not list to the mountain track, so a name added here needs its
    /// own case there.
    /// </summary>
    public static readonly string[] Names = ["RaceLand", "RaceSwim", "RaceAir", "RaceMountain"];

    /// <summary>
    /// The tracks are laid out when a race is first built, once the world's scenery stands in the physics world, so
    /// the legs can keep clear of trees and rocks.
    /// </summary>
    public static void AddTo(Dictionary<string, Prefab> templates, WorldContext world)
    {
        foreach (string name in Names)
        {
            // Lazy runs the layout once and hands the same Track to each later build. It also
            // keeps an exception thrown by the layout and throws it again on the next access, so a
            // failed layout is not retried.
            var track = new Lazy<Track>(() => LayOut(world, name));
            templates[name] = new Prefab(name, () => Build(track.Value));
        }
    }

    /// <summary>
    /// Computes a new Track on each call; the caching lives in AddTo.
    /// </summary>
    public static Track LayOut(WorldContext world, string name)
    {
        var track = name switch
        {
            "RaceLand" => LandTrack(world, name, world.PlayerStart, world.PlayerStartYaw + 150f, 8, 34f, 16,
                [new(1, 1, DragonSex.Male, 3.9f), new(2, 0, DragonSex.Female, 3.7f), new(3, 2, DragonSex.Male, 3.5f)]),
            "RaceSwim" => SwimTrack(world),
            "RaceAir" => AirTrack(world),
            _ => MountainTrack(world),
        };
        // A track without checkpoints is still returned and can be built, as the code that reads
        // its first point falls back to a default heading.
        if (track.Points.Count == 0)
        {
            Log.Warning($"Race track '{name}' found no ground for its checkpoints");
        }

        return track;
    }

    // ---- tracks ---------------------------------------------------------------------------------------------

    private static Track LandTrack(WorldContext world, string name, Vector3 near, float heading, int count, float step, int seed, Rival[] rivals)
    {
        // Of twelve ways out from the nest, the one with the whole track and the least climbing: a run over the flats.
        List<Vector3>? points = null;
        Vector3 start = near;
        // The lowest float lets the first way win whatever its score, so a result is chosen even
        // if no way yields a checkpoint.
        float best = float.MinValue;
        for (int way = 0; way < 12; way++)
        {
            float h = heading + way * 30f;
            // Each way has its own generator, so draws made for one do not shift the next. For
            // seed 16 the first way uses 16 * 7919 + 3 = 126707, the second 126708.
            var random = new RandomSource(seed * 7919 + 3 + way);
            var s = GroundNear(world, near + Dir(h) * 40f, random);
            var legs = GroundLegs(world, s, h, count, step, random);
            float climb = 0f;
            var prev = s;
            foreach (var p in legs)
            {
                // Rises and drops count alike, so a track that goes up and comes back down scores
                // worse than a level one.
                climb += MathF.Abs(p.Y - prev.Y);
                prev = p;
            }

            // One more checkpoint outweighs any climb below 1000 m: 8 legs with 60 m of climbing
            // give 7940, while 7 flat legs give 7000. On a tie the earlier way stays, because the
            // comparison is strict.
            float score = legs.Count * 1000f - climb;
            if (score > best)
            {
                best = score;
                points = legs;
                start = s;
            }
        }

        points ??= new List<Vector3>();
        var track = new Track
        {
            Name = name, Kind = Kind.Land, Start = start, StartYaw = points.Count > 0 ? Yaw(points[0] - start) : heading, Points = points, Rivals = rivals,
        };
        // Has to follow the choice of points, as it reads StartYaw and tests for a path to the
        // first checkpoint.
        GroundRivalStarts(world, track);
        string[] hazards = ["SpikedLog", "FirePit"];
        // Obstacles stand on every second leg, beginning after the second checkpoint. With 8
        // points, i is 1, 3 and 5: a log with damage 2 that stays, a fire pit with damage 3 that
        // goes after one hit, then a log again.
        for (int i = 1; i + 1 < points.Count; i += 2)
        {
            var at = Vector3.Lerp(points[i], points[i + 1], 0.5f);
            track.Obstacles.Add((Ground(world, at), hazards[(i / 2) % hazards.Length], 2f + (i / 2) % 2, (i / 2) % 2 == 1));
        }

        // With 8 points the orbs fall on the legs from index 0, 3 and 6. The leg from index 3 has
        // an obstacle as well, and the orb at 0.4 comes before it at 0.5.
        for (int i = 0; i + 1 < points.Count; i += 3)
        {
            track.Orbs.Add(Ground(world, Vector3.Lerp(points[i], points[i + 1], 0.4f)) + new Vector3(0, 0.4f, 0));
        }

        return track;
    }

    private static Track MountainTrack(WorldContext world)
    {
        var summit = HighestPoint(world, new Vector3(-235, 0, 215), 90f);
        var random = new RandomSource(19 * 7919 + 3);
        // The foot lies 85 m from the summit towards -Z, the same side and distance from which the
        // spiral below begins.
        var foot = GroundNear(world, summit + new Vector3(0, 0, -85f), random);
        var points = new List<Vector3>();
        var prev = foot;
        const int legs = 7;
        for (int i = 1; i <= legs; i++)
        {
            // The trail winds inwards while turning 2.2 radians, about 126 degrees. At i = 1 the
            // radius is 85 * 6/7, about 73 m; at i = 7 it is 0, so the last aim is the summit
            // itself.
            float t = i / (float)legs;
            float angle = MathF.PI + t * 2.2f;
            float r = 85f * (1f - t);
            var aim = summit + new Vector3(MathF.Sin(angle) * r, 0, MathF.Cos(angle) * r);
            // The trail is steeper than a dragon runs: it climbs by jumps and wingbeats, the rivals by the paths.
            if (TryLeg(world, prev, aim, 40f, out var p, random, maxSlope: 90f))
            {
                points.Add(p);
                prev = p;
            }
        }

        var track = new Track
        {
            Name = "RaceMountain", Kind = Kind.Land, Start = foot, StartYaw = points.Count > 0 ? Yaw(points[0] - foot) : 0f, Points = points,
            Rivals = [new(4, 1, DragonSex.Male, 3.4f), new(0, 2, DragonSex.Female, 3.1f)],
        };
        GroundRivalStarts(world, track);
        // With all 7 points, obstacles take the legs from index 1, 3 and 5 and orbs those from 0,
        // 2 and 4, so no leg carries both.
        for (int i = 1; i + 1 < points.Count; i += 2)
        {
            track.Obstacles.Add((Ground(world, Vector3.Lerp(points[i], points[i + 1], 0.5f)), "SpikedLog", 2f, false));
        }

        for (int i = 0; i + 1 < points.Count; i += 2)
        {
            track.Orbs.Add(Ground(world, Vector3.Lerp(points[i], points[i + 1], 0.35f)) + new Vector3(0, 0.4f, 0));
        }

        return track;
    }

    private static Track SwimTrack(WorldContext world)
    {
        var lake = new Vector3(60, 0, 150);
        float water = world.WaterHeight;
        float radius = 30f;
        // Shrink the round until every checkpoint floats over deep water.
        while (radius > 10f && !Enumerable.Range(0, 7).All(i => Deep(world, OnCircle(lake, radius, i / 7f * MathF.Tau))))
        {
            radius -= 3f;
        }

        var points = new List<Vector3>();
        // Counting from 1 to 7 puts the last checkpoint at a full turn, back at the start place,
        // which closes the lap.
        for (int i = 1; i <= 7; i++)
        {
            var p = OnCircle(lake, radius, i / 7f * MathF.Tau);
            if (Deep(world, p))
            {
                points.Add(new Vector3(p.X, water, p.Z));
            }
        }

        // OnCircle returns height 0, so the start is lifted to the water surface here.
        var start = OnCircle(lake, radius, 0f);
        start.Y = water;
        var track = new Track
        {
            Name = "RaceSwim", Kind = Kind.Swim, Start = start, StartYaw = points.Count > 0 ? Yaw(points[0] - start) : 0f, Points = points,
            Rivals = [new(3, 1, DragonSex.Female, 2.7f), new(1, 2, DragonSex.Male, 2.5f)],
        };
        // Points outwards from the lake's centre, across the swimming direction at the start, so
        // one rival waits 4 m outside the player and one 4 m inside. GroundRivalStarts does not
        // suit here because it sets places at terrain height, which is the lake bed.
        var side = Vector3.Normalize(start - new Vector3(lake.X, water, lake.Z));
        track.RivalStarts.Add(start + side * 4f);
        track.RivalStarts.Add(start - side * 4f);
        for (int i = 1; i + 1 < points.Count; i += 2)
        {
            // Mines hang half a metre under the surface and disappear after one hit.
            track.Obstacles.Add((Vector3.Lerp(points[i], points[i + 1], 0.5f) - new Vector3(0, 0.5f, 0), "Mine", 2f, true));
        }

        for (int i = 0; i + 1 < points.Count; i += 2)
        {
            track.Orbs.Add(Vector3.Lerp(points[i], points[i + 1], 0.4f));
        }

        return track;
    }

    private static Track AirTrack(WorldContext world)
    {
        var random = new RandomSource(18 * 7919 + 3);
        float heading = world.PlayerStartYaw - 70f;
        var start = GroundNear(world, world.PlayerStart + Dir(heading) * 30f, random);
        var points = new List<Vector3>();
        var prev = start;
        for (int i = 0; i < 8; i++)
        {
            // Turns add up from ring to ring, so the course bends gradually instead of scattering
            // around one direction.
            heading += (random.Value - 0.5f) * 60f;
            var p = prev + Dir(heading) * 42f;
            // A step that would leave the terrain field is taken in the opposite direction, and
            // the reversed heading carries over to the following rings.
            if (!world.Terrain.Field.Contains(p.X, p.Z))
            {
                heading += 180f;
                p = prev + Dir(heading) * 42f;
            }

            float ground = MathF.Max(world.Terrain.HeightAt(p.X, p.Z), world.WaterHeight);
            // Rings hang 8 to 20 m above the ground or the water, whichever is higher. The first
            // is at 14 m because sin(0) is 0, the second at about 19.8 m.
            p.Y = ground + 14f + 6f * MathF.Sin(i * 1.3f);
            points.Add(p);
            prev = new Vector3(p.X, 0, p.Z);
        }

        var track = new Track
        {
            Name = "RaceAir", Kind = Kind.Air, Start = start, StartYaw = Yaw(points[0] - start), Points = points,
            Rivals = [new(4, 0, DragonSex.Female, 8.6f), new(2, 2, DragonSex.Male, 8.2f), new(0, 1, DragonSex.Male, 7.8f)],
        };
        GroundRivalStarts(world, track);
        for (int i = 1; i < points.Count; i += 2)
        {
            // Orbs float halfway between rings 1 and 2, 3 and 4, and so on: four for the eight
            // rings. No obstacles are added, so the obstacle loop in Build has nothing to do for
            // this track.
            track.Orbs.Add(Vector3.Lerp(points[i - 1], points[i], 0.5f));
        }

        return track;
    }

    // ---- the template ---------------------------------------------------------------------------------------

    private static GameObject Build(Track track)
    {
        // The root stays at the origin (where the template puts it): every part stands at its own world place.
        var root = new GameObject(track.Name);
        root.AddComponent<SceneLevelTargets>();
        // The fields below are set through the RaceQuest type, so whichever component is chosen
        // here must derive from it.
        RaceQuest race = track.Kind == Kind.Swim ? root.AddComponent<RaceSwimQuest>() : root.AddComponent<RaceQuest>();

        var start = Child(root, "PlayerStart", track.Start, GameLayers.Prop);
        // Turning the start makes its local +Z point at the first checkpoint, which is what places
        // the gate ahead of the player.
        start.Transform.Rotation = MathX.Euler(0, track.StartYaw, 0);
        if (track.Kind != Kind.Swim)
        {
            // The gate spans the start line a few strides ahead, wide enough for the whole field.
            Model(start, "StartMarker", new Vector3(0, 0, 7f), 1.8f);
        }

        race.playerStartPos = start.Transform;

        var points = new List<RacePoint>();
        for (int i = 0; i < track.Points.Count; i++)
        {
            var at = track.Points[i];
            // The last checkpoint has no successor, so the line from the previous one is carried
            // on. The ring is then turned along previous to next: arriving along +Z and leaving
            // equally far along +X gives 45 degrees, while the last ring faces straight along the
            // arrival.
            var next = i + 1 < track.Points.Count ? track.Points[i + 1] : at + (at - (i > 0 ? track.Points[i - 1] : track.Start));
            var go = Child(root, $"Checkpoint {i + 1}", at, GameLayers.Pickup);
            go.Transform.Rotation = MathX.Euler(0, Yaw(next - (i > 0 ? track.Points[i - 1] : track.Start)), 0);
            // The ring's middle stands 4 m over its foot: land rings stand on the ground, the others are centred on the point.
            float lift = track.Kind == Kind.Land ? 0f : -4f;
            var ring = Model(go, "RaceRing", new Vector3(0, lift, 0), 1f);
            ring.Name = "Ring";
            NoShadows(ring);
            var trigger = go.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = POINT_TRIGGER_RADIUS;
            // On land the sphere is centred 3 m up and so reaches 7.5 m above the ground.
            // Elsewhere it shares its centre with the ring, which the lift of -4 has put on the
            // point.
            trigger.Center = new Vector3(0, track.Kind == Kind.Land ? 3f : 0f, 0);
            points.Add(go.AddComponent<RacePoint>());
            go.AddComponent<QuestMapPoint>().kind = QuestMapPoint.Kind.QuestTarget;
        }

        race.points = points.ToArray();

        // Building a template draws nothing from the game's random numbers: the givers' check builds it too.
        int turn = 0;
        foreach (var (at, model, damage, once) in track.Obstacles)
        {
            var go = Child(root, model, at, GameLayers.Prop);
            // Fixed turns give varied angles that are the same in each build: 0, 137.5, 275, then
            // 412.5 - 360 = 52.5 degrees.
            go.Transform.Rotation = MathX.Euler(0, (turn++ * 137.5f) % 360f, 0);
            var look = Model(go, model, model == "SpikedLog" ? new Vector3(-2f, 0, 0) : Vector3.Zero, 1.3f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The collider sits on the parent, so these sizes are not multiplied by the model's
            // scale of 1.3. The centre at 0.8 is half the height, which puts the bottom of the box
            // at the obstacle's own position.
            box.Size = model == "SpikedLog" ? new Vector3(5.4f, 1.6f, 1.6f) : new Vector3(2.6f, 1.6f, 2.6f);
            box.Center = new Vector3(0, 0.8f, 0);
            var obstacle = go.AddComponent<RaceObstacle>();
            obstacle.damage = damage;
            obstacle.destroyAfterEntering = once;
            obstacle.fxName = HIT_FX;
            obstacle.renderer = look.GetComponentsInChildren<Renderer>(includeInactive: true);
        }

        foreach (var at in track.Orbs)
        {
            var go = Child(root, "EnergyOrb", at, GameLayers.Pickup);
            var orb = Model(go, "EnergyOrb", Vector3.Zero, 1.3f);
            // The spin goes on the model, not on the parent, so the trigger and its raised centre
            // do not turn with it.
            orb.AddComponent<QuestItemSpin>();
            NoShadows(orb);
            var trigger = go.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = ORB_TRIGGER_RADIUS;
            trigger.Center = new Vector3(0, 0.6f, 0);
            go.AddComponent<RestoreEnergy>();
        }

        var places = new List<Transform>();
        var rivals = new List<RaceContestant>();
        // Stops at the shorter of the two lists. Start places and rivals are added together, so
        // index i in contestantPos belongs to index i in contestants.
        for (int i = 0; i < track.Rivals.Length && i < track.RivalStarts.Count; i++)
        {
            var place = Child(root, $"ContestantStart {i + 1}", track.RivalStarts[i], GameLayers.Prop);
            place.Transform.Rotation = MathX.Euler(0, track.StartYaw, 0);
            places.Add(place.Transform);
            var contestant = Contestant(track.Rivals[i], track.Kind, $"Contestant {i + 1}");
            contestant.Transform.SetParent(root.Transform, worldPositionStays: false);
            // A world position can serve as a local one because the root stands at the origin.
            contestant.Transform.LocalPosition = track.RivalStarts[i];
            rivals.Add(contestant.GetComponent<RaceContestant>()!);
        }

        race.contestantPos = places.ToArray();
        race.contestants = rivals.ToArray();
        return root;
    }

    /// <summary>A rival dragon: its model and animator, the locomotion animal shown from its motion, and on land the agent and the AI control.</summary>
    public static GameObject Contestant(Rival rival, Kind kind, string name)
    {
        var root = new GameObject(name) { Tag = RacePoint.CONTESTANT_TAG, Layer = GameLayers.Creature };
        var body = root.AddComponent<Rigidbody>();
        // A kinematic body is not pushed by forces or gravity; the agent or the course moves the
        // rival.
        body.IsKinematic = true;
        body.UseGravity = false;
        // Numbers out of range fall back to the nearest valid one. The breed is clamped first
        // because the skin limit is looked up with it. Both lists need at least one entry, as
        // Math.Clamp throws when its upper bound is below the lower.
        int breed = Math.Clamp(rival.Breed, 0, DragonBreeds.All.Count - 1);
        var model = DragonBuilder.Build(breed, Math.Clamp(rival.Skin, 0, DragonSkins.ForBreed(breed).Count - 1), rival.Sex);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        SetLayer(model, GameLayers.Creature);
        model.AddComponent<Animator>().Controller = AnimatorControllers.Character();

        var animal = root.AddComponent<AnimalController>();
        animal.CanSwim = kind == Kind.Swim;
        animal.CanFly = kind == Kind.Air;
        var contestant = root.AddComponent<RaceContestant>();
        // Land rivals find their way by agent and AI, so agent and animalControl are set for them
        // alone. For swimmers and flyers they stay unset and the course fields carry speed, motion
        // and depth instead.
        if (kind == Kind.Land)
        {
            var agent = root.AddComponent<NavMeshAgent>();
            agent.Radius = 0.6f;
            agent.Height = 2f;
            agent.Speed = rival.Speed;
            agent.Acceleration = 12f;
            var ai = root.AddComponent<AnimalAiControl>();
            ai.SetAgentSpeed = false;
            ai.StoppingDistance = 1.5f;
            contestant.agent = agent;
            contestant.animalControl = ai;
            contestant.speed = rival.Speed;
        }
        else
        {
            contestant.courseSpeed = rival.Speed;
            contestant.courseMotion = kind == Kind.Swim ? AnimalState.Swim : AnimalState.Fly;
            contestant.courseDepth = kind == Kind.Swim ? SWIM_DEPTH : 0f;
        }

        return root;
    }

    // ---- the interface and the pool -------------------------------------------------------------------------

    /// <summary>The big countdown in the middle of the HUD, hidden until a race starts.</summary>
    public static Text CreateCountdown(Canvas canvas)
    {
        var text = HudWidgets.Value(canvas.RectTransform, "RaceCountdown", new Vector2(900, 220), 150, TextAnchor.MiddleCenter, HudWidgets.Cream);
        HudWidgets.Place(text.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 90));
        var shadow = text.GameObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.1f, 0.05f, 0.02f, 0.85f);
        shadow.EffectDistance = new Vector2(0, -6);
        shadow.Softness = 0;
        text.GameObject.AddComponent<RaceCountdownText>().text = text;
        // The whole object is switched off, not just the text, so it has to be activated before a
        // countdown can be seen.
        text.GameObject.SetActive(false);
        return text;
    }

    /// <summary>The obstacles' hit burst, handed out by the scene's pool.</summary>
    public static void AddEffects(ObjectPoolManager pool) =>
        pool.PoolLibrary!.Nodes.Add(new PoolLibraryNode(HIT_FX_POOL, HIT_FX, new Prefab(HIT_FX, () =>
        {
            // Runs when the pool's prefab is built, not when AddEffects is called. AddEffects
            // itself needs a pool whose PoolLibrary is already set, since the null check is
            // suppressed there.
            var fx = ModelCatalog.Build("Explosion.Fire");
            fx.Name = HIT_FX;
            fx.AddComponent<RaceHitBurst>();
            return fx;
        })));

    // ---- layout helpers -------------------------------------------------------------------------------------

    private static Vector3 Dir(float yaw) => new(MathF.Sin(yaw * MathX.Deg2Rad), 0, MathF.Cos(yaw * MathX.Deg2Rad));

    /// <summary>
    /// The inverse of Dir, ignoring height: (1, 0, 0) gives 90 degrees. A zero vector gives 0, so
    /// coinciding points cause no error.
    /// </summary>
    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;

    /// <summary>
    /// Replaces the height with the terrain's and ignores the one passed in, so interpolated points
    /// can be dropped back onto the ground.
    /// </summary>
    private static Vector3 Ground(WorldContext world, Vector3 p) => new(p.X, world.Terrain.HeightAt(p.X, p.Z), p.Z);

    /// <summary>
    /// The angle is in radians, unlike the degrees of Dir: 0 lies towards +Z and a quarter turn
    /// towards +X. The height is 0 and is left to the caller.
    /// </summary>
    private static Vector3 OnCircle(Vector3 c, float r, float a) => new(c.X + MathF.Sin(a) * r, 0, c.Z + MathF.Cos(a) * r);

    /// <summary>
    /// Requires more than 2 m of water. The field test comes first, so no height is read outside
    /// the terrain.
    /// </summary>
    private static bool Deep(WorldContext world, Vector3 p) =>
        world.Terrain.Field.Contains(p.X, p.Z) && world.Terrain.HeightAt(p.X, p.Z) < world.WaterHeight - 2f;

    /// <summary>
    /// Keeps p when it is a ground point and otherwise samples nearby, drawing on random for that.
    /// If sampling fails too, p is returned at terrain height although it is not a ground point.
    /// </summary>
    private static Vector3 GroundNear(WorldContext world, Vector3 p, RandomSource random)
    {
        if (world.IsGroundPoint(p.X, p.Z))
        {
            return Ground(world, p);
        }

        return world.TrySampleGroundPoint(p, 0f, 20f, out var q, 48, random) ? q : Ground(world, p);
    }

    /// <summary>
    /// Chains legs, each starting at the last point found, and returns fewer than count, possibly
    /// none, once all attempts for a leg fail.
    /// </summary>
    private static List<Vector3> GroundLegs(WorldContext world, Vector3 start, float heading, int count, float step, RandomSource random)
    {
        var points = new List<Vector3>();
        var prev = start;
        for (int i = 0; i < count; i++)
        {
            bool found = false;
            // Straight on first, then ever wider turns either way, then shorter legs.
            for (int attempt = 0; attempt < 36 && !found; attempt++)
            {
                int k = attempt % 12;
                float length = step * (attempt < 12 ? 1f : attempt < 24 ? 0.7f : 0.45f);
                // For k = 1, 2, 3, 4 the turns are -22, 22, -44 and 44 degrees, up to -132 at k =
                // 11. Each round of twelve repeats them with a shorter leg: a 34 m step becomes
                // 23.8 m, then 15.3 m.
                float turn = k == 0 ? (random.Value - 0.5f) * 50f : (k % 2 == 0 ? 1 : -1) * 22f * ((k + 1) / 2);
                var aim = prev + Dir(heading + turn) * length;
                // points[^2] is the checkpoint before the one the leg starts from. Keeping 0.8 of
                // a length away from it (27.2 m for 34 m) stops the track from doubling back. The
                // null random makes TryLeg test just this aim, as the loop here supplies the
                // variations.
                if (TryLeg(world, prev, aim, length, out var p, null) && (points.Count < 2 || Vector3.Distance(p, points[^2]) > length * 0.8f))
                {
                    points.Add(p);
                    // The turn is kept only when the leg succeeds, so the next leg's angles are
                    // measured from the direction actually run.
                    heading += turn;
                    prev = p;
                    found = true;
                }
            }

            if (!found)
            {
                break;
            }
        }

        return points;
    }

    /// <summary>A checkpoint at <paramref name="aim"/> (or close to it) that a runner reaches from <paramref name="from"/> without a long detour.</summary>
    private static bool TryLeg(WorldContext world, Vector3 from, Vector3 aim, float step, out Vector3 point, RandomSource? random, float maxSlope = MAX_RUN_SLOPE)
    {
        var path = new NavMeshPath();
        // Without a generator the exact aim gets one try. With one, the first try is still the
        // exact aim and the other eleven use points sampled near it.
        for (int attempt = 0; attempt < (random is null ? 1 : 12); attempt++)
        {
            var p = aim;
            if (attempt > 0 && !world.TrySampleGroundPoint(aim, 0f, 14f, out p, 8, random))
            {
                continue;
            }

            if (!world.IsGroundPoint(p.X, p.Z))
            {
                continue;
            }

            p = Ground(world, p);
            // A partial path does not count, and the walk may be at most a little longer than the
            // straight line: under 58.4 m for a 34 m leg. The fixed 4 m gives short legs some
            // room. Clear comes last, so its series of sphere casts is spent on reachable points
            // alone.
            if (world.Navigation.CalculatePath(from, p, NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete
                && path.Length < Vector3.Distance(from, p) * 1.6f + 4f && Clear(world, from, p, maxSlope))
            {
                point = p;
                return true;
            }
        }

        // On failure the point is the origin, not a usable place, so callers must check the result
        // first.
        point = default;
        return false;
    }

    /// <summary>
    /// Layers that block a leg in Clear. Terrain is covered there by the slope test instead.
    /// </summary>
    private static readonly int Solid = GameLayers.Mask(GameLayers.Vegetation, GameLayers.Prop, GameLayers.Town, GameLayers.Building);

    /// <summary>A dragon on foot climbs no steeper ground than this (the navigation mesh allows more).</summary>
    public const float MAX_RUN_SLOPE = 24f;

    /// <summary>
    /// The straight way a runner takes is no steeper than a dragon climbs and nothing solid (a trunk, a rock, a wall)
    /// stands on it, checked a couple of metres at a time over the ground.
    /// </summary>
    private static bool Clear(WorldContext world, Vector3 from, Vector3 to, float maxSlope)
    {
        const float step = 2f;
        // At least one piece, so equal ends do not lead to a division by zero. A level 34 m leg is
        // cut into 17 pieces.
        int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(from, to) / step));
        var last = from;
        for (int i = 1; i <= n; i++)
        {
            var p = Ground(world, Vector3.Lerp(from, to, i / (float)n));
            if (world.Terrain.Field.SampleSlope(p.X, p.Z) > maxSlope)
            {
                return false;
            }

            // With a radius of 1.3 m at a height of 1.4 m, the sphere passes 0.1 m above flat
            // ground.
            var a = last + new Vector3(0, 1.4f, 0);
            var d = p + new Vector3(0, 1.4f, 0) - a;
            float length = d.Length();
            // The length test avoids dividing by almost zero when two samples coincide. Trigger
            // volumes are ignored, so they do not block a leg.
            if (length > 1e-3f && Physics.SphereCast(a, 1.3f, d / length, out _, length, Solid, QueryTriggers.Ignore))
            {
                return false;
            }

            last = p;
        }

        return true;
    }

    /// <summary>Start places beside the player's: left and right of the gate, then a row behind.</summary>
    private static void GroundRivalStarts(WorldContext world, Track track)
    {
        var right = Dir(track.StartYaw + 90f);
        var back = -Dir(track.StartYaw);
        // Listed in order of preference: three rivals on open ground get right, left and directly
        // behind. A place that fails is skipped for the next, and five offsets mean no more than
        // five rivals can be placed.
        Vector3[] offsets = [right * 3.5f, -right * 3.5f, back * 4f, right * 3.5f + back * 4f, -right * 3.5f + back * 4f];
        var path = new NavMeshPath();
        foreach (var offset in offsets)
        {
            if (track.RivalStarts.Count >= track.Rivals.Length)
            {
                break;
            }

            var p = track.Start + offset;
            // On land a place must also have a complete path to the first checkpoint, or the rival
            // could not join the race. Flyers, and tracks without checkpoints, need just a ground
            // point.
            if (world.IsGroundPoint(p.X, p.Z) && (track.Kind != Kind.Land || track.Points.Count == 0
                || world.Navigation.CalculatePath(Ground(world, p), track.Points[0], NavMesh.AllAreas, path) && path.Status == NavMeshPathStatus.PathComplete))
            {
                track.RivalStarts.Add(Ground(world, p));
            }
        }
    }

    /// <summary>
    /// Scans a 6 m grid inside the circle, so the result can miss the true peak by a few metres.
    /// The centre is the fallback and is not itself tested as a ground point.
    /// </summary>
    private static Vector3 HighestPoint(WorldContext world, Vector3 around, float radius)
    {
        var best = Ground(world, around);
        for (float x = -radius; x <= radius; x += 6f)
        {
            for (float z = -radius; z <= radius; z += 6f)
            {
                var p = new Vector3(around.X + x, 0, around.Z + z);
                if (x * x + z * z <= radius * radius && world.IsGroundPoint(p.X, p.Z))
                {
                    p = Ground(world, p);
                    if (p.Y > best.Y)
                    {
                        best = p;
                    }
                }
            }
        }

        return best;
    }

    private static GameObject Child(GameObject root, string name, Vector3 world, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Subtracting the position is enough only while the root has no rotation or scale.
        go.Transform.LocalPosition = world - root.Transform.Position;
        return go;
    }

    private static GameObject Model(GameObject parent, string model, Vector3 local, float scale)
    {
        var m = ModelCatalog.Build(model);
        m.Transform.SetParent(parent.Transform, worldPositionStays: false);
        m.Transform.LocalPosition = local;
        m.Transform.LocalScale = new Vector3(scale);
        // Copies the parent's layer onto the whole model, so the parent's layer must be set before
        // this call, as Child does.
        SetLayer(m, parent.Layer);
        return m;
    }

    // Glowing rings and orbs give light rather than shade: they stay out of the shadow pass.
    private static void NoShadows(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            r.CastShadows = false;
        }
    }

    /// <summary>
    /// Walks the whole tree because setting a layer on one object does not reach its children.
    /// </summary>
    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }
}
