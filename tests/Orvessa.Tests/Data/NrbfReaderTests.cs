/*
 * Tests the save file's binary reader with damaged input and the writer's layout with exact bytes.
 * Stream and its small helpers assemble streams record by record: the header names object 1 as the
 * root, library 2 follows, and further objects take ids from 3. Mutate damages a real encoded file
 * at random instead. In both cases SaveFileCodec.Decode may answer only with records or with a
 * SaveFormatException. The layout class at the end compares the start of an encoded file with
 * bytes written out by hand.
 */
using Vantorin.Data;
using Vantorin.Data.Nrbf;

namespace Orvessa.Tests.Data;

/// <summary>The reader refuses every stream outside the save file's shape, with a format error and nothing else.</summary>
public sealed class NrbfReaderTests
{
    private static readonly ClassSchema SavableList = SaveSchema.Classes[SaveSchema.SavableList];
    private static readonly ClassSchema Money = SaveSchema.Classes[SaveSchema.Money];

    /// <summary>
    /// Adds the header, the library and the end record around the body, so each body holds only the
    /// objects that matter to its case. The body is responsible for writing an object with id 1.
    /// </summary>
    private static byte[] Stream(Action<NrbfWriter> body)
    {
        var stream = new MemoryStream();
        var w = new NrbfWriter(stream);
        w.Header(1);
        w.Library(2, SaveFileCodec.LIBRARY_NAME);
        body(w);
        w.End();
        return stream.ToArray();
    }

    /// <summary>
    /// Writes only the opening of the list. The caller must follow with its three members in order:
    /// the reference to the array, the size and the version.
    /// </summary>
    private static void Root(NrbfWriter w, int size = 1) =>
        w.BeginClass(1, SavableList, SaveFileCodec.FullName(SaveSchema.SavableList), 2, SaveFileCodec.FullName, _ => 2);

    private static void MoneyRecord(NrbfWriter w, int id, int gold = 1)
    {
        w.BeginClass(id, Money, SaveSchema.Money, 2, n => n, _ => 2);
        w.Int(gold);
        w.Int(0);
    }

    /// <summary>
    /// Writes references, not the records themselves. The records with these ids have to follow in
    /// the stream, unless the case is meant to be broken.
    /// </summary>
    private static void Items(NrbfWriter w, int id, params int[] refs)
    {
        w.BeginClassArray(id, refs.Length, SaveSchema.Savable, 2);
        foreach (int r in refs)
        {
            w.Reference(r);
        }
    }

    /// <summary>
    /// Most rows are a readable stream with one thing wrong. In "size beyond the array" the list
    /// claims 5 entries while its array has 1; in "duplicate id" the array and the money record
    /// both use 3; in "no root" the only object has id 5, although the header promises 1. The first
    /// text of each row names the case when it fails.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed() => new()
    {
        { "list refers to itself", Stream(w => { Root(w); w.Reference(1); w.Int(0); w.Int(0); }) },
        { "dangling reference", Stream(w => { Root(w); w.Reference(99); w.Int(0); w.Int(0); }) },
        { "one record twice", Stream(w => { Root(w); w.Reference(3); w.Int(2); w.Int(2); Items(w, 3, 4, 4); MoneyRecord(w, 4); }) },
        { "two money records", Stream(w => { Root(w); w.Reference(3); w.Int(2); w.Int(2); Items(w, 3, 4, 5); MoneyRecord(w, 4); MoneyRecord(w, 5); }) },
        { "duplicate id", Stream(w => { Root(w); w.Reference(3); w.Int(1); w.Int(1); Items(w, 3, 3); MoneyRecord(w, 3); }) },
        { "size beyond the array", Stream(w => { Root(w); w.Reference(3); w.Int(5); w.Int(5); Items(w, 3, 4); MoneyRecord(w, 4); }) },
        { "root is not a list", Stream(w => MoneyRecord(w, 1)) },
        { "unknown class", Stream(w => { w.BeginClass(1, Money, "System.Windows.Data.ObjectDataProvider", 2, n => n, _ => 2); w.Int(0); w.Int(0); }) },
        { "wrong member names", Stream(w => { w.BeginClass(1, new ClassSchema(SaveSchema.Money, false, ("food", MemberType.Int), ("gold", MemberType.Int)), SaveSchema.Money, 2, n => n, _ => 2); w.Int(0); w.Int(0); }) },
        { "wrong member type", Stream(w => { w.BeginClass(1, new ClassSchema(SaveSchema.Money, false, ("gold", MemberType.String), ("food", MemberType.Int)), SaveSchema.Money, 2, n => n, _ => 2); w.Null(); w.Int(0); }) },
        { "undeclared library", Stream(w => { w.BeginClass(1, Money, SaveSchema.Money, 7, n => n, _ => 7); w.Int(0); w.Int(0); }) },
        { "no root", Stream(w => MoneyRecord(w, 5)) },
        { "huge array", Stream(w => { Root(w); w.Reference(3); w.Int(0); w.Int(0); w.BeginClassArray(3, int.MaxValue, SaveSchema.Savable, 2); }) },
        { "negative array", Stream(w => { Root(w); w.Reference(3); w.Int(0); w.Int(0); w.BeginClassArray(3, -1, SaveSchema.Savable, 2); }) },
        { "null run past the end", Stream(w => { Root(w); w.Reference(3); w.Int(0); w.Int(0); w.BeginClassArray(3, 2, SaveSchema.Savable, 2); w.Nulls(200); }) },
        { "trailing bytes", [.. Stream(w => { Root(w); w.Reference(3); w.Int(0); w.Int(0); Items(w, 3); }), 0] },
        { "huge string", [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F] },
        { "boolean 2", ReplaceLast(SaveFileCodec.Encode(SaveFixture.GameRecords()), "homeTutorialFinished") },
        { "empty", [] },
        { "header only", [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedStreamsAreFormatErrors(string name, byte[] stream)
    {
        // Assert.Throws accepts exactly this exception type, so an index or memory error that
        // slips through the reader fails the test.
        var e = Assert.Throws<SaveFormatException>(() => SaveFileCodec.Decode(stream));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
    }

    [Fact]
    public void AnEmptyRecordListIsReadable()
    {
        // The same helpers as in the malformed rows yield a valid stream here, which shows that
        // those rows fail for their named defect. One extra zero byte after this very stream is
        // the "trailing bytes" case.
        byte[] stream = Stream(w => { Root(w); w.Reference(3); w.Int(0); w.Int(0); Items(w, 3); });

        Assert.Empty(SaveFileCodec.Decode(stream));
    }

    /// <summary>
    /// Arrays that claim many slots and fill them with five-byte null runs must not reserve their length: a small
    /// stream can only ask for memory in proportion to what has been read.
    /// </summary>
    [Theory]
    [InlineData(3_000, 65_536, 0)]
    [InlineData(1, 65_536, 65_535)]
    public void LongArraysOfNullsReserveNoMoreThanTheBytesReadAllow(int arrays, int length, int nullsBeforeAnEntry)
    {
        // The first case claims 3,000 × 65,536 = 196,608,000 slots, about 1.5 GB at eight bytes
        // each. The second puts its one entry in the last slot, after 65,535 nulls, so a reader
        // that delays the allocation until something real arrives is tested too.
        byte[] stream = Stream(w =>
        {
            Root(w);
            w.Reference(3);
            w.Int(0);
            w.Int(0);
            Items(w, 3);
            for (int a = 0; a < arrays; a++)
            {
                // The ids start at 10 to keep clear of 1, 2 and 3. Nothing refers to these arrays,
                // as the list already has its empty array 3.
                w.BeginClassArray(10 + a, length, SaveSchema.Savable, 2);
                if (nullsBeforeAnEntry > 0)
                {
                    w.Nulls(nullsBeforeAnEntry);
                    w.Reference(3);
                    w.Nulls(length - nullsBeforeAnEntry - 1);
                }
                else
                {
                    w.Nulls(length);
                }
            }
        });

        // This counter only grows and is not lowered by garbage collection, so the difference is
        // what Decode allocated on this thread. The stream was built earlier and is not included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<SaveFormatException>(() => SaveFileCodec.Decode(stream));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, 4L * 1024 * 1024);
    }

    /// <summary>
    /// Flips, cuts and splices a real file thousands of times: every result is either a whole, checked set of
    /// records or a format error, never another exception.
    /// </summary>
    [Fact]
    public void MutatedFilesNeverFailOtherwiseThanAsFormatErrors()
    {
        byte[] original = SaveFileCodec.Encode(SaveFixture.GameRecords());
        // The fixed seed repeats the same 4,000 mutations in every run, so a failure can be
        // reproduced.
        var random = new Random(20261223);
        int readable = 0;
        for (int i = 0; i < 4000; i++)
        {
            byte[] mutated = Mutate(original, random);
            try
            {
                List<ISavable> records = SaveFileCodec.Decode(mutated);
                // The undamaged file holds seven records, and no mutation may make the reader
                // return more.
                Assert.True(records.Count <= 7);
                readable++;
            }
            catch (SaveFormatException)
            {
            }
        }

        // Both outcomes must occur at least once. A reader that refused everything, or one that
        // accepted everything, would otherwise pass the loop.
        Assert.InRange(readable, 1, 3999);
    }

    /// <summary>
    /// Works on a copy, so the original can be used again for the next round. It picks one of five
    /// kinds of damage, and the result can occasionally equal the input, for example when a byte is
    /// overwritten with its own value.
    /// </summary>
    internal static byte[] Mutate(byte[] original, Random random)
    {
        byte[] data = (byte[])original.Clone();
        switch (random.Next(5))
        {
            case 0:
                // Flips one to three single bits; the same bit can be drawn twice, which restores
                // it.
                for (int k = random.Next(1, 4); k > 0; k--)
                {
                    data[random.Next(data.Length)] ^= (byte)(1 << random.Next(8));
                }

                return data;
            case 1:
                data[random.Next(data.Length)] = (byte)random.Next(256);
                return data;
            case 2:
                // Keeps between zero and length minus one bytes, so the result is always shorter
                // and may be empty.
                return data[..random.Next(data.Length)];
            case 3:
                int at = random.Next(data.Length);
                // Inserts one to eight random bytes and moves the rest back, so everything after
                // the insertion is read at the wrong offset.
                return [.. data[..at], .. Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256)), .. data[at..]];
            default:
                // Little-endian int32 fields are where ids, counts and lengths live.
                int pos = random.Next(data.Length - 4);
                // The four choices are -1, the largest int, a number from 0 to 63 that may match a
                // real id or count, and any non-negative number.
                BitConverter.TryWriteBytes(data.AsSpan(pos, 4), random.Next(4) switch { 0 => -1, 1 => int.MaxValue, 2 => random.Next(64), _ => random.Next() });
                return data;
        }
    }

    private static byte[] ReplaceLast(byte[] data, string memberBefore)
    {
        // The home record's first value (its tutorial flag) directly follows its class header's library id.
        var text = System.Text.Encoding.Latin1.GetString(data);
        int member = text.IndexOf(memberBefore, StringComparison.Ordinal);
        int foundObject = text.IndexOf("foundObject", member, StringComparison.Ordinal);
        // The value lies ten bytes after the last member name: the home record has three members,
        // hence three kind bytes and three type bytes, and then four bytes of library id.
        int valueAt = foundObject + "foundObject".Length + 3 + 3 + 4; // member kinds, primitive types, library id
        byte[] copy = (byte[])data.Clone();
        // Guards the calculated offset: the fixture's flag is true, so any other byte here means
        // that the layout has moved and the case would damage something else.
        Assert.Equal(1, copy[valueAt]);
        copy[valueAt] = 2;
        return copy;
    }
}

/// <summary>The first records of every save file, byte for byte: header, the one library, the record list.</summary>
public sealed class SaveFileLayoutTests
{
    [Fact]
    public void AFileStartsWithTheHeaderTheLibraryAndTheRecordList()
    {
        byte[] file = SaveFileCodec.Encode(SaveFixture.GameRecords());
        var expected = new List<byte> { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };
        expected.AddRange([12, 2, 0, 0, 0]);
        expected.AddRange(Lps(SaveFileCodec.LIBRARY_NAME));
        expected.AddRange([4, 1, 0, 0, 0]);
        // The element type is written with its library inside double brackets, so the library's
        // name occurs in the class name as well as in its own record.
        expected.AddRange(Lps("System.Collections.Generic.List`1[[Vantorin.Data.ISavable, " + SaveFileCodec.LIBRARY_NAME + "]]"));
        expected.AddRange([3, 0, 0, 0]);
        expected.AddRange(Lps("_items"));
        expected.AddRange(Lps("_size"));
        expected.AddRange(Lps("_version"));
        expected.AddRange([4, 0, 0]); // a class array, then two primitives
        expected.AddRange(Lps("Vantorin.Data.ISavable[]"));
        expected.AddRange([2, 0, 0, 0, 8, 8]); // its library, then int32 twice
        expected.AddRange([9, 3, 0, 0, 0, 7, 0, 0, 0, 7, 0, 0, 0]); // _items by reference, _size 7, _version 7
        // The array has 8 slots for 7 records because a list doubles its storage from 4 to 8 as it
        // grows, and one slot remains unused.
        expected.AddRange([7, 3, 0, 0, 0, 0, 1, 0, 0, 0, 8, 0, 0, 0, 4]); // one-dimensional array of 8 classes
        expected.AddRange(Lps("Vantorin.Data.ISavable"));
        expected.AddRange([2, 0, 0, 0]);

        // Compares only as many bytes as are listed above, so the contents of the records are left
        // out of this test.
        Assert.Equal(expected, file.Take(expected.Count));
        Assert.Equal(11, file[^1]); // the end record, and nothing after it
    }

    private static byte[] Lps(string text)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // A length below 128 fits into a single prefix byte. Longer text would need a prefix of
        // several bytes, which this helper does not build. The length counts UTF-8 bytes, not
        // characters.
        Assert.True(bytes.Length < 128);
        return [(byte)bytes.Length, .. bytes];
    }
}
