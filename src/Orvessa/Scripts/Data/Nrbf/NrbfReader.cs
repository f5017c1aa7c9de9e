using System.Text;

namespace Vantorin.Data.Nrbf;

/// <summary>A stream that is not a save file this game can read. The message says what was wrong.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message)
        : base(message)
    {
    }
}

/// <summary>A reference to an object record by id, resolved after the whole stream has been read.</summary>
internal readonly record struct ObjectRef(int Id);

internal sealed class ClassObject
{
    public ClassObject(int id, ClassSchema schema, object?[] values)
    {
        Id = id;
        Schema = schema;
        Values = values;
    }

    public int Id { get; }
    public ClassSchema Schema { get; }
    public object?[] Values { get; }

    public object? this[string member] => Values[Schema.IndexOf(member)];
}

/// <summary>
/// An array of class elements; entries are inline objects, references or null. Only the entries up to the last
/// one that is not null are held, so a run of nulls costs nothing however long it claims to be.
/// </summary>
internal sealed class ObjectArray
{
    private readonly List<object?> entries = new();

    public ObjectArray(int id, string elementClass, int length)
    {
        Id = id;
        ElementClass = elementClass;
        Length = length;
    }

    public int Id { get; }
    public string ElementClass { get; }
    public int Length { get; }

    /// <summary>Entries held so far: everything before the trailing nulls.</summary>
    internal int Held => entries.Count;

    public object? this[int index] => (uint)index < (uint)Length
        ? index < entries.Count ? entries[index] : null
        : throw new SaveFormatException($"Array {Id} has no entry {index}.");

    /// <summary>Sets an entry; the nulls before it are held from now on.</summary>
    internal void Set(int index, object? value)
    {
        while (entries.Count < index)
        {
            entries.Add(null);
        }

        entries.Add(value);
    }
}

internal sealed class StringObject
{
    public StringObject(int id, string value)
    {
        Id = id;
        Value = value;
    }

    public int Id { get; }
    public string Value { get; }
}

/// <summary>
/// A strict reader for the subset of the binary object-graph format that the save file uses. It only knows the
/// classes of <see cref="SaveSchema"/>, checks every member name and type against them, and bounds sizes, counts
/// and nesting. It never looks up or creates a type from the stream's text: the result is a table of plain records.
/// </summary>
internal sealed class NrbfReader
{
    public const int MaxStreamBytes = 4 * 1024 * 1024;
    public const int MaxObjects = 65_536;
    public const int MaxArrayLength = 65_536;
    public const int MaxStringBytes = 65_536;
    public const int MaxMembers = 64;
    public const int MaxNesting = 16;

    /// <summary>All array slots of a stream together, however they are spread over its arrays.</summary>
    public const int MaxTotalArraySlots = 131_072;

    /// <summary>Most memory a decode may reserve, whatever the stream's size.</summary>
    public const long MaxReservedBytes = 16L * 1024 * 1024;

    /// <summary>What a decode may reserve before it has read anything; beyond it, reservations follow the bytes read.</summary>
    public const long FreeReservedBytes = 256 * 1024;

    /// <summary>Bytes a decode may reserve for each byte of the stream it has read so far.</summary>
    public const int ReservedBytesPerByteRead = 8;

    private static readonly UTF8Encoding strictUtf8 = new(false, true);

    private readonly byte[] data;
    private readonly Dictionary<int, object> objects = new();
    private readonly Dictionary<int, string> libraries = new();
    private readonly Dictionary<int, ClassSchema> classMetadata = new();
    private int position;
    private int nesting;
    private long totalSlots;

    private NrbfReader(byte[] data)
    {
        this.data = data;
    }

    public int RootId { get; private set; }

    public IReadOnlyDictionary<int, object> Objects => objects;

    /// <summary>Names of the libraries the stream declared, by id.</summary>
    public IReadOnlyDictionary<int, string> Libraries => libraries;

    /// <summary>An estimate of the memory the decode has reserved: objects, arrays, strings and the object table.</summary>
    public long ReservedBytes { get; private set; }

    public static NrbfReader Read(byte[] data)
    {
        if (data.Length > MaxStreamBytes)
        {
            throw new SaveFormatException($"The stream is {data.Length} bytes long, more than {MaxStreamBytes}.");
        }

        var reader = new NrbfReader(data);
        reader.ReadStream();
        return reader;
    }

    /// <summary>Follows a reference to the object it names; inline values are returned as they are.</summary>
    public object? Resolve(object? value)
    {
        if (value is ObjectRef reference)
        {
            return objects.TryGetValue(reference.Id, out object? target)
                ? target
                : throw new SaveFormatException($"Reference to object {reference.Id}, which the stream does not contain.");
        }

        return value;
    }

    private void ReadStream()
    {
        if (ReadRecordType() != RecordType.SerializedStreamHeader)
        {
            throw new SaveFormatException("The stream does not begin with a serialization header.");
        }

        RootId = ReadInt32();
        ReadInt32(); // header id, unused by object graphs
        int major = ReadInt32();
        int minor = ReadInt32();
        if (major != 1 || minor != 0)
        {
            throw new SaveFormatException($"Unsupported stream version {major}.{minor}.");
        }

        while (true)
        {
            RecordType type = ReadRecordType();
            if (type == RecordType.MessageEnd)
            {
                break;
            }

            ReadTopLevel(type);
        }

        if (position != data.Length)
        {
            throw new SaveFormatException($"{data.Length - position} bytes follow the end of the stream.");
        }

        if (!objects.ContainsKey(RootId))
        {
            throw new SaveFormatException($"The root object {RootId} is missing.");
        }
    }

    private void ReadTopLevel(RecordType type)
    {
        switch (type)
        {
            case RecordType.BinaryLibrary:
                ReadLibrary();
                break;
            case RecordType.ClassWithMembersAndTypes:
            case RecordType.SystemClassWithMembersAndTypes:
            case RecordType.ClassWithId:
            case RecordType.BinaryObjectString:
            case RecordType.BinaryArray:
            case RecordType.ArraySinglePrimitive:
                ReadObject(type);
                break;
            default:
                throw new SaveFormatException($"Unexpected record {type} at byte {position - 1}.");
        }
    }

    private void ReadLibrary()
    {
        int id = ReadInt32();
        string name = ReadString();
        if (id <= 0 || !libraries.TryAdd(id, name))
        {
            throw new SaveFormatException($"Library id {id} is invalid or declared twice.");
        }
    }

    /// <summary>Reads an object record (top level or inline), registers it under its id and returns it.</summary>
    private object ReadObject(RecordType type)
    {
        if (++nesting > MaxNesting)
        {
            throw new SaveFormatException($"Objects are nested more than {MaxNesting} deep.");
        }

        object result = type switch
        {
            RecordType.ClassWithMembersAndTypes => ReadClass(system: false),
            RecordType.SystemClassWithMembersAndTypes => ReadClass(system: true),
            RecordType.ClassWithId => ReadClassWithId(),
            RecordType.BinaryObjectString => ReadStringObject(),
            RecordType.BinaryArray => ReadBinaryArray(),
            RecordType.ArraySinglePrimitive => ReadPrimitiveArray(),
            _ => throw new SaveFormatException($"Unexpected record {type} at byte {position - 1}."),
        };
        nesting--;
        return result;
    }

    private void Register(int id, object value)
    {
        if (id == 0)
        {
            throw new SaveFormatException("An object record has id 0.");
        }

        if (objects.Count >= MaxObjects)
        {
            throw new SaveFormatException($"The stream holds more than {MaxObjects} objects.");
        }

        if (!objects.TryAdd(id, value))
        {
            throw new SaveFormatException($"Object id {id} is used twice.");
        }

        Reserve(48);
    }

    /// <summary>
    /// Counts memory before it is taken. What a decode may hold grows with the bytes it has read, so a short
    /// stream can never claim much, and no stream more than <see cref="MaxReservedBytes"/>.
    /// </summary>
    private void Reserve(long bytes)
    {
        ReservedBytes += bytes;
        long allowed = Math.Min(MaxReservedBytes, FreeReservedBytes + (long)position * ReservedBytesPerByteRead);
        if (ReservedBytes > allowed)
        {
            throw new SaveFormatException($"The stream asks for {ReservedBytes} bytes of memory after {position} bytes read, more than {allowed}.");
        }
    }

    /// <summary>Declared array slots count against one budget for the whole stream.</summary>
    private void ClaimSlots(int id, int length)
    {
        totalSlots += length;
        if (totalSlots > MaxTotalArraySlots)
        {
            throw new SaveFormatException($"Array {id} brings the stream's array slots to {totalSlots}, more than {MaxTotalArraySlots}.");
        }
    }

    private ClassObject ReadClass(bool system)
    {
        int id = ReadInt32();
        string name = ReadString();
        int count = ReadInt32();
        if (count < 0 || count > MaxMembers)
        {
            throw new SaveFormatException($"Class {name} declares {count} members.");
        }

        string normalized = SaveSchema.Normalize(name);
        if (!SaveSchema.Classes.TryGetValue(normalized, out ClassSchema? schema))
        {
            throw new SaveFormatException($"Unknown class {name}.");
        }

        if (count != schema.MemberNames.Length)
        {
            throw new SaveFormatException($"Class {normalized} has {count} members instead of {schema.MemberNames.Length}.");
        }

        for (int i = 0; i < count; i++)
        {
            string member = ReadString();
            if (member != schema.MemberNames[i])
            {
                throw new SaveFormatException($"Class {normalized} member {i} is {member} instead of {schema.MemberNames[i]}.");
            }
        }

        var kinds = new BinaryType[count];
        for (int i = 0; i < count; i++)
        {
            kinds[i] = (BinaryType)ReadByte();
        }

        for (int i = 0; i < count; i++)
        {
            ReadMemberTypeInfo(schema, i, kinds[i]);
        }

        if (!system)
        {
            int library = ReadInt32();
            if (!libraries.ContainsKey(library))
            {
                throw new SaveFormatException($"Class {normalized} names library {library}, which was not declared.");
            }
        }

        // A system class written as a user class (under a library named like the core one) is still matched by
        // name; a game class must never claim to be a system class.
        if (system && !schema.IsSystem)
        {
            throw new SaveFormatException($"Class {normalized} is written as a system class.");
        }

        if (!classMetadata.TryAdd(id, schema))
        {
            throw new SaveFormatException($"Object id {id} is used twice.");
        }

        return ReadClassValues(id, schema);
    }

    private void ReadMemberTypeInfo(ClassSchema schema, int index, BinaryType kind)
    {
        MemberType expected = schema.MemberTypes[index];
        string member = schema.MemberNames[index];
        bool classKind = expected.Kind is BinaryType.Class or BinaryType.SystemClass;
        bool kindMatches = kind == expected.Kind || (classKind && kind is BinaryType.Class or BinaryType.SystemClass);
        if (!kindMatches)
        {
            throw new SaveFormatException($"Member {schema.Name}.{member} is of kind {kind} instead of {expected.Kind}.");
        }

        switch (kind)
        {
            case BinaryType.Primitive:
            case BinaryType.PrimitiveArray:
                var primitive = (PrimitiveType)ReadByte();
                if (primitive != expected.Primitive)
                {
                    throw new SaveFormatException($"Member {schema.Name}.{member} is of type {(int)primitive} instead of {expected.Primitive}.");
                }

                break;
            case BinaryType.SystemClass:
            case BinaryType.Class:
                // The declared class of a member is informational: writers name it after their own types. What
                // counts is the class record of the object itself, which the decoder checks where it is used.
                ReadString();
                if (kind == BinaryType.Class)
                {
                    ReadInt32();
                }

                break;
        }
    }

    private ClassObject ReadClassWithId()
    {
        int id = ReadInt32();
        int metadataId = ReadInt32();
        if (!classMetadata.TryGetValue(metadataId, out ClassSchema? schema))
        {
            throw new SaveFormatException($"Object {id} reuses the class of object {metadataId}, which has not appeared.");
        }

        return ReadClassValues(id, schema);
    }

    private ClassObject ReadClassValues(int id, ClassSchema schema)
    {
        Reserve(24 + 32L * schema.MemberTypes.Length);
        var values = new object?[schema.MemberTypes.Length];
        var result = new ClassObject(id, schema, values);
        Register(id, result);
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = ReadMemberValue(schema.MemberTypes[i]);
        }

        return result;
    }

    private object? ReadMemberValue(MemberType type)
    {
        if (type.Kind == BinaryType.Primitive)
        {
            return type.Primitive == PrimitiveType.Boolean ? ReadBoolean() : ReadInt32();
        }

        RecordType record = ReadRecordType();
        switch (record)
        {
            case RecordType.MemberReference:
                return new ObjectRef(ReadInt32());
            case RecordType.ObjectNull:
                return null;
            case RecordType.BinaryObjectString when type.Kind == BinaryType.String:
            case RecordType.ClassWithMembersAndTypes or RecordType.SystemClassWithMembersAndTypes or RecordType.ClassWithId
                when type.Kind is BinaryType.Class or BinaryType.SystemClass:
                return ReadObject(record);
            default:
                throw new SaveFormatException($"Unexpected record {record} for a member of kind {type.Kind}.");
        }
    }

    private StringObject ReadStringObject()
    {
        int id = ReadInt32();
        var result = new StringObject(id, ReadString());
        Register(id, result);
        return result;
    }

    private ObjectArray ReadBinaryArray()
    {
        int id = ReadInt32();
        var arrayType = (BinaryArrayType)ReadByte();
        int rank = ReadInt32();
        if (arrayType != BinaryArrayType.Single || rank != 1)
        {
            throw new SaveFormatException($"Array {id} is not a single-dimension array.");
        }

        int length = ReadLength(1);
        var elementKind = (BinaryType)ReadByte();
        if (elementKind != BinaryType.Class)
        {
            throw new SaveFormatException($"Array {id} has elements of kind {elementKind}.");
        }

        string elementClass = SaveSchema.Normalize(ReadString());
        ReadInt32(); // library id
        ClaimSlots(id, length);
        var result = new ObjectArray(id, elementClass, length);
        Register(id, result);
        for (int i = 0; i < length;)
        {
            RecordType record = ReadRecordType();
            switch (record)
            {
                case RecordType.MemberReference:
                    Hold(result, i++, new ObjectRef(ReadInt32()));
                    break;
                case RecordType.ObjectNull:
                    i++;
                    break;
                case RecordType.ObjectNullMultiple256:
                    i += ReadNullRun(ReadByte(), length - i);
                    break;
                case RecordType.ObjectNullMultiple:
                    i += ReadNullRun(ReadInt32(), length - i);
                    break;
                case RecordType.ClassWithMembersAndTypes or RecordType.ClassWithId:
                    Hold(result, i++, ReadObject(record));
                    break;
                default:
                    throw new SaveFormatException($"Unexpected record {record} in array {id}.");
            }
        }

        return result;
    }

    /// <summary>Holds an entry, paying for it and for the nulls before it that were not held yet.</summary>
    private void Hold(ObjectArray array, int index, object value)
    {
        Reserve(8L * (index + 1 - array.Held));
        array.Set(index, value);
    }

    private static int ReadNullRun(int count, int remaining)
    {
        if (count <= 0 || count > remaining)
        {
            throw new SaveFormatException($"A run of {count} nulls does not fit the {remaining} remaining array slots.");
        }

        return count;
    }

    private object ReadPrimitiveArray()
    {
        int id = ReadInt32();
        int length = ReadLength(1);
        var primitive = (PrimitiveType)ReadByte();
        ClaimSlots(id, length);
        object result;
        switch (primitive)
        {
            case PrimitiveType.Boolean:
                Require(length);
                Reserve(24 + length);
                var bools = new bool[length];
                for (int i = 0; i < length; i++)
                {
                    bools[i] = ReadBoolean();
                }

                result = bools;
                break;
            case PrimitiveType.Int32:
                Require(length * 4L);
                Reserve(24 + 4L * length);
                var ints = new int[length];
                for (int i = 0; i < length; i++)
                {
                    ints[i] = ReadInt32();
                }

                result = ints;
                break;
            default:
                throw new SaveFormatException($"Array {id} holds primitives of type {(int)primitive}.");
        }

        Register(id, result);
        return result;
    }

    private int ReadLength(int minimumBytesPerItem)
    {
        int length = ReadInt32();
        if (length < 0 || length > MaxArrayLength || (long)length * minimumBytesPerItem > data.Length - position)
        {
            throw new SaveFormatException($"Array length {length} is out of bounds.");
        }

        return length;
    }

    private RecordType ReadRecordType() => (RecordType)ReadByte();

    private byte ReadByte()
    {
        Require(1);
        return data[position++];
    }

    private bool ReadBoolean()
    {
        byte value = ReadByte();
        return value switch
        {
            0 => false,
            1 => true,
            _ => throw new SaveFormatException($"Boolean value {value} at byte {position - 1}."),
        };
    }

    private int ReadInt32()
    {
        Require(4);
        int value = BitConverter.ToInt32(data, position);
        if (!BitConverter.IsLittleEndian)
        {
            value = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(value);
        }

        position += 4;
        return value;
    }

    private string ReadString()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw new SaveFormatException("A string length is malformed.");
            }

            byte b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        if (length < 0 || length > MaxStringBytes)
        {
            throw new SaveFormatException($"A string of {length} bytes is too long.");
        }

        Require(length);
        Reserve(24 + 2L * length);
        string value;
        try
        {
            value = strictUtf8.GetString(data, position, length);
        }
        catch (DecoderFallbackException)
        {
            throw new SaveFormatException($"A string at byte {position} is not valid UTF-8.");
        }

        position += length;
        return value;
    }

    private void Require(long count)
    {
        if (count > data.Length - position)
        {
            throw new SaveFormatException($"The stream ends early at byte {position}.");
        }
    }
}
