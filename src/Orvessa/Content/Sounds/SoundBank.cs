/*
 * Pairs each clip name with a recipe and turns recipes into audio clips, either one by name or the
 * whole catalogue at once. A render seeds a new random source from the sound's name, runs the
 * recipe and wraps the samples in a clip, so neither the row's position nor the thread affects the
 * result. The lookup table is built when the class initializes, while the shared bank waits until
 * it is first read. SoundSetup puts the clips of that shared bank into every controller it
 * creates, whereas the render methods make new clips on each call.
 */
using Hearth.Audio;

namespace Vantorin.Content.Sounds;

/// <summary>A sound of the bank: its clip name, what it is for, and how it is made.</summary>
public sealed record SoundInfo(string Name, string Group, string Description)
{
    /// <summary>
    /// Settable only inside this assembly; the S helper fills it for each catalogue row. The
    /// default yields zero samples, so a SoundInfo built without a recipe still has something to
    /// call. The delegate also takes part in the record's equality.
    /// </summary>
    internal Func<Random, float[]> Recipe { get; init; } = _ => [];
}

/// <summary>
/// Every sound the game plays, synthesized at start from code. The names are the clip names that
/// <c>SoundController</c> and the data files play them by.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Taken from the synthesizer's own rate because the recipes compute their samples for it; a
    /// different number here would make the clips play at the wrong pitch and length.
    /// </summary>
    public const int SampleRate = Dsp.Rate;

    /// <summary>
    /// Row order is the order of Catalog, Names and the rendered bank. Names must differ under
    /// ordinal comparison: getHit and get_hit can coexist, but a repeated name throws while byName
    /// is built and leaves the class unusable. Rows only store delegates, so nothing is synthesized
    /// here. Keep this field above byName, since static initializers run from top to bottom.
    /// Renaming a row also changes its seed, and with it the random detail of its sound.
    /// </summary>
    private static readonly SoundInfo[] catalog =
    [
        // Names the game code plays directly.
        S("win", "Stingers", "victory fanfare: brass arpeggio into a held major chord", Recipes.Win),
        S("coin", "Pick-ups", "two-note square chime of a coin or health pack", Recipes.Coin),
        S("getHit", "Dragon", "the player hurt: a blow on the scales and a pained grunt", Recipes.GetHit),
        S("get_hit", "Creatures", "a physics-driven character hit: a slap and a sharp yelp", Recipes.GetHitOther),
        S("jump", "Dragon", "a short effort call and the rush of air of a jump", Recipes.Jump),
        S("hit1", "Dragon", "bite: teeth clacking shut and a snarl", Recipes.BiteSnap),
        S("hit2", "Dragon", "claw swipe: a swish ending in a slash", Recipes.ClawSwipe),
        S("hit3", "Dragon", "a bite thrown with a short roar", Recipes.RoarBite),
        S("bark", "Creatures", "a dog-like woof", Recipes.Bark),
        S("bark1", "Creatures", "a higher, shorter yip", Recipes.Bark1),
        S("bark2", "Creatures", "a deep, rough woof", Recipes.Bark2),
        S("bark3", "Creatures", "a double bark", Recipes.Bark3),
        S("eat", "Dragon", "three crunchy, wet bites of chewing", Recipes.Eat),
        S("boom1", "Impacts", "a crate or barrel struck: wooden knock and splinters", Recipes.Boom1),
        S("boom2", "Impacts", "a heavy hollow boom with an echo", Recipes.Boom2),
        S("boom3", "Impacts", "a smash with rattling pieces", Recipes.Boom3),
        S("countdown", "Stingers", "race start: beeps at 0, 1 and 2 s and a high 'go' at 3 s", Recipes.Countdown),
        S("shortSuccess", "Stingers", "rising two-note chime of a checkpoint", Recipes.ShortSuccess),
        S("chpok", "Pick-ups", "a cork-like pop of an energy pickup", Recipes.Chpok),

        // Stingers and interface sounds named by our data and screens.
        S("lose", "Stingers", "failure stinger: a sagging brass phrase", Recipes.Lose),
        S("levelUp", "Stingers", "a quick climb up the scale into a shimmering chord", Recipes.LevelUp),
        S("uiClick", "Interface", "a dry button click", Recipes.UiClick),
        S("coinTake", "Pick-ups", "metallic ting-ting of coins into a purse", Recipes.CoinTake),
        S("itemCollect", "Pick-ups", "a sparkling upward arpeggio for a quest item", Recipes.ItemCollect),
        S("coinTick", "Pick-ups", "one short tick per counted prize coin", Recipes.CoinTick),

        // The dragon's body and voice, played by the locomotion and effects.
        S("roar", "Dragon", "a full growling roar over a chest rumble", Recipes.Roar),
        S("growl", "Dragon", "a low closed-mouth warning growl", Recipes.Growl),
        S("footstep1", "Dragon", "heavy foot on grass", Recipes.Footstep1),
        S("footstep2", "Dragon", "lighter, crisper foot", Recipes.Footstep2),
        S("footstep3", "Dragon", "heavy foot, duller crunch", Recipes.Footstep3),
        S("footstep4", "Dragon", "light foot, bright crunch", Recipes.Footstep4),
        S("land", "Dragon", "landing thud with a puff of dust", Recipes.Land),
        S("wingFlap1", "Dragon", "a wing downstroke: muffled whoomph with flutter", Recipes.WingFlap1),
        S("wingFlap2", "Dragon", "a slower, deeper wing downstroke", Recipes.WingFlap2),
        S("splash", "Dragon", "a big body into water: spray and bubbles", Recipes.Splash),
        S("swim", "Dragon", "a gentle swimming stroke", Recipes.Swim),

        // Fireballs and explosions, one per element.
        S("fireballFire", "Elements", "flame ball: roaring, crackling rush", Recipes.FireballFire),
        S("fireballAir", "Elements", "wind ball: hollow whistling gust", Recipes.FireballAir),
        S("fireballIce", "Elements", "frost ball: glassy shimmer over a cold hiss", Recipes.FireballIce),
        S("fireballNature", "Elements", "thorn ball: rustling, woody rush", Recipes.FireballNature),
        S("explosionFire", "Elements", "deep blast, then crackling flames", Recipes.ExplosionFire),
        S("explosionAir", "Elements", "thump tearing into a long falling gust", Recipes.ExplosionAir),
        S("explosionIce", "Elements", "dull crack and a shower of breaking ice", Recipes.ExplosionIce),
        S("explosionNature", "Elements", "woody thump, splinters and creaking", Recipes.ExplosionNature),

        // Creatures: hit, death and attack or alarm calls for the settings assets.
        S("wolfHit1", "Creatures", "wolf yelp", Recipes.WolfHit1),
        S("wolfHit2", "Creatures", "wolf double yelp", Recipes.WolfHit2),
        S("wolfDie", "Creatures", "wolf's falling whine-howl", Recipes.WolfDie),
        S("wolfAttack1", "Creatures", "wolf snarl", Recipes.WolfAttack1),
        S("wolfAttack2", "Creatures", "wolf bark into a snarl", Recipes.WolfAttack2),
        S("bearHit", "Creatures", "bear grunt", Recipes.BearHit),
        S("bearDie", "Creatures", "bear's long falling groan", Recipes.BearDie),
        S("bearAttack", "Creatures", "bear roar", Recipes.BearAttack),
        S("boarHit", "Creatures", "boar squeal", Recipes.BoarHit),
        S("boarDie", "Creatures", "boar's long falling squeal", Recipes.BoarDie),
        S("boarAttack", "Creatures", "three boar grunts", Recipes.BoarAttack),
        S("catHit", "Creatures", "wild cat yowl", Recipes.CatHit),
        S("catDie", "Creatures", "wild cat's long moaning yowl", Recipes.CatDie),
        S("catAttack", "Creatures", "wild cat hiss and spit", Recipes.CatAttack),
        S("deerHit", "Creatures", "deer bleat", Recipes.DeerHit),
        S("deerDie", "Creatures", "deer's falling bleat", Recipes.DeerDie),
        S("deerAlarm", "Creatures", "deer alarm snort", Recipes.DeerAlarm),
        S("rabbitHit", "Creatures", "rabbit squeak", Recipes.RabbitHit),
        S("rabbitDie", "Creatures", "rabbit squeal", Recipes.RabbitDie),
        S("rabbitAlarm", "Creatures", "two rabbit foot thumps", Recipes.RabbitAlarm),
        S("sheepHit", "Creatures", "sheep baa", Recipes.SheepHit),
        S("sheepDie", "Creatures", "sheep's long falling baa", Recipes.SheepDie),
        S("sheepAlarm", "Creatures", "sheep baa-baa", Recipes.SheepAlarm),
        S("chickenHit", "Creatures", "chicken squawk", Recipes.ChickenHit),
        S("chickenDie", "Creatures", "a falling run of squawks", Recipes.ChickenDie),
        S("chickenAlarm", "Creatures", "clucking buk-buk-bukaak", Recipes.ChickenAlarm),
        S("cowHit", "Creatures", "short cow moo-grunt", Recipes.CowHit),
        S("cowDie", "Creatures", "long falling moo", Recipes.CowDie),
        S("cowAttack", "Creatures", "snort and bellow", Recipes.CowAttack),
        S("horseHit", "Creatures", "horse snort", Recipes.HorseHit),
        S("horseDie", "Creatures", "horse's falling whinny", Recipes.HorseDie),
        S("horseAttack", "Creatures", "horse neigh", Recipes.HorseAttack),
        S("bisonHit", "Creatures", "deep bison grunt", Recipes.BisonHit),
        S("bisonDie", "Creatures", "deep falling bellow", Recipes.BisonDie),
        S("bisonAttack", "Creatures", "snort, stomp and rumbling bellow", Recipes.BisonAttack),

        // Warriors and people.
        S("bowShot", "People", "bow string twang and the arrow leaving", Recipes.BowShot),
        S("spearThrow", "People", "a grunt and a passing whoosh", Recipes.SpearThrow),
        S("warriorHit", "People", "metal clank on armour and a grunt", Recipes.WarriorHit),
        S("warriorDie", "People", "groan, fall and clattering gear", Recipes.WarriorDie),
        S("humanHit1", "People", "an 'oof' and a body blow", Recipes.HumanHit1),
        S("humanHit2", "People", "a sharp 'ah!' and a slap", Recipes.HumanHit2),
        S("humanDie1", "People", "a falling 'aargh'", Recipes.HumanDie1),
        S("humanDie2", "People", "a fading 'ohh'", Recipes.HumanDie2),
        S("scream1", "People", "a man's scream", Recipes.Scream1),
        S("scream2", "People", "a high scream", Recipes.Scream2),

        // Buildings.
        S("buildingHit1", "Impacts", "wooden building struck: deep knock and a long crack", Recipes.BuildingHit1),
        S("buildingHit2", "Impacts", "stonework struck: dull impact, grit and rumble", Recipes.BuildingHit2),
        S("buildingCollapse", "Impacts", "a long rumble with beams and stones falling", Recipes.BuildingCollapse),
    ];

    /// <summary>
    /// Rendering is put off until the first read, outside the class's static initialization, so
    /// looking up names costs no synthesis. Threads that arrive during the render wait for it and
    /// get the same array. A failure is remembered too: if a recipe throws, later reads throw again
    /// without another try. A recipe must not read Clips, because it would be waiting for the
    /// render it is part of.
    /// </summary>
    private static readonly Lazy<AudioClip[]> shared = new(RenderAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Must follow catalog, which it reads at once. Ordinal comparison makes lookups
    /// case-sensitive, so "uiClick" is found and "UiClick" is not.
    /// </summary>
    private static readonly Dictionary<string, SoundInfo> byName = catalog.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>Every sound, in catalogue order.</summary>
    public static IReadOnlyList<SoundInfo> Catalog => catalog;

    /// <summary>
    /// Evaluated as it is enumerated, in catalogue order; each enumeration walks the catalogue
    /// again.
    /// </summary>
    public static IEnumerable<string> Names => catalog.Select(s => s.Name);

    /// <summary>
    /// Answers from the lookup table without rendering, so it is cheap to call before Render. A
    /// null name throws instead of returning false.
    /// </summary>
    public static bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>Renders one sound. The same name always gives the same samples.</summary>
    public static AudioClip Render(string name)
    {
        // The lookup goes to the catalogue and not to the shared bank, so this synthesizes again
        // even after Preload and returns a clip object distinct from the one in Clips.
        if (!byName.TryGetValue(name, out var info))
        {
            // An unknown name fails loudly with the name in the message, instead of producing a
            // silent clip that would hide a misspelling.
            throw new KeyNotFoundException($"No sound named \"{name}\" in the bank.");
        }

        return Render(info);
    }

    /// <summary>
    /// The whole bank, rendered once per run on first use and shared by every scene. Clips are immutable, so
    /// sharing them is safe.
    /// </summary>
    public static IReadOnlyList<AudioClip> Clips => shared.Value;

    /// <summary>Renders the bank now, so that the first scene does not wait for it (call early at start).</summary>
    public static void Preload() => _ = shared.Value;

    /// <summary>Renders the whole bank, in catalogue order, spread over the machine's cores.</summary>
    public static AudioClip[] RenderAll()
    {
        // Sized up front so that each row has its own slot and the workers need no lock.
        var clips = new AudioClip[catalog.Length];
        // Rows finish in any order, but writing by index keeps clip i matched to catalogue row i.
        // Parallel.For returns only when all the work has ended, so the array is full afterwards;
        // an exception from a recipe reaches the caller wrapped in an AggregateException.
        Parallel.For(0, catalog.Length, i => clips[i] = Render(catalog[i]));
        return clips;
    }

    /// <summary>
    /// The common path for single and whole-bank rendering, which is why both give equal samples
    /// for a name. It runs on several threads at once, so recipes must not change shared state.
    /// </summary>
    private static AudioClip Render(SoundInfo info)
    {
        // A new Random for each render matters twice: Random is not thread-safe, and a shared one
        // would make each sound depend on what was drawn before it. With its own seed, a sound
        // stays the same when rows are added or moved.
        var samples = info.Recipe(new Random(Seed(info.Name)));
        return new AudioClip(info.Name, samples, SampleRate);
    }

    // FNV-1a: string hashes of the runtime change from run to run, this one does not.
    private static int Seed(string name)
    {
        // The hash is kept unsigned so that the multiplication wraps modulo 2^32 and the
        // exclusive-or works on plain bits.
        uint h = 2166136261;
        foreach (char c in name)
        {
            // The exclusive-or comes before the multiplication, as FNV-1a requires; swapping them
            // would reseed the sounds. It takes a whole UTF-16 character per step, which equals
            // the bytewise hash for ASCII names like those in the catalogue.
            h = (h ^ c) * 16777619;
        }

        // Clearing the top bit keeps the seed within 0 to int.MaxValue. The name "a", for example,
        // hashes to 0xE40C292C, which becomes 0x640C292C.
        return (int)(h & 0x7fffffff);
    }

    /// <summary>
    /// Keeps catalogue rows to one line and makes the recipe a required argument, so a row cannot
    /// fall back to the empty default by omission.
    /// </summary>
    private static SoundInfo S(string name, string group, string description, Func<Random, float[]> recipe) =>
        new(name, group, description) { Recipe = recipe };
}
