/*
 * Turns the village JSON into plain entry objects and refuses it at the first rule it breaks. Load
 * opens the document through BotCatalogue, lets a JsonBinder fill a VillageCatalogue and then runs
 * Check, which throws the binder's error with the path of the offending value. The entry classes
 * only hold data; the rules within an entry, and those tying one list to another by name, live in
 * Check. Check also builds the BuildingBotSettings from the building entries, so BuildingSettings
 * is empty until it has passed them.
 */
using System.Text.Json;
using Vantorin.Data;

namespace Vantorin.Game;

/// <summary>One kind of villager as authored: its look, temper, health, strike and pace.</summary>
public sealed class HumanEntry
{
    public string name = "";
    public string model = "";
    public bool coward = true;
    public float health;
    public float damage;
    public float speed = 3f;
    public float attackRangeDist;
    public float pursueRangeDist;
    public DamagablePriority priority = DamagablePriority.Middle;
    public string[] soundOnGetHit = [];
    public string[] soundOnDie = [];
    public int poolSize;
}

/// <summary>The path controller's beat and ring.</summary>
public sealed class WalkerSettings
{
    public string[] names = [];
    public int maxObjectCount;
    public float spawnTime = 3f;
    public float spawnMinRadius;
    public float spawnMaxRadius;
    public float spawnDestroyRadius;
    /// <summary>
    /// Checked only for not being negative, so 0 is accepted, and it is not compared with the
    /// ring's radii.
    /// </summary>
    public float dontSpawnIfCloserThen = 20f;
}

/// <summary>How tough one model of building or large body is, and what its destruction pays.</summary>
public sealed class BuildingEntry
{
    public string model = "";
    /// <summary>
    /// Matched exactly, case included, against "Building" and "Body"; "Body" also makes impactForce
    /// compulsory.
    /// </summary>
    public string kind = "Building";
    public int baseXp;
    public float baseMaxHealth;
    public float destructionTime;

    /// <summary>How far it sinks; 0 takes the model's own height.</summary>
    public float buildingHeight;
    public float impactForce;
    public DamagablePriority priority = DamagablePriority.Low;
}

/// <summary>
/// Sounds common to the building models: Check passes these same two arrays into the settings of
/// each one. Unlike a human's sounds, they may be empty without an error.
/// </summary>
public sealed class BuildingSounds
{
    public string[] soundOnGetHit = [];
    public string[] soundOnDestroyed = [];
}

/// <summary>A pooled model: an effect or an item kind.</summary>
public sealed class PooledModelEntry
{
    public string name = "";
    public string model = "";
    public int poolSize;
}

/// <summary>The item controller's kinds, beat and ring.</summary>
public sealed class ItemSettings
{
    /// <summary>
    /// Each name must match an entry of pools; the same name may stand here more than once.
    /// </summary>
    public string[] names = [];
    public int maxCount;
    public float spawnTime = 2f;
    public float spawnMinRadius;
    public float spawnMaxRadius;
    public float spawnDestroyRadius;
    public PooledModelEntry[] pools = [];
}

/// <summary>
/// What makes the villages alive, read from <c>Content/Data/Bots/village.json</c> and checked on load: the people
/// and the paths' beat, the buildings' toughness, the props knocked about, the effects and the collectible items.
/// </summary>
public sealed class VillageCatalogue
{
    public const string FILE = "village.json";
    /// <summary>
    /// The names an item pool may carry. As pool names must also be unique, items.pools can hold at
    /// most two entries.
    /// </summary>
    public static readonly string[] ItemKinds = ["CoinItem", "HealthPackItem"];

    public HumanEntry[] humans = [];
    public WalkerSettings walkers = new();
    public BuildingEntry[] buildings = [];
    public BuildingSounds buildingSounds = new();
    public string[] collapseEffects = [];
    public string[] props = [];
    public string propEffect = "";
    public PooledModelEntry[] effects = [];
    public float rebuildDistance = 250f;
    public ItemSettings items = new();

    /// <summary>Settings assets by building model, shared by every building of the model.</summary>
    public IReadOnlyDictionary<string, BuildingBotSettings> BuildingSettings { get; private set; } = new Dictionary<string, BuildingBotSettings>();

    public static VillageCatalogue LoadDefault() => Load(BotCatalogue.DefaultFolder);

    public static VillageCatalogue Load(string folder)
    {
        var doc = BotCatalogue.Open(folder, FILE);
        // The JSON elements can't be read once the document is disposed, so the binding has to
        // finish inside this block.
        using (doc)
        {
            var b = new JsonBinder(FILE);
            var c = b.Bind<VillageCatalogue>(doc.RootElement, "");
            // Runs before the return, so a caller gets either a checked catalogue or an exception.
            c.Check(b);
            return c;
        }
    }

    /// <summary>
    /// Stops at the first broken rule. Lists that others refer to are checked before the
    /// references, humans before walkers.names and effects before collapseEffects, so a name that
    /// is found belongs to an entry already checked.
    /// </summary>
    private void Check(JsonBinder b)
    {
        // One set for humans, effects and item pools together: a human and an effect both named
        // "Dust" are refused, though each is unique in its own list. Building models are kept
        // apart from it.
        var pooled = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < humans.Length; i++)
        {
            var h = humans[i];
            string at = $"humans[{i}]";
            if (string.IsNullOrWhiteSpace(h.name)) throw b.Error(at + ".name", "must name the pool node");
            if (!pooled.Add(h.name)) throw b.Error(at + ".name", $"'{h.name}' is authored twice");
            if (string.IsNullOrWhiteSpace(h.model)) throw b.Error(at + ".model", "must name a model of the catalogue");
            // The negated form is deliberate in effect: comparisons with NaN are false, so !(x >
            // 0) refuses NaN, where x <= 0 would let it through. The other float checks work the
            // same way.
            if (!(h.health > 0)) throw b.Error(at + ".health", "must be above 0");
            if (!(h.damage >= 0)) throw b.Error(at + ".damage", "must not be negative");
            if (!(h.speed > 0)) throw b.Error(at + ".speed", "must be above 0");
            if (!(h.attackRangeDist > 0)) throw b.Error(at + ".attackRangeDist", "must be above 0");
            // Strictly farther, because Human.Move tests the attack range first: with both at 2
            // there would be no distance left at which a fighter pursues.
            if (!(h.pursueRangeDist > h.attackRangeDist)) throw b.Error(at + ".pursueRangeDist", "must be farther than the attack range");
            if (h.soundOnGetHit.Length == 0) throw b.Error(at + ".soundOnGetHit", "needs at least one sound name");
            if (h.soundOnDie.Length == 0) throw b.Error(at + ".soundOnDie", "needs at least one sound name");
            if (h.poolSize < 1) throw b.Error(at + ".poolSize", "the pool must keep at least one");
        }

        for (int i = 0; i < walkers.names.Length; i++)
        {
            if (Array.FindIndex(humans, h => h.name == walkers.names[i]) < 0) throw b.Error($"walkers.names[{i}]", $"'{walkers.names[i]}' is not one of the humans");
        }

        // A count of 0 passes, but the ring below must be valid even then.
        if (walkers.maxObjectCount < 0) throw b.Error("walkers.maxObjectCount", "must not be negative");
        CheckRing(b, "walkers", walkers.spawnTime, walkers.spawnMinRadius, walkers.spawnMaxRadius, walkers.spawnDestroyRadius);
        if (!(walkers.dontSpawnIfCloserThen >= 0)) throw b.Error("walkers.dontSpawnIfCloserThen", "must not be negative");

        // Filled locally and assigned to BuildingSettings only after the last building has passed,
        // so a failed check leaves no half-filled dictionary there.
        var settings = new Dictionary<string, BuildingBotSettings>(StringComparer.Ordinal);
        for (int i = 0; i < buildings.Length; i++)
        {
            var e = buildings[i];
            string at = $"buildings[{i}]";
            if (string.IsNullOrWhiteSpace(e.model)) throw b.Error(at + ".model", "must name a model of the catalogue");
            // Tested before Add, so that a duplicate is reported with its path in the file rather
            // than as the dictionary's own exception.
            if (settings.ContainsKey(e.model)) throw b.Error(at + ".model", $"'{e.model}' is authored twice");
            if (e.kind is not ("Building" or "Body")) throw b.Error(at + ".kind", "expected Building or Body");
            if (e.baseXp < 0) throw b.Error(at + ".baseXp", "must not be negative");
            if (!(e.baseMaxHealth > 0)) throw b.Error(at + ".baseMaxHealth", "must be above 0");
            if (!(e.destructionTime > 0)) throw b.Error(at + ".destructionTime", "must be above 0");
            // A 0 is valid and is copied unchanged into the settings below.
            if (!(e.buildingHeight >= 0)) throw b.Error(at + ".buildingHeight", "must not be negative");
            if (e.kind == "Body" && !(e.impactForce > 0)) throw b.Error(at + ".impactForce", "a body needs a throw above 0");
            // The settings carry neither kind nor impactForce, so code that needs those must read
            // them from the buildings entries.
            settings.Add(e.model, new BuildingBotSettings
            {
                AuthoredName = e.model,
                priority = e.priority,
                baseXp = e.baseXp,
                baseMaxHealth = e.baseMaxHealth,
                AuthoredSoundOnGetHit = buildingSounds.soundOnGetHit,
                AuthoredSoundOnDestroyed = buildingSounds.soundOnDestroyed,
                buildingHeight = e.buildingHeight,
                destructionTime = e.destructionTime,
            });
        }

        BuildingSettings = settings;
        for (int i = 0; i < effects.Length; i++)
        {
            CheckPooled(b, effects[i], $"effects[{i}]", pooled);
        }

        for (int i = 0; i < collapseEffects.Length; i++)
        {
            if (Array.FindIndex(effects, e => e.name == collapseEffects[i]) < 0) throw b.Error($"collapseEffects[{i}]", $"'{collapseEffects[i]}' is not one of the effects");
        }

        // The prop effect is optional: the lookup is made only when a name is given.
        if (propEffect.Length > 0 && Array.FindIndex(effects, e => e.name == propEffect) < 0) throw b.Error("propEffect", $"'{propEffect}' is not one of the effects");
        if (!(rebuildDistance > 0)) throw b.Error("rebuildDistance", "must be above 0");

        for (int i = 0; i < items.pools.Length; i++)
        {
            CheckPooled(b, items.pools[i], $"items.pools[{i}]", pooled);
            // CheckPooled has already refused blank and repeated names, so this only has to limit
            // the name to the known kinds.
            if (Array.IndexOf(ItemKinds, items.pools[i].name) < 0) throw b.Error($"items.pools[{i}].name", $"expected one of {string.Join(", ", ItemKinds)}");
        }

        for (int i = 0; i < items.names.Length; i++)
        {
            if (Array.FindIndex(items.pools, p => p.name == items.names[i]) < 0) throw b.Error($"items.names[{i}]", $"'{items.names[i]}' has no pool");
        }

        if (items.maxCount < 0) throw b.Error("items.maxCount", "must not be negative");
        CheckRing(b, "items", items.spawnTime, items.spawnMinRadius, items.spawnMaxRadius, items.spawnDestroyRadius);
    }

    /// <summary>
    /// Both tests and records: a name that passes is added to the caller's set, so later calls with
    /// that set refuse it.
    /// </summary>
    private static void CheckPooled(JsonBinder b, PooledModelEntry e, string at, HashSet<string> names)
    {
        if (string.IsNullOrWhiteSpace(e.name)) throw b.Error(at + ".name", "must name the pool node");
        if (!names.Add(e.name)) throw b.Error(at + ".name", $"'{e.name}' is authored twice");
        if (string.IsNullOrWhiteSpace(e.model)) throw b.Error(at + ".model", "must name a model of the catalogue");
        if (e.poolSize < 1) throw b.Error(at + ".poolSize", "the pool must keep at least one");
    }

    /// <summary>
    /// Enforces 0 &lt;= min &lt; max &lt; destroy and a time above 0. Radii of 20, 60 and 80 pass,
    /// while 20, 60 and 60 fail on the last test, since something spawned at the rim would already
    /// be at the distance where it is removed.
    /// </summary>
    private static void CheckRing(JsonBinder b, string at, float time, float min, float max, float destroy)
    {
        if (!(time > 0)) throw b.Error(at + ".spawnTime", "must be above 0");
        if (!(min >= 0)) throw b.Error(at + ".spawnMinRadius", "must not be negative");
        if (!(max > min)) throw b.Error(at + ".spawnMaxRadius", "must be beyond the inner radius");
        if (!(destroy > max)) throw b.Error(at + ".spawnDestroyRadius", "must be beyond the outer radius, or spawns are given back at once");
    }
}
