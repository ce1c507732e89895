/*
 * Feeds hand-built byte streams to the readers of the three save files: the dug points, an item
 * record and the index. Accepted cases vary the encoding and must give the same content; refused
 * cases must give null, since an exception would fail the test as well. The streams come from
 * NrbfBytes, mostly through List, for a two-point list with adjustable details, or Build, for one
 * written out in full.
 */
using Sandpins.Game.Persistence.Nrbf;

namespace Sandpins.Tests.Persistence;

/// <summary>Other valid encodings of our three graphs are read; anything else is "no object".</summary>
public class SaveFileDecodingTests
{
    /// <summary>
    /// The content that each stream in AcceptedLists encodes.
    /// </summary>
    private static readonly float[][] TwoPoints = [[1, 2, 3], [4, 5, 6]];

    /// <summary>A two-point list at capacity 2 + spare, with the spare slots in the given null form.</summary>
    private static byte[] List(Action<NrbfBytes> spareSlots, int spare, int rootId = 1, int arrayId = 2, int firstId = 3, int size = 2)
    {
        // The size is passed apart from the array's length (2 + spare), so that a case can make
        // the two disagree.
        var b = new NrbfBytes().Header(rootId).ListRoot(rootId).Ref(arrayId).I32(size).I32(5).JaggedArray(arrayId, 2 + spare);
        b.Ref(firstId).Ref(firstId + 1);
        // The callback has to fill exactly the spare slots for a valid stream; two of the refused
        // cases break that on purpose.
        spareSlots(b);
        return b.Floats(firstId, 1, 2, 3).Floats(firstId + 1, 4, 5, 6).End().ToArray();
    }

    /// <summary>
    /// Order follows the references, not the definitions: in the reversed case slot 0 refers to id
    /// 20, which is defined last and holds 1, 2, 3. In the last case the one-float array lies in
    /// slot 4, beyond the size of 2, and so does not spoil the list.
    /// </summary>
    public static TheoryData<string, byte[]> AcceptedLists => new()
    {
        { "no spare slots, other ids", List(_ => { }, 0, rootId: 7, arrayId: 9, firstId: 40) },
        { "three single nulls", List(b => b.Null().Null().Null(), 3) },
        { "short null run", List(b => b.Nulls256(3), 3) },
        { "long null run with a small count", List(b => b.NullsMany(3), 3) },
        { "300 spare slots", List(b => b.NullsMany(300), 300) },
        { "single null then a run", List(b => b.Null().Nulls256(2), 3) },
        { "points defined in reverse order",
          new NrbfBytes().Header().ListRoot().Ref(2).I32(2).I32(2).JaggedArray(2, 4).Ref(20).Ref(10).Nulls256(2)
              .Floats(10, 4, 5, 6).Floats(20, 1, 2, 3).End().ToArray() },
        { "points inline in the array",
          new NrbfBytes().Header().ListRoot().Ref(2).I32(2).I32(2).JaggedArray(2, 4).Floats(3, 1, 2, 3).Floats(4, 4, 5, 6).Nulls256(2)
              .End().ToArray() },
        { "array inline as the member value",
          new NrbfBytes().Header().ListRoot().JaggedArray(2, 4).Ref(3).Ref(4).Nulls256(2).I32(2).I32(2)
              .Floats(3, 1, 2, 3).Floats(4, 4, 5, 6).End().ToArray() },
        { "members in another order",
          new NrbfBytes().Header().ListRoot(1, "_size", "_version", "_items").I32(2).I32(9).Ref(2).JaggedArray(2, 4)
              .Ref(3).Ref(4).Nulls256(2).Floats(3, 1, 2, 3).Floats(4, 4, 5, 6).End().ToArray() },
        { "libraries between records",
          new NrbfBytes().Header().Library(30, "x").ListRoot().Ref(2).I32(2).I32(2).Library(31, "y").JaggedArray(2, 4)
              .Ref(3).Ref(4).Nulls256(2).Library(32, "z").Floats(3, 1, 2, 3).Floats(4, 4, 5, 6).End().ToArray() },
        { "single-dimension array shape",
          new NrbfBytes().Header().ListRoot().Ref(2).I32(2).I32(2).JaggedArray(2, 4, shape: 0).Ref(3).Ref(4).Nulls256(2)
              .Floats(3, 1, 2, 3).Floats(4, 4, 5, 6).End().ToArray() },
        { "slots past the size hold anything",
          new NrbfBytes().Header().ListRoot().Ref(2).I32(2).I32(2).JaggedArray(2, 5).Ref(3).Ref(4).Nulls256(2).Ref(5)
              .Floats(3, 1, 2, 3).Floats(4, 4, 5, 6).Floats(5, 9).End().ToArray() },
    };

    [Theory]
    [MemberData(nameof(AcceptedLists))]
    public void OtherEncodingsOfTheListAreRead(string name, byte[] bytes)
    {
        // Arrays compare by reference by default, hence the comparer. A null result fails with the
        // name of the case instead of throwing.
        Assert.True(DugPointsFormat.Read(bytes) is { } points && points.SequenceEqual(TwoPoints, FloatsEqual), name);
    }

    [Fact]
    public void TheSamePointArrayMayBeReferencedTwice()
    {
        var bytes = new NrbfBytes().Header().ListRoot().Ref(2).I32(2).I32(2).JaggedArray(2, 4).Ref(3).Ref(3).Nulls256(2)
            .Floats(3, 1, 2, 3).End().ToArray();
        // One definition fills two slots, so the point is expected twice.
        Assert.Equal([[1, 2, 3], [1, 2, 3]], DugPointsFormat.Read(bytes)!);
    }

    [Fact]
    public void AnEmptyListIsNotNothing()
    {
        // Null means unreadable, so a list without points has to come back as an empty one.
        var bytes = DugPointsFormat.Write([], capacity: 0, version: 0);
        Assert.Empty(DugPointsFormat.Read(bytes)!);
    }

    public static TheoryData<string, byte[]> RefusedLists()
    {
        var data = new TheoryData<string, byte[]>();
        // Every refusal twice: with single nulls (the platform decoder reads those) and with a run (our parser does).
        foreach (var (form, spare) in new (Action<NrbfBytes>, string)[] { (b => b.Null().Null(), "single"), (b => b.Nulls256(2), "run") })
        {
            // The array has 2 + 2 slots, so a size of 5 points past its end.
            data.Add($"size above capacity ({spare})", List(form, 2, size: 5));
            data.Add($"negative size ({spare})", List(form, 2, size: -1));
            // The null sits in slot 0 while the size is 2, so it would count as a point.
            data.Add($"a null inside the size ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(2).I32(2).JaggedArray(2, 4).Null().Ref(3).Apply(form).Floats(3, 1, 2, 3).End()));
            data.Add($"a point of two floats ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(3).Apply(form).Floats(3, 1, 2).End()));
            // Id 1 is the list object itself, not an array of floats.
            data.Add($"element refers to the root ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(1).Apply(form).End()));
            data.Add($"element refers to its own array ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(2).Apply(form).End()));
            // No record in this stream defines id 8.
            data.Add($"dangling reference ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(8).Apply(form).End()));
            // Both definitions hold the same floats, so it is the repeated id alone that is
            // refused.
            data.Add($"repeated object id ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(3).Apply(form).Floats(3, 1, 2, 3).Floats(3, 1, 2, 3).End()));
            // The length promises about two thousand million floats, but only four bytes of data
            // follow.
            data.Add($"huge float array ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(3).Apply(form).U8(15).I32(3).I32(int.MaxValue - 64).U8(11).I32(0).End()));
            // Element type 6 is Double; the two zero integers are the eight bytes of its one
            // value.
            data.Add($"double arrays ({spare})",
                Build(b => b.Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(3).Apply(form).U8(15).I32(3).I32(1).U8(6).I32(0).I32(0).End()));
            // Cuts off the last byte, which is the whole end record.
            data.Add($"no message end ({spare})", List(form, 2)[..^1]);
            // The list refers to id 5, while the only jagged array in the stream has id 2.
            data.Add($"_items not referenced array ({spare})",
                Build(b => b.Header().ListRoot().Ref(5).I32(1).I32(1).JaggedArray(2, 3).Ref(3).Apply(form).Floats(3, 1, 2, 3).End()));
        }
        data.Add("null run past the end", List(b => b.Nulls256(5), 2));
        // The second run fills both spare slots by itself, so the run of length zero is the only
        // thing wrong.
        data.Add("empty null run", List(b => b.Nulls256(0).Nulls256(2), 2));
        // The size is 0, so the string is no point of the list; its type alone makes the array
        // invalid.
        data.Add("string in the array",
            Build(b => b.Header().ListRoot().Ref(2).I32(0).I32(0).JaggedArray(2, 3).ObjString(3, "x").Nulls256(2).End()));
        // Written by hand because Header fixes the version at 1.
        data.Add("format version 2", Build(b => b.U8(0).I32(1).I32(-1).I32(2).I32(0).ListRoot().Ref(2).I32(0).I32(0).JaggedArray(2, 2).Nulls256(2).End()));
        data.Add("root id is not the list", Build(b => b.Header(rootId: 3).ListRoot(1).Ref(2).I32(0).I32(0).JaggedArray(2, 2).Nulls256(2).End()));
        data.Add("an index file", IndexFileFormat.Write("1;2;"));
        data.Add("empty file", []);
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedLists))]
    public void AnythingElseIsNoList(string name, byte[] bytes) => Assert.True(DugPointsFormat.Read(bytes) is null, name);

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(0x40000000)]
    public void DeclaredLengthsDoNotBecomeAllocations(int declared)
    {
        // A valid stream of few bytes: one point, then a single run of nulls for the remaining
        // slots. It must be read, unlike the next two, which declare floats that never follow.
        var hugeCapacity = new NrbfBytes().Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, declared).Ref(3).NullsMany(declared - 1)
            .Floats(3, 1, 2, 3).End().ToArray();
        var hugeFloats = new NrbfBytes().Header().ListRoot().Ref(2).I32(1).I32(1).JaggedArray(2, 3).Ref(3).Nulls256(2)
            .U8(15).I32(3).I32(declared).U8(11).I32(0).End().ToArray();
        var hugeItem = new NrbfBytes().Header().Library(2, "g").ItemClass(1, 2).ObjString(3, "1").Ref(4).I32(1).I32(0)
            .U8(15).I32(4).I32(declared).U8(11).I32(0).End().ToArray();

        // Counting starts after the streams are built, so only the readers' memory is measured.
        // The limit is 1 MiB; an array of 0x40000000 references would take 8 GiB in a 64-bit
        // process.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var points = DugPointsFormat.Read(hugeCapacity);
        Assert.Null(DugPointsFormat.Read(hugeFloats));
        Assert.Null(ItemRecordFormat.Read(hugeItem));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Equal([[1, 2, 3]], points!);
    }

    [Fact]
    public void ItemRecordWithOtherIdsAndAForwardStringReference()
    {
        // The string and the floats are defined after the record that refers to them, so the
        // reader has to resolve ids once more of the stream is read. The library and the namespace
        // differ too and must not matter.
        var bytes = new NrbfBytes().Header(5).Library(9, "Other.Game, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null")
            .ItemClass(5, 9, "Other.Namespace.SaveableObject").Ref(11).Ref(12).I32(2).I32(0)
            .ObjString(11, "42").Floats(12, 1, 2, 3).End().ToArray();
        var record = ItemRecordFormat.Read(bytes)!;
        Assert.Equal(("42", 2), (record.ID, record.ItemType));
        Assert.Equal([1, 2, 3], record.positions!);
    }

    [Fact]
    public void ItemTypeWrittenAsAnEnumIsRead()
    {
        // Written out by hand because ItemClass declares ItemType as a primitive. Here its code is
        // 4, a class from a library, and its value is a nested object whose only member, value__,
        // holds 2. The positions are null, which is accepted.
        var bytes = new NrbfBytes().Header().Library(2, "g")
            .U8(5).I32(1).Str("SaveableObject").I32(4).Str("ID").Str("positions").Str("ItemType").Str("Level")
            .U8(1, 7, 4, 0).U8(11).Str("ItemType").I32(2).U8(8).I32(2)
            .ObjString(3, "7").Null()
            .U8(5).I32(4).Str("ItemType").I32(1).Str("value__").U8(0, 8).I32(2).I32(2)
            .I32(0).End().ToArray();
        Assert.Equal(2, ItemRecordFormat.Read(bytes)!.ItemType);
    }

    [Fact]
    public void TheProbeLayoutWithThreeFloatsIsRead()
    {
        // Layout of a record written by the platform's own serializer for a differently named class and library.
        var bytes = new NrbfBytes().Header().Library(2, "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")
            .ItemClass(1, 2, "Probe.Item").ObjString(3, "pin_01").Ref(4).I32(3).I32(7).Floats(4, 0.5f, -1.25f, 0).End().ToArray();
        // The class is named Probe.Item and the identifier is not a number, yet the record is
        // read: the members decide, not the class name.
        var record = ItemRecordFormat.Read(bytes)!;
        Assert.Equal(("pin_01", 3, 7), (record.ID, record.ItemType, record.Level));
    }

    /// <summary>
    /// In the case without an identifier the positions are null as well, but null positions alone
    /// are accepted elsewhere, so the missing ID is what counts. The last two are valid files of
    /// the other kinds.
    /// </summary>
    public static TheoryData<string, byte[]> RefusedItems => new()
    {
        { "two-float position", new NrbfBytes().Header().Library(2, "g").ItemClass(1, 2).ObjString(3, "1").Ref(4).I32(1).I32(0).Floats(4, 1, 2).End().ToArray() },
        { "no identifier", new NrbfBytes().Header().Library(2, "g").ItemClass(1, 2).Null().Null().I32(0).I32(1).End().ToArray() },
        { "ItemType is a string",
          new NrbfBytes().Header().Library(2, "g").U8(5).I32(1).Str("S").I32(4).Str("ID").Str("positions").Str("ItemType").Str("Level")
              .U8(1, 7, 1, 0, 11, 8).I32(2).ObjString(3, "1").Null().ObjString(4, "x").I32(0).End().ToArray() },
        { "Level missing",
          new NrbfBytes().Header().Library(2, "g").U8(5).I32(1).Str("S").I32(3).Str("ID").Str("positions").Str("ItemType")
              .U8(1, 7, 0, 11, 8).I32(2).ObjString(3, "1").Null().I32(0).End().ToArray() },
        { "an index file", IndexFileFormat.Write("1;") },
        { "a points file", DugPointsFormat.Write([[1, 2, 3]], 1, 1) },
    };

    [Theory]
    [MemberData(nameof(RefusedItems))]
    public void AnythingElseIsNoItem(string name, byte[] bytes) => Assert.True(ItemRecordFormat.Read(bytes) is null, name);

    [Fact]
    public void IndexAcceptsOtherIdsAndRefusesOtherRoots()
    {
        // The root of an index is a bare string, so its own id, 8, must be the one that the header
        // names.
        Assert.Equal("5;", IndexFileFormat.Read(new NrbfBytes().Header(8).ObjString(8, "5;").End().ToArray()));
        Assert.Null(IndexFileFormat.Read(ItemRecordFormat.Write(new() { ID = "1" })));
        Assert.Null(IndexFileFormat.Read(DugPointsFormat.Write([], 0, 0)));
    }

    private static byte[] Build(Action<NrbfBytes> build)
    {
        // Lets a refused case stand as one expression, with its varying null slots put in through
        // Apply.
        var b = new NrbfBytes();
        build(b);
        return b.ToArray();
    }

    private static readonly FloatArrayComparer FloatsEqual = new();

    private sealed class FloatArrayComparer : IEqualityComparer<float[]>
    {
        /// <summary>
        /// Null equals nothing here, not even another null, so a missing point cannot pass as a
        /// match.
        /// </summary>
        public bool Equals(float[]? x, float[]? y) => x is not null && y is not null && x.AsSpan().SequenceEqual(y);
        /// <summary>
        /// Equal arrays have equal lengths, which is enough to agree with Equals.
        /// </summary>
        public int GetHashCode(float[] obj) => obj.Length;
    }
}

internal static class NrbfBytesExtensions
{
    /// <summary>
    /// Runs a callback in the middle of a call chain and hands the same builder back, so the
    /// records after it can be written in the same expression.
    /// </summary>
    public static NrbfBytes Apply(this NrbfBytes b, Action<NrbfBytes> part)
    {
        part(b);
        return b;
    }
}
