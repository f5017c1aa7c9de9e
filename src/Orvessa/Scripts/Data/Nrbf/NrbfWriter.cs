/*
 * Emits the records that NrbfReader parses, straight to a stream and without checking their order.
 * The caller starts with Header, declares each library before a class that names it, writes the
 * objects and finishes with End. BeginClass and BeginClassArray write only the opening of a
 * record, so the caller must follow them with exactly the values or elements they announce. The
 * sole state kept between calls is the table of classes already described.
 */
using System.Text;

namespace Vantorin.Data.Nrbf;

/// <summary>
/// Writes records of the binary object-graph format. It knows the record layouts only; which objects go where is
/// decided by the caller. Class metadata is written once per class and reused by id afterwards, as the format expects.
/// </summary>
internal sealed class NrbfWriter
{
    private readonly BinaryWriter output;
    /// <summary>
    /// Maps a full class name to the id of the first object written with it, which later
    /// ClassWithId records point to.
    /// </summary>
    private readonly Dictionary<string, int> classMetadata = new(StringComparer.Ordinal);

    public NrbfWriter(Stream stream)
    {
        // BinaryWriter supplies the encoding ReadInt32 and ReadString expect: little-endian
        // integers and strings prefixed with a 7-bit encoded byte length. The stream stays open
        // for its owner.
        output = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
    }

    public void Header(int rootId)
    {
        output.Write((byte)RecordType.SerializedStreamHeader);
        output.Write(rootId);
        // The reader skips this header id, but insists on the version 1.0 written next.
        output.Write(-1);
        output.Write(1);
        output.Write(0);
    }

    public void Library(int id, string name)
    {
        output.Write((byte)RecordType.BinaryLibrary);
        output.Write(id);
        output.Write(name);
    }

    /// <summary>
    /// Starts a class object; the member values follow, in schema order, through the value methods.
    /// <paramref name="libraryId"/> is ignored for system classes.
    /// </summary>
    public void BeginClass(int id, ClassSchema schema, string fullName, int libraryId, Func<string, string> memberClassName, Func<string, int> memberLibrary)
    {
        // From the second object of a class on, only two ids are needed; the member values follow
        // in the same way in both cases.
        if (classMetadata.TryGetValue(fullName, out int metadataId))
        {
            output.Write((byte)RecordType.ClassWithId);
            output.Write(id);
            output.Write(metadataId);
            return;
        }

        classMetadata.Add(fullName, id);
        output.Write((byte)(schema.IsSystem ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes));
        output.Write(id);
        output.Write(fullName);
        output.Write(schema.MemberNames.Length);
        foreach (string member in schema.MemberNames)
        {
            output.Write(member);
        }

        // All kinds come first and the extra type details after them in a second pass, since the
        // reader collects every kind before it reads any detail.
        foreach (MemberType type in schema.MemberTypes)
        {
            output.Write((byte)type.Kind);
        }

        foreach (MemberType type in schema.MemberTypes)
        {
            switch (type.Kind)
            {
                case BinaryType.Primitive:
                case BinaryType.PrimitiveArray:
                    output.Write((byte)type.Primitive);
                    break;
                case BinaryType.SystemClass:
                    // A system class is declared by name alone; a Class member also carries a
                    // library id.
                    output.Write(memberClassName(type.ClassName!));
                    break;
                case BinaryType.Class:
                    output.Write(memberClassName(type.ClassName!));
                    output.Write(memberLibrary(type.ClassName!));
                    break;
            }
        }

        if (!schema.IsSystem)
        {
            output.Write(libraryId);
        }
    }

    /// <summary>
    /// Carries no record tag, as Bool does not either: the reader knows from the schema that a
    /// primitive comes next.
    /// </summary>
    public void Int(int value) => output.Write(value);

    public void Bool(bool value) => output.Write(value);

    public void Reference(int id)
    {
        output.Write((byte)RecordType.MemberReference);
        output.Write(id);
    }

    public void Null() => output.Write((byte)RecordType.ObjectNull);

    public void Nulls(int count)
    {
        // The count must be at least 1, because the reader rejects an empty run. One null takes 1
        // byte, 2 to 255 take 2 bytes, and from 256 on the count no longer fits a byte, so the run
        // takes 5.
        if (count == 1)
        {
            Null();
        }
        else if (count < 256)
        {
            output.Write((byte)RecordType.ObjectNullMultiple256);
            output.Write((byte)count);
        }
        else
        {
            output.Write((byte)RecordType.ObjectNullMultiple);
            output.Write(count);
        }
    }

    public void String(int id, string value)
    {
        output.Write((byte)RecordType.BinaryObjectString);
        output.Write(id);
        output.Write(value);
    }

    public void IntArray(int id, int[] values)
    {
        output.Write((byte)RecordType.ArraySinglePrimitive);
        output.Write(id);
        output.Write(values.Length);
        output.Write((byte)PrimitiveType.Int32);
        foreach (int value in values)
        {
            output.Write(value);
        }
    }

    public void BoolArray(int id, bool[] values)
    {
        output.Write((byte)RecordType.ArraySinglePrimitive);
        output.Write(id);
        output.Write(values.Length);
        output.Write((byte)PrimitiveType.Boolean);
        foreach (bool value in values)
        {
            output.Write(value);
        }
    }

    /// <summary>Starts a one-dimensional array of class elements; the elements follow.</summary>
    public void BeginClassArray(int id, int length, string elementClass, int libraryId)
    {
        output.Write((byte)RecordType.BinaryArray);
        output.Write(id);
        output.Write((byte)BinaryArrayType.Single);
        // This is the rank; the reader refuses anything but 1.
        output.Write(1);
        // Counts slots, not records: a run of 10 nulls fills 10 of them, and the slots filled must
        // add up to this length.
        output.Write(length);
        output.Write((byte)BinaryType.Class);
        output.Write(elementClass);
        output.Write(libraryId);
    }

    public void End()
    {
        output.Write((byte)RecordType.MessageEnd);
        // Pushes out buffered bytes, as the writer is not disposed here.
        output.Flush();
    }
}
