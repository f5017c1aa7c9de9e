/*
 * Names the tag bytes of the binary save stream: NrbfWriter casts these values to bytes and
 * NrbfReader casts bytes back, so the numbers are part of the file format and must stay fixed.
 */
namespace Vantorin.Data.Nrbf;

/// <summary>Record kinds of the binary object-graph stream; only the ones the save file can contain are handled.</summary>
internal enum RecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>
/// No member has the value 0, which MemberType uses for members without a primitive type.
/// </summary>
internal enum PrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
}

internal enum BinaryArrayType : byte
{
    Single = 0,
}
