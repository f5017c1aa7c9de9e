/*
 * Turns save records into a binary object graph and back, through two nested workers that share
 * only the schema constants and the names derived from them. Encoding writes the root list first
 * and puts the objects it refers to in a queue, so an id is handed out before its object is
 * written and the queue is drained in order. Decoding lets NrbfReader parse the bytes, then walks
 * from the root id and checks class, single use and number ranges while filling new records. A
 * wrong shape ends the decode with an exception, while a number out of range is replaced and
 * noted. A member added on one side needs its counterpart on the other and in the schema.
 */
using Vantorin.Data.Levels;
using Vantorin.Menu.Customization;
using Vantorin.Skills;
using S = Vantorin.Data.Nrbf.SaveSchema;

namespace Vantorin.Data.Nrbf;

/// <summary>
/// Encodes the save records as the file's object graph and decodes a file back into detached records.
/// Decoding either returns a complete, checked set of records or throws <see cref="SaveFormatException"/>;
/// nothing is applied to the game's data here.
/// </summary>
public static class SaveFileCodec
{
    /// <summary>The library record under which the game's classes are written. Reading ignores it.</summary>
    public const string LIBRARY_NAME = "Orvessa, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Id 1 is the root list and 2 the library, so ids for other objects start at 3.
    /// </summary>
    private const int LIBRARY_ID = 2;

    public static byte[] Encode(IReadOnlyList<ISavable> records)
    {
        using var stream = new MemoryStream(4096);
        Encode(stream, records);
        return stream.ToArray();
    }

    public static void Encode(Stream stream, IReadOnlyList<ISavable> records) => Encode(stream, records, LIBRARY_NAME);

    /// <summary>Writes under another library name, as a differently named build would.</summary>
    internal static void Encode(Stream stream, IReadOnlyList<ISavable> records, string libraryName)
    {
        // The encoder carries the id counter and the queue of one file, so each call needs a new
        // one.
        new Encoder(new NrbfWriter(stream), libraryName).Run(records);
    }

    public static List<ISavable> Decode(byte[] data) => Decode(data, out _);

    /// <summary>
    /// Decodes a file. Numbers outside what the game writes are mended field by field (and listed in
    /// <paramref name="repairs"/>); only a broken stream is refused.
    /// </summary>
    public static List<ISavable> Decode(byte[] data, out IReadOnlyList<string> repairs) =>
        Decode(data, out repairs, out _);

    /// <summary>Also tells the memory the decode reserved, for the fuzz bench.</summary>
    internal static List<ISavable> Decode(byte[] data, out IReadOnlyList<string> repairs, out long reservedBytes)
    {
        NrbfReader reader = NrbfReader.Read(data);
        var decoder = new Decoder(reader);
        List<ISavable> records = decoder.Run();
        repairs = decoder.Repairs;
        reservedBytes = reader.ReservedBytes;
        return records;
    }

    /// <summary>A name as the stream writes it: generic arguments carry their library.</summary>
    internal static string FullName(string name) => FullName(name, LIBRARY_NAME);

    /// <summary>
    /// Leaves a plain name alone and otherwise puts the library inside the brackets. It expects one
    /// argument and a name that ends in "]]": for "List[[A.B]]", open is 4 and the length 11, so
    /// the argument is the 3 characters from index 6, "A.B", and the result is "List[[A.B,
    /// library]]".
    /// </summary>
    private static string FullName(string name, string gameLibrary)
    {
        int open = name.IndexOf("[[", StringComparison.Ordinal);
        if (open < 0)
        {
            return name;
        }

        string argument = name.Substring(open + 2, name.Length - open - 4);
        // An argument from the System namespace belongs to the core library whatever name the
        // game's own library is written under.
        string library = argument.StartsWith("System.", StringComparison.Ordinal) ? S.CoreLibrary : gameLibrary;
        return name[..open] + "[[" + argument + ", " + library + "]]";
    }

    /// <summary>The capacity a list reaches when <paramref name="count"/> items are added one by one.</summary>
    internal static int ListCapacity(int count)
    {
        // Starts at 0, goes to 4 and then doubles: 0 items give 0, 4 give 4, 5 give 8 and 9 give
        // 16.
        int capacity = 0;
        while (capacity < count)
        {
            capacity = capacity == 0 ? 4 : capacity * 2;
        }

        return capacity;
    }

    /// <summary>
    /// Writes one file, breadth first: an object's own members go out at once, while the objects it
    /// refers to wait in the queue under ids already reserved for them.
    /// </summary>
    private sealed class Encoder
    {
        private readonly NrbfWriter w;
        /// <summary>
        /// Objects that are already referenced but not yet written, each with the callback that
        /// writes it under its reserved id.
        /// </summary>
        private readonly Queue<(int Id, Action<int> Write)> pending = new();
        private readonly string library;
        private int nextId = LIBRARY_ID + 1;

        public Encoder(NrbfWriter writer, string library)
        {
            w = writer;
            this.library = library;
        }

        /// <summary>
        /// Header, library and root list must come first, in this order. The root only queues its
        /// array, and writing that queues the records, so the loop runs until no callback adds more
        /// work. With seven records the array becomes object 3 and the records 4 to 10; their own
        /// arrays and lists follow from 11 on.
        /// </summary>
        public void Run(IReadOnlyList<ISavable> records)
        {
            w.Header(1);
            w.Library(LIBRARY_ID, library);
            WriteList(1, S.SavableList, S.Savable, records.Count, (i, id) => WriteRecord(records[i], id));
            while (pending.Count > 0)
            {
                var (id, write) = pending.Dequeue();
                write(id);
            }

            w.End();
        }

        /// <summary>Takes an id for an object written after the current one, breadth first.</summary>
        private int Later(Action<int> write)
        {
            // The id is fixed here, so the caller can write a reference to it straight away,
            // before the object exists in the stream.
            int id = nextId++;
            pending.Enqueue((id, write));
            return id;
        }

        /// <summary>
        /// Full names already built, by schema name. They depend on this encoder's library name, so
        /// the cache belongs to the instance.
        /// </summary>
        private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);

        private string Name(string schemaName)
        {
            if (!names.TryGetValue(schemaName, out string? name))
            {
                name = FullName(schemaName, library);
                names.Add(schemaName, name);
            }

            return name;
        }

        /// <summary>
        /// Writes only the start of an object. The caller must follow it with the member values in
        /// the schema's order, because values carry no names of their own.
        /// </summary>
        private void Begin(int id, string schemaName) =>
            w.BeginClass(id, S.Classes[schemaName], Name(schemaName), LIBRARY_ID, Name, _ => LIBRARY_ID);

        /// <summary>
        /// Writes the list object now and its backing array later. The array is sized as a grown
        /// list would be, so seven items give a capacity of 8 with one empty slot at the end.
        /// </summary>
        private void WriteList(int id, string listClass, string elementClass, int size, Action<int, int> writeItem)
        {
            int capacity = ListCapacity(size);
            Begin(id, listClass);
            w.Reference(Later(arrayId =>
            {
                w.BeginClassArray(arrayId, capacity, elementClass, LIBRARY_ID);
                for (int i = 0; i < size; i++)
                {
                    // The callback runs after this loop has ended, and a for loop shares one
                    // variable among its closures. Without the copy, each callback would see i
                    // equal to size and ask for an item past the end.
                    int index = i;
                    w.Reference(Later(itemId => writeItem(index, itemId)));
                }

                // The array announced capacity elements, so the unused slots have to be filled as
                // well.
                if (capacity > size)
                {
                    w.Nulls(capacity - size);
                }
            }));
            // The size follows the array reference directly in the stream; the array itself comes
            // out only when the queue reaches it.
            w.Int(size);
            w.Int(size); // one version step per addition
        }

        /// <summary>
        /// Writes a reference in the member's place and queues the array, so it can be called
        /// between other member writes without disturbing their order.
        /// </summary>
        private void IntArray(int[] values) => w.Reference(Later(id => w.IntArray(id, values)));

        private void BoolArray(bool[] values) => w.Reference(Later(id => w.BoolArray(id, values)));

        private void WriteRecord(ISavable record, int id)
        {
            // The writes in each case stand in member order, so moving one puts its value under
            // another member's name. A new record type needs a case here and one in the decoder's
            // Run.
            switch (record)
            {
                case UpgradeSaveData upgrade:
                    Begin(id, S.Upgrade);
                    IntArray(upgrade.currentUpgradeLevel);
                    break;
                case CustomizationSaveData customization:
                    WriteCustomization(customization, id);
                    break;
                case LevelSaveData level:
                    Begin(id, S.Level);
                    IntArray(level.startedLevels);
                    w.Int(level.finishedLevels);
                    break;
                case MoneySaveData money:
                    Begin(id, S.Money);
                    w.Int(money.gold);
                    w.Int(money.food);
                    break;
                case SkillSaveData skill:
                    Begin(id, S.Skill);
                    // Deferred in steps: the record holds a reference to the list object, that
                    // object refers to its array, and the array refers to the characters.
                    w.Reference(Later(listId =>
                        WriteList(listId, S.CharacterList, S.Character, skill.characters.Count,
                            (i, itemId) => WriteCharacter(skill.characters[i], itemId))));
                    break;
                case HomeSaveData home:
                    Begin(id, S.Home);
                    w.Bool(home.homeTutorialFinished);
                    BoolArray(home.boughtImprovements);
                    BoolArray(home.foundObject);
                    break;
                case AchievementSaveData achievement:
                    WriteAchievement(achievement, id);
                    break;
                default:
                    // SaveData.Save catches ArgumentException and reports a failed save, so an
                    // unknown record type stops the save before any bytes are handed to the
                    // writer.
                    throw new ArgumentException($"{record.GetType().Name} is not a save record.", nameof(record));
            }
        }

        /// <summary>
        /// The animals and the phenotype are only referenced here, which is why the two index
        /// values written last still belong to this object and come before either of them in the
        /// stream.
        /// </summary>
        private void WriteCustomization(CustomizationSaveData c, int id)
        {
            Begin(id, S.Customization);
            w.Bool(c.firstLaunch);
            w.Bool(c.showTutorial);
            w.Int(c.cameraIndex);
            CustomizationSaveData.SaveAnimal[] animals = c.animals;
            w.Reference(Later(arrayId =>
            {
                // Sized exactly to the animals, with no spare slots, since this is a plain array
                // and not the inside of a list.
                w.BeginClassArray(arrayId, animals.Length, S.SaveAnimal, LIBRARY_ID);
                foreach (CustomizationSaveData.SaveAnimal animal in animals)
                {
                    // Value records are written inline, each as an object of its own.
                    Begin(nextId++, S.SaveAnimal);
                    w.Bool(animal.playerBoughtAnimal);
                    w.Bool(animal.babyBoughtAnimal);
                    // An animal whose skin array was never set holds null; it is written as an
                    // empty array, so it reads back as empty. The arrays are queued, which keeps
                    // the inline animals next to each other.
                    BoolArray(animal.playerBoughtSkin ?? []);
                    BoolArray(animal.babyBoughtSkin ?? []);
                }
            }));
            CustomizationData.Phenotype phenotype = c.phenotype;
            w.Reference(Later(phenotypeId =>
            {
                Begin(phenotypeId, S.Phenotype);
                // Values go out by position, and the decoder reads them back by the same
                // positions, so the index order is part of the file format.
                for (int i = 0; i < CustomizationData.Phenotype.COUNT; i++)
                {
                    w.Int(phenotype[i]);
                }
            }));
            w.Int(c.skinCurrentIndex);
            w.Int(c.animalCurrentIndex);
        }

        private void WriteCharacter(SkillData.CharacterSkills c, int id)
        {
            Begin(id, S.Character);
            // The character's first three members are written empty, and the decoder refuses a
            // file in which any of them holds something.
            w.Null();
            w.Null();
            w.Null();
            // The string is written in place and not queued, but it is still an object and takes
            // an id from the shared counter.
            w.String(nextId++, c.name);
            w.Int(c.skillPointsAvailable);
            w.Int(c.skillLifePoints);
            w.Int(c.skillEnergyPoints);
            w.Int(c.skillAttackPoints);
            w.Int(c.level);
            w.Int(c.currentXp);
            Enum(S.CharType, (int)c.charType);
            Enum(S.Gender, (int)c.gender);
            Enum(S.Element, (int)c.element);
            w.Int(c.avatarNum);
            w.Int(c.breedNum);
        }

        /// <summary>
        /// An enum value is an object with a single integer member, written in place under a new
        /// id. The new id matters even for equal values, because the decoder refuses an object that
        /// is referenced twice.
        /// </summary>
        private void Enum(string schemaName, int value)
        {
            Begin(nextId++, schemaName);
            w.Int(value);
        }

        private void WriteAchievement(AchievementSaveData a, int id)
        {
            Begin(id, S.Achievement);
            w.Bool(a.achievementTutorFinished);
            AchievementSaveData.AchieveSave[] entries = a.achieveSavings;
            w.Reference(Later(arrayId =>
            {
                w.BeginClassArray(arrayId, entries.Length, S.AchieveSave, LIBRARY_ID);
                // Unlike the animals, the entries are written by reference and queued one by one.
                // A foreach variable is new in each pass, so the callback can capture it without a
                // copy.
                foreach (AchievementSaveData.AchieveSave entry in entries)
                {
                    w.Reference(Later(entryId =>
                    {
                        Begin(entryId, S.AchieveSave);
                        w.Bool(entry.acquired);
                        w.Int(entry.value);
                        w.Bool(entry.completed);
                    }));
                }
            }));
        }
    }

    /// <summary>Maps the checked object table onto fresh records, refusing anything outside the file's shape.</summary>
    private sealed class Decoder
    {
        private readonly NrbfReader reader;
        /// <summary>
        /// Ids of the class objects and object arrays already taken by some position. A second
        /// reference to one is refused, which rules out cycles and two records sharing one object.
        /// Strings and arrays of numbers or booleans are not entered here.
        /// </summary>
        private readonly HashSet<int> used = new();
        private readonly List<string> repairs = new();

        public Decoder(NrbfReader reader)
        {
            this.reader = reader;
        }

        public IReadOnlyList<string> Repairs => repairs;

        /// <summary>
        /// Walks the list from the root and turns each item into the record its class name calls
        /// for. A record type missing from the file is no error here; SaveData.Apply gives that
        /// type its defaults.
        /// </summary>
        public List<ISavable> Run()
        {
            ClassObject root = Object(new ObjectRef(reader.RootId), S.SavableList, "the root");
            var records = new List<ISavable>();
            var seen = new HashSet<Type>();
            foreach (ClassObject item in ListItems(root, null, "the record list"))
            {
                // The list was read without a required class, so this switch is where a known
                // class that is not a save record gets refused.
                ISavable record = item.Schema.Name switch
                {
                    S.Upgrade => Upgrade(item),
                    S.Customization => Customization(item),
                    S.Level => Level(item),
                    S.Money => Money(item),
                    S.Skill => Skill(item),
                    S.Home => Home(item),
                    S.Achievement => Achievement(item),
                    _ => throw new SaveFormatException($"The record list holds a {item.Schema.Name}."),
                };
                // Each record is applied on its own later, so with two of one type the second
                // would overwrite the first.
                if (!seen.Add(record.GetType()))
                {
                    throw new SaveFormatException($"The record list holds two {item.Schema.Name} records.");
                }

                records.Add(record);
            }

            return records;
        }

        /// <summary>The class object at a position; <paramref name="className"/> null accepts any record class.</summary>
        private ClassObject Object(object? value, string? className, string where)
        {
            // A null reference fails this pattern too, so a required object that is absent is
            // refused and not read as empty.
            if (reader.Resolve(value) is not ClassObject obj || (className is not null && obj.Schema.Name != className))
            {
                throw new SaveFormatException($"{where} is not a {className ?? "save record"}.");
            }

            if (!used.Add(obj.Id))
            {
                throw new SaveFormatException($"Object {obj.Id} ({obj.Schema.Name}) is referenced twice.");
            }

            return obj;
        }

        /// <summary>
        /// Reads only the first _size slots and ignores the spare ones behind them. The list's
        /// version number is not looked at.
        /// </summary>
        private List<ClassObject> ListItems(ClassObject list, string? elementClass, string where)
        {
            ObjectArray items = ClassArray(list["_items"], where);
            int size = (int)list["_size"]!;
            // Checked before the result is allocated, so a size made up in the file cannot reserve
            // more than the array's length. Size 7 with 8 slots passes; size 9 or -1 is refused.
            if (size < 0 || size > items.Length)
            {
                throw new SaveFormatException($"{where} has size {size} and room for {items.Length}.");
            }

            var result = new List<ClassObject>(size);
            for (int i = 0; i < size; i++)
            {
                result.Add(Object(items[i], elementClass, $"{where} entry {i}"));
            }

            return result;
        }

        /// <summary>An array of objects; its declared element class is not trusted, each element is checked instead.</summary>
        private ObjectArray ClassArray(object? value, string where)
        {
            // Null is refused here, whereas the integer and boolean arrays below read null as
            // empty.
            if (reader.Resolve(value) is not ObjectArray array)
            {
                throw new SaveFormatException($"{where} is not an array of objects.");
            }

            if (!used.Add(array.Id))
            {
                throw new SaveFormatException($"Array {array.Id} is referenced twice.");
            }

            return array;
        }

        /// <summary>
        /// Null gives an empty array and another type is refused, but a value that is too small is
        /// raised in place and noted. With minimum 0, [2, -1] becomes [2, 0] and the note says that
        /// entry 1 was -1. There is no upper limit, and the length is kept as found.
        /// </summary>
        private int[] IntArray(object? value, string where, int minimum)
        {
            object? resolved = reader.Resolve(value);
            int[] values = resolved switch
            {
                null => [],
                int[] ints => ints,
                _ => throw new SaveFormatException($"{where} is not an array of integers."),
            };
            for (int i = 0; i < values.Length; i++)
            {
                if (values[i] < minimum)
                {
                    repairs.Add($"{where}[{i}] was {values[i]}, now {minimum}");
                    values[i] = minimum;
                }
            }

            return values;
        }

        private bool[] BoolArray(object? value, string where) => reader.Resolve(value) switch
        {
            null => [],
            bool[] bools => bools,
            _ => throw new SaveFormatException($"{where} is not an array of booleans."),
        };

        /// <summary>A number clamped into the range the game writes; <paramref name="fallback"/> replaces it instead when given.</summary>
        private int Int(ClassObject obj, string member, int minimum = int.MinValue, int maximum = int.MaxValue, int? fallback = null)
        {
            // The cast unboxes and does not convert, so the member must be declared as a 32-bit
            // integer in the schema.
            int value = (int)obj[member]!;
            if (value >= minimum && value <= maximum)
            {
                return value;
            }

            // Without a fallback the nearest limit is used, so gold of -5 becomes 0. Enums pass a
            // fallback, because the nearest limit would be an arbitrary choice among unrelated
            // values.
            int mended = fallback ?? Math.Clamp(value, minimum, maximum);
            repairs.Add($"{obj.Schema.Name}.{member} was {value}, now {mended}");
            return mended;
        }

        private static bool Bool(ClassObject obj, string member) => (bool)obj[member]!;

        private UpgradeSaveData Upgrade(ClassObject obj) => new()
        {
            currentUpgradeLevel = IntArray(obj["currentUpgradeLevel"], "currentUpgradeLevel", 0),
        };

        private CustomizationSaveData Customization(ClassObject obj)
        {
            // The indices are only kept from being negative; how many skins, animals or cameras
            // exist is not checked at this point.
            var record = new CustomizationSaveData
            {
                firstLaunch = Bool(obj, "firstLaunch"),
                showTutorial = Bool(obj, "showTutorial"),
                cameraIndex = Int(obj, "cameraIndex", 0),
                skinCurrentIndex = Int(obj, "skinCurrentIndex", 0),
                animalCurrentIndex = Int(obj, "animalCurrentIndex", 0),
            };
            ObjectArray animals = ClassArray(obj["animals"], "animals");
            var animalList = new List<CustomizationSaveData.SaveAnimal>();
            for (int i = 0; i < animals.Length; i++)
            {
                // Each slot must hold its own animal object; a null slot or a repeated one refuses
                // the whole file.
                ClassObject animal = Object(animals[i], S.SaveAnimal, $"animals entry {i}");
                animalList.Add(new CustomizationSaveData.SaveAnimal
                {
                    playerBoughtAnimal = Bool(animal, "playerBoughtAnimal"),
                    babyBoughtAnimal = Bool(animal, "babyBoughtAnimal"),
                    playerBoughtSkin = BoolArray(animal["playerBoughtSkin"], "playerBoughtSkin"),
                    babyBoughtSkin = BoolArray(animal["babyBoughtSkin"], "babyBoughtSkin"),
                });
            }

            record.animals = [.. animalList];

            ClassObject phenotype = Object(obj["phenotype"], S.Phenotype, "phenotype");
            for (int i = 0; i < CustomizationData.Phenotype.COUNT; i++)
            {
                // Taken by position and without a range, so these numbers are neither mended nor
                // noted. The schema must list at least COUNT integer members, in index order.
                record.phenotype[i] = (int)phenotype.Values[i]!;
            }

            return record;
        }

        private LevelSaveData Level(ClassObject obj) => new()
        {
            startedLevels = IntArray(obj["startedLevels"], "startedLevels", 0),
            finishedLevels = Int(obj, "finishedLevels", 0),
        };

        private MoneySaveData Money(ClassObject obj) => new()
        {
            gold = Int(obj, "gold", 0),
            food = Int(obj, "food", 0),
        };

        private SkillSaveData Skill(ClassObject obj)
        {
            ClassObject list = Object(obj["characters"], S.CharacterList, "characters");
            var record = new SkillSaveData();
            foreach (ClassObject c in ListItems(list, S.Character, "characters"))
            {
                // Counterpart of the three nulls the encoder writes. Refusing content here is
                // stricter than dropping it, as nothing in the record could hold it.
                for (int i = 0; i < 3; i++)
                {
                    if (c.Values[i] is not null)
                    {
                        throw new SaveFormatException($"Character member {c.Schema.MemberNames[i]} is not empty.");
                    }
                }

                // A missing name becomes an empty string, but an object of another type in its
                // place refuses the file.
                string name = reader.Resolve(c["name"]) switch
                {
                    StringObject s => s.Value,
                    null => "",
                    _ => throw new SaveFormatException("A character name is not a string."),
                };
                // The constructor takes attack before energy, while the file stores energy before
                // attack. Reading by member name makes that harmless, but the argument order here
                // must follow the constructor. Level is the one number whose minimum is 1 and not
                // 0.
                record.characters.Add(new SkillData.CharacterSkills(
                    Int(c, "breedNum", 0), Int(c, "avatarNum", 0), name,
                    Int(c, "skillPointsAvailable", 0), Int(c, "skillLifePoints", 0), Int(c, "skillAttackPoints", 0),
                    Int(c, "skillEnergyPoints", 0), Int(c, "level", 1), Int(c, "currentXp", 0),
                    // An unknown role becomes a baby, so a mended record can never make a second player.
                    (SkillData.CharType)Enum(c["charType"], S.CharType, 2, (int)SkillData.CharType.Baby),
                    (SkillData.Gender)Enum(c["gender"], S.Gender, 1, 0),
                    (SkillData.Element)Enum(c["element"], S.Element, 3, 0)));
            }

            // Must run after all characters are read, since mending can remove the last player: if
            // the only player has role 7, it becomes a baby and a default player is inserted in
            // front of it.
            if (!record.characters.Exists(c => c.charType == SkillData.CharType.Player))
            {
                repairs.Add("the character list had no player; a new one was added");
                record.characters.Insert(0, SkillSaveData.DefaultPlayer());
            }

            return record;
        }

        /// <summary>
        /// Two different outcomes: a value that is not an object of the expected enum class refuses
        /// the file, while a number outside 0 to maximum is replaced by the fallback and noted.
        /// </summary>
        private int Enum(object? value, string className, int maximum, int fallback) =>
            Int(Object(value, className, className), "value__", 0, maximum, fallback);

        /// <summary>
        /// The arrays keep whatever length the file has, and a null one becomes empty.
        /// </summary>
        private HomeSaveData Home(ClassObject obj) => new()
        {
            homeTutorialFinished = Bool(obj, "homeTutorialFinished"),
            boughtImprovements = BoolArray(obj["boughtImprovements"], "boughtImprovements"),
            foundObject = BoolArray(obj["foundObject"], "foundObject"),
        };

        private AchievementSaveData Achievement(ClassObject obj)
        {
            ObjectArray entries = ClassArray(obj["achieveSavings"], "achieveSavings");
            var record = new AchievementSaveData
            {
                achievementTutorFinished = Bool(obj, "achievementTutorFinished"),
            };
            var saved = new List<AchievementSaveData.AchieveSave>();
            // The entry count comes from the file's array, and its order is kept, so entry i in
            // the file is entry i in the record. Only a negative value is mended; a null or
            // repeated entry refuses the file.
            for (int i = 0; i < entries.Length; i++)
            {
                ClassObject e = Object(entries[i], S.AchieveSave, $"achieveSavings entry {i}");
                saved.Add(new AchievementSaveData.AchieveSave(Bool(e, "acquired"), Int(e, "value", 0), Bool(e, "completed")));
            }

            record.achieveSavings = [.. saved];

            return record;
        }
    }
}
