/*
 * Turns two authored JSON files into a BotCatalogue whose values have been checked. Load binds
 * their lists to plain entry classes, then checks them in dependency order: projectiles before the
 * creatures that fire them, creatures and pickups before the spawners that name them. The first
 * broken rule throws, with the path of the field (such as creatures[2].speed), so a half-checked
 * catalogue is not returned. Each creature also yields one CharacterBotSettings, stored under its
 * botName; model, scale, pool size and the fields of particular kinds stay on the entry alone.
 */
using System.Text.Json;
using Hearth;
using Vantorin.Data;

namespace Vantorin.Game;

/// <summary>One creature kind as authored: its settings, its model and how many the pool keeps.</summary>
public sealed class CreatureEntry
{
    /// <summary>
    /// The key of the creature in Settings and the name spawners list in botNames, so it must be
    /// unique, compared by case. BotSettings.GetLocalizedName also uses it as the text key, and
    /// returns it unchanged when the lookup gives null.
    /// </summary>
    public string botName = "";
    public string kind = "AnimalBot";
    public string model = "";
    public float scale = 1f;
    public DamagablePriority priority = DamagablePriority.High;
    /// <summary>
    /// May be 0. BotSettings.GetXp adds a fifth of it per level, rounded down: 10 at level 5 gives
    /// 10 + floor(5 * 0.2 * 10) = 20.
    /// </summary>
    public int baseXp;
    public float baseMaxHealth;
    public float baseDamage;
    public float speed;
    public float attackRangeDist;
    /// <summary>
    /// Must be strictly greater than attackRangeDist, so leaving both at 0 fails the check.
    /// </summary>
    public float pursueRangeDist;
    public string[] soundOnGetHit = [];
    public string[] soundOnDestroyed = [];
    public string[] soundOnAttack = [];
    /// <summary>
    /// Empty selects BotSettings.DefaultNameColor; otherwise exactly four numbers from 0 to 1 are
    /// required.
    /// </summary>
    public float[] nameColor = [];
    public string[] waterLayers = ["Water"];
    public string[] groundLayers = ["Default", "Town"];
    public int poolSize;

    /// <summary>A coward's alarm sounds, one of which plays when it bolts.</summary>
    public string[] alarmSounds = [];

    /// <summary>A coward's "Speed" animation value while it bolts.</summary>
    public float runAnimSpeed = 2.5f;

    /// <summary>A ranged warrior's projectile: a node of the projectiles list.</summary>
    public string projectile = "";

    /// <summary>Seconds from the start of a ranged warrior's attack to the release of its projectile.</summary>
    public float shotDelay;
}

/// <summary>An arrow or spear kind: its model, launch impulse and how many the pool keeps.</summary>
public sealed class ProjectileEntry
{
    public string name = "";
    public string model = "";
    public float force = 30f;
    public float mass = 1f;
    public int poolSize;
}

/// <summary>A coin or food kind that spawners spread around the player.</summary>
public sealed class PickupEntry
{
    public string name = "";
    public string model = "";
    /// <summary>
    /// Checked for coins only, as are onTakeSound and volume; food may leave all three at their
    /// defaults.
    /// </summary>
    public int value;
    public string onTakeSound = "";
    public float volume = 0.5f;
    public int poolSize;
}

/// <summary>One spawner's ring and beat as authored.</summary>
public sealed class SpawnerEntry
{
    public string name = "";
    /// <summary>
    /// Creature, coin and food names may be mixed in one list, but at least one is needed.
    /// </summary>
    public string[] botNames = [];
    public int maxObjectCount;
    public float spawnTime;
    /// <summary>
    /// The radii must satisfy 0 &lt;= min &lt; max &lt; destroy: 20, 40, 60 passes, while 20, 40,
    /// 40 is rejected.
    /// </summary>
    public float spawnMinRadius;
    public float spawnMaxRadius;
    public float spawnDestroyRadius;
    public int iterationsForFindPosition = 50;
    public string[] raycastLayers = ["Default", "Water", "Town"];
    public string[] allowLayers = ["Default", "Town"];

    /// <summary>Layers a spawn point must also lie over (a village's town ground); none for anywhere.</summary>
    public string[] onLayers = [];
}

/// <summary>
/// The authored inhabitants: creature settings, coins and food, and the spawners, read from
/// <c>Content/Data/Bots</c> and checked before anything is built from them. Problems name the file and the field.
/// </summary>
public sealed class BotCatalogue
{
    public const string CREATURES_FILE = "creatures.json";
    public const string SPAWNERS_FILE = "spawners.json";

    /// <summary>
    /// The layer names authors may use. Keys are case-sensitive, so "town" is unknown; a new layer
    /// needs an entry here before CheckLayers accepts it and MaskOf can turn it into a bit.
    /// </summary>
    private static readonly Dictionary<string, int> layerNames = new(StringComparer.Ordinal)
    {
        ["Default"] = GameLayers.Ground,
        ["Water"] = GameLayers.Water,
        ["Town"] = GameLayers.Town,
        ["Building"] = GameLayers.Building,
        ["Prop"] = GameLayers.Prop,
        ["Vegetation"] = GameLayers.Vegetation,
        ["Creature"] = GameLayers.Creature,
        ["Human"] = GameLayers.Human,
    };

    /// <summary>
    /// Private, so instances come from Load and have been through its checks.
    /// </summary>
    private BotCatalogue()
    {
    }

    /// <summary>
    /// The values CheckCreature accepts for kind. AnimalBotQuest is not among them, so it cannot be
    /// authored here. A new kind with fields of its own also needs its branch in CheckCreature.
    /// </summary>
    public static readonly string[] Kinds = ["AnimalBot", "AnimalBotCoward", "AnimalBotPeasful", "WarriorRangeBot"];

    public IReadOnlyList<CreatureEntry> Creatures { get; private init; } = [];
    public IReadOnlyList<ProjectileEntry> Projectiles { get; private init; } = [];
    public IReadOnlyList<PickupEntry> Coins { get; private init; } = [];
    public IReadOnlyList<PickupEntry> Food { get; private init; } = [];
    public IReadOnlyList<SpawnerEntry> Spawners { get; private init; } = [];

    /// <summary>Settings assets by kind name, built once per catalogue and shared by every creature of the kind.</summary>
    public IReadOnlyDictionary<string, CharacterBotSettings> Settings { get; private init; } = new Dictionary<string, CharacterBotSettings>();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Data", "Bots");

    public static BotCatalogue LoadDefault() => Load(DefaultFolder);

    /// <summary>
    /// Both JSON documents are disposed on return, so the catalogue must keep bound objects and not
    /// JsonElement values, which stop working with their document.
    /// </summary>
    public static BotCatalogue Load(string folder)
    {
        var creaturesBinder = new JsonBinder(CREATURES_FILE);
        using var creaturesDoc = Open(folder, CREATURES_FILE);
        var creatures = creaturesBinder.Bind<CreatureEntry[]>(Property(creaturesDoc, CREATURES_FILE, "creatures"), "creatures");
        // The projectiles list is optional, unlike the sections read through Property. Without it
        // the set of names below stays empty, and any WarriorRangeBot fails its projectile check.
        var projectiles = creaturesDoc.RootElement.ValueKind == JsonValueKind.Object && creaturesDoc.RootElement.TryGetProperty("projectiles", out var pe)
            ? creaturesBinder.Bind<ProjectileEntry[]>(pe, "projectiles")
            : [];
        var projectileNames = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < projectiles.Length; i++)
        {
            var pr = projectiles[i];
            string at = $"projectiles[{i}]";
            if (string.IsNullOrWhiteSpace(pr.name)) throw creaturesBinder.Error(at + ".name", "must name the pool node");
            if (!projectileNames.Add(pr.name)) throw creaturesBinder.Error(at + ".name", $"'{pr.name}' is authored twice");
            if (string.IsNullOrWhiteSpace(pr.model)) throw creaturesBinder.Error(at + ".model", "must name a model of the catalogue");
            // The negated comparison also rejects NaN, for which "force <= 0" would be false and
            // let it through. The float checks below are written the same way for that reason.
            if (!(pr.force > 0)) throw creaturesBinder.Error(at + ".force", "must be above 0");
            if (!(pr.mass > 0)) throw creaturesBinder.Error(at + ".mass", "must be above 0");
            if (pr.poolSize < 1) throw creaturesBinder.Error(at + ".poolSize", "the pool must keep at least one");
        }

        // A second binder, so that errors found from here on name the spawners file.
        var spawnersBinder = new JsonBinder(SPAWNERS_FILE);
        using var spawnersDoc = Open(folder, SPAWNERS_FILE);
        var coins = spawnersBinder.Bind<PickupEntry[]>(Property(spawnersDoc, SPAWNERS_FILE, "coins"), "coins");
        var food = spawnersBinder.Bind<PickupEntry[]>(Property(spawnersDoc, SPAWNERS_FILE, "food"), "food");
        var spawners = spawnersBinder.Bind<SpawnerEntry[]>(Property(spawnersDoc, SPAWNERS_FILE, "spawners"), "spawners");

        var settings = new Dictionary<string, CharacterBotSettings>(StringComparer.Ordinal);
        for (int i = 0; i < creatures.Length; i++)
        {
            var c = creatures[i];
            string at = $"creatures[{i}]";
            // Arguments are evaluated before Add runs, so ContainsKey sees only earlier creatures
            // and CheckCreature reports a repeated name with its field path before Add could throw
            // a bare ArgumentException.
            settings.Add(c.botName, CheckCreature(creaturesBinder, c, at, settings.ContainsKey(c.botName), projectileNames));
        }

        // One set serves coins and food, so a name used in both lists counts as a duplicate. It
        // must be full before the spawners are checked against it.
        var pickups = new HashSet<string>(StringComparer.Ordinal);
        CheckPickups(spawnersBinder, coins, "coins", pickups, isCoin: true);
        CheckPickups(spawnersBinder, food, "food", pickups, isCoin: false);

        for (int i = 0; i < spawners.Length; i++)
        {
            CheckSpawner(spawnersBinder, spawners[i], $"spawners[{i}]", settings, pickups);
        }

        return new BotCatalogue { Creatures = creatures, Projectiles = projectiles, Coins = coins, Food = food, Spawners = spawners, Settings = settings };
    }

    /// <summary>The layer mask of authored layer names.</summary>
    public static int MaskOf(string[] names)
    {
        // Sets one bit per layer: layers numbered 3 and 5 would give 8 | 32 = 40. Repeated names
        // change nothing and an empty list gives 0. An unknown name throws KeyNotFoundException,
        // so names should pass CheckLayers first.
        int mask = 0;
        foreach (var n in names) mask |= 1 << layerNames[n];
        return mask;
    }

    private static CharacterBotSettings CheckCreature(JsonBinder b, CreatureEntry c, string at, bool duplicate, HashSet<string> projectiles)
    {
        if (string.IsNullOrWhiteSpace(c.botName)) throw b.Error(at + ".botName", "must name the kind");
        if (duplicate) throw b.Error(at + ".botName", $"'{c.botName}' is authored twice");
        if (Array.IndexOf(Kinds, c.kind) < 0) throw b.Error(at + ".kind", $"unknown creature kind '{c.kind}'; known: {string.Join(", ", Kinds)}");
        // Fields of a particular kind are checked for that kind alone, so other creatures may
        // leave alarmSounds empty.
        if (c.kind == "AnimalBotCoward")
        {
            CheckSounds(b, c.alarmSounds, at + ".alarmSounds");
            if (!(c.runAnimSpeed > 0)) throw b.Error(at + ".runAnimSpeed", "must be above 0");
        }

        if (c.kind == "WarriorRangeBot")
        {
            if (!projectiles.Contains(c.projectile)) throw b.Error(at + ".projectile", $"'{c.projectile}' is not a projectile of {CREATURES_FILE}");
            // Zero is allowed and means the projectile is released as the attack starts.
            if (!(c.shotDelay >= 0)) throw b.Error(at + ".shotDelay", "must not be negative");
        }

        if (string.IsNullOrWhiteSpace(c.model)) throw b.Error(at + ".model", "must name a model of the catalogue");
        if (!(c.scale > 0)) throw b.Error(at + ".scale", "must be above 0");
        if (c.baseXp < 0) throw b.Error(at + ".baseXp", "must not be negative");
        if (!(c.baseMaxHealth > 0)) throw b.Error(at + ".baseMaxHealth", "must be above 0");
        if (!(c.baseDamage >= 0)) throw b.Error(at + ".baseDamage", "must not be negative");
        if (!(c.speed > 0)) throw b.Error(at + ".speed", "must be above 0");
        if (!(c.attackRangeDist > 0)) throw b.Error(at + ".attackRangeDist", "must be above 0");
        if (!(c.pursueRangeDist > c.attackRangeDist)) throw b.Error(at + ".pursueRangeDist", "must be farther than the attack range");
        if (c.poolSize < 1) throw b.Error(at + ".poolSize", "the pool must keep at least one");
        CheckSounds(b, c.soundOnGetHit, at + ".soundOnGetHit");
        CheckSounds(b, c.soundOnDestroyed, at + ".soundOnDestroyed");
        CheckSounds(b, c.soundOnAttack, at + ".soundOnAttack");
        CheckLayers(b, c.waterLayers, at + ".waterLayers");
        CheckLayers(b, c.groundLayers, at + ".groundLayers");

        // The default stands unless the entry gives a complete colour.
        var color = BotSettings.DefaultNameColor;
        if (c.nameColor.Length != 0)
        {
            // The length is tested first, so the four indexed reads below cannot run past the
            // array. Writing the range test as a negation makes NaN fail too.
            if (c.nameColor.Length != 4 || Array.Exists(c.nameColor, v => !(v >= 0 && v <= 1)))
            {
                throw b.Error(at + ".nameColor", "expected four numbers from 0 to 1 (red, green, blue, alpha)");
            }

            color = new Color(c.nameColor[0], c.nameColor[1], c.nameColor[2], c.nameColor[3]);
        }

        // Reached only after CheckLayers has accepted both layer lists, which MaskOf relies on.
        // This one object is shared by the whole kind, so changing a public field on it at run
        // time affects every creature that uses it.
        return new CharacterBotSettings
        {
            AuthoredName = c.botName,
            priority = c.priority,
            baseXp = c.baseXp,
            baseMaxHealth = c.baseMaxHealth,
            AuthoredSoundOnGetHit = c.soundOnGetHit,
            AuthoredSoundOnDestroyed = c.soundOnDestroyed,
            AuthoredSoundOnAttack = c.soundOnAttack,
            AuthoredNameColor = color,
            AuthoredSpeed = c.speed,
            baseDamage = c.baseDamage,
            attackRangeDist = c.attackRangeDist,
            pursueRangeDist = c.pursueRangeDist,
            waterMask = MaskOf(c.waterLayers),
            groundMask = MaskOf(c.groundLayers),
        };
    }

    /// <summary>
    /// Adds the names it accepts to the caller's set, which is how coins and food are compared with
    /// each other and later matched by spawners.
    /// </summary>
    private static void CheckPickups(JsonBinder b, PickupEntry[] list, string field, HashSet<string> names, bool isCoin)
    {
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            string at = $"{field}[{i}]";
            if (string.IsNullOrWhiteSpace(p.name)) throw b.Error(at + ".name", "must name the pool node");
            if (!names.Add(p.name)) throw b.Error(at + ".name", $"'{p.name}' is authored twice");
            if (string.IsNullOrWhiteSpace(p.model)) throw b.Error(at + ".model", "must name a model of the catalogue");
            if (p.poolSize < 1) throw b.Error(at + ".poolSize", "the pool must keep at least one");
            if (isCoin)
            {
                if (p.value < 1) throw b.Error(at + ".value", "a coin is worth at least 1");
                if (string.IsNullOrWhiteSpace(p.onTakeSound)) throw b.Error(at + ".onTakeSound", "must name a sound");
                if (!(p.volume >= 0 && p.volume <= 1)) throw b.Error(at + ".volume", "must be from 0 to 1");
            }
        }
    }

    private static void CheckSpawner(JsonBinder b, SpawnerEntry s, string at, Dictionary<string, CharacterBotSettings> creatures, HashSet<string> pickups)
    {
        if (string.IsNullOrWhiteSpace(s.name)) throw b.Error(at + ".name", "must name the spawner");
        if (s.botNames.Length == 0) throw b.Error(at + ".botNames", "must name at least one kind");
        for (int k = 0; k < s.botNames.Length; k++)
        {
            // A name needs to be in only one of the two sets; the index k in the error points at
            // the exact list element.
            if (!creatures.ContainsKey(s.botNames[k]) && !pickups.Contains(s.botNames[k]))
            {
                throw b.Error($"{at}.botNames[{k}]", $"'{s.botNames[k]}' is neither a creature of {CREATURES_FILE} nor a coin or food");
            }
        }

        if (s.maxObjectCount < 0) throw b.Error(at + ".maxObjectCount", "must not be negative");
        if (!(s.spawnTime > 0)) throw b.Error(at + ".spawnTime", "must be above 0");
        if (!(s.spawnMinRadius >= 0)) throw b.Error(at + ".spawnMinRadius", "must not be negative");
        if (!(s.spawnMaxRadius > s.spawnMinRadius)) throw b.Error(at + ".spawnMaxRadius", "must be beyond the inner radius");
        // Equal radii are refused as well, since a spawn on the outer edge would already sit at
        // the give-back distance.
        if (!(s.spawnDestroyRadius > s.spawnMaxRadius)) throw b.Error(at + ".spawnDestroyRadius", "must be beyond the outer radius, or spawns are given back at once");
        if (s.iterationsForFindPosition < 1) throw b.Error(at + ".iterationsForFindPosition", "must be at least 1");
        CheckLayers(b, s.raycastLayers, at + ".raycastLayers");
        CheckLayers(b, s.allowLayers, at + ".allowLayers");
        // An empty list is valid here and means no extra layer is required, but CheckLayers
        // rejects empty lists, so it is called only when names are given.
        if (s.onLayers.Length > 0)
        {
            CheckLayers(b, s.onLayers, at + ".onLayers");
        }
    }

    /// <summary>
    /// Requiring at least one name means BotSettings.Pick does not return null for the hit and
    /// destroyed sounds of a catalogue creature.
    /// </summary>
    private static void CheckSounds(JsonBinder b, string[] names, string at)
    {
        if (names.Length == 0) throw b.Error(at, "needs at least one sound name");
        for (int i = 0; i < names.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(names[i])) throw b.Error($"{at}[{i}]", "empty sound name");
        }
    }

    /// <summary>
    /// Guards MaskOf: an empty list would give a mask of 0, which matches no layer, and an unknown
    /// name would throw there without naming the field.
    /// </summary>
    private static void CheckLayers(JsonBinder b, string[] names, string at)
    {
        if (names.Length == 0) throw b.Error(at, "needs at least one layer");
        for (int i = 0; i < names.Length; i++)
        {
            if (!layerNames.ContainsKey(names[i]))
            {
                throw b.Error($"{at}[{i}]", $"unknown layer '{names[i]}'; known: {string.Join(", ", layerNames.Keys)}");
            }
        }
    }

    /// <summary>A catalogue file of <paramref name="folder"/> as JSON; a missing or broken file throws naming it.</summary>
    internal static JsonDocument Open(string folder, string file)
    {
        // The caller owns the returned document and must dispose it, as Load does with its using
        // declarations.
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new ContentException(file, "(file)", $"missing at {path}");
        try
        {
            // Authors may write comments and trailing commas, which the parser's default options
            // refuse.
            return JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "(file)", "not valid JSON: " + e.Message);
        }
    }

    private static JsonElement Property(JsonDocument doc, string file, string name)
    {
        // The kind is tested first because TryGetProperty throws InvalidOperationException on a
        // root that is not an object, such as an array; this way that case is reported as a
        // missing section too.
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(name, out var value))
        {
            throw new ContentException(file, name, "missing");
        }

        return value;
    }
}
