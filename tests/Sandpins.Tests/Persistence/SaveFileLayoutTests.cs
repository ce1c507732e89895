/*
 * Pins the bytes that the index, item record and dug point writers produce, and checks that
 * reading them gives the values back. Expected files are lowercase hex text put together from
 * shared prefixes and a tail for each case, so a change in a prefix shows up in several tests at
 * once. The later tests cover list capacity, which is part of the written file: how it grows, how
 * spare slots are stored, and which of those streams the platform's NrbfDecoder accepts.
 */
using System.Formats.Nrbf;
using System.Numerics;
using Sandpins.Game.Persistence;
using Sandpins.Game.Persistence.Nrbf;

namespace Sandpins.Tests.Persistence;

/// <summary>Our files byte for byte, assembled from the record tables by a separate script, and their round trips.</summary>
public class SaveFileLayoutTests
{
    /// <summary>
    /// Starts every expected file in this class. It is lowercase because the tests compare it as
    /// text with ToHexStringLower.
    /// </summary>
    private const string Header = "0001000000ffffffff0100000000000000";
    private const string LibraryAndClass =
        "0c020000004453616e6470696e732e47616d652c2056657273696f6e3d302e302e302e302c2043756c747572653d6e65757472616c2c205075626c69634b6579546f6b656e3d6e756c6c"
        + "05010000000e5361766561626c654f626a6563740400000002494409706f736974696f6e73084974656d54797065054c6576656c010700000b080802000000";
    /// <summary>
    /// Stands between Header and the tail of each ListLayouts row; what varies with points,
    /// capacity and version belongs in the tail.
    /// </summary>
    private const string ListRoot =
        "0401000000810153797374656d2e436f6c6c656374696f6e732e47656e657269632e4c69737460315b5b53797374656d2e53696e676c655b5d2c206d73636f726c69622c2056657273696f6e3d342e302e302e302c2043756c747572653d6e65757472616c2c205075626c69634b6579546f6b656e3d623737613563353631393334653038395d5d"
        + "03000000065f6974656d73055f73697a65085f76657273696f6e0300001153797374656d2e53696e676c655b5d5b5d0808";

    [Fact]
    public void IndexFileIsOneStringObject()
    {
        var bytes = IndexFileFormat.Write("1218753451234;110000999;");
        Assert.Equal(Header + "060100000018313231383735333435313233343b3131303030303939393b0b", Convert.ToHexStringLower(bytes));
        Assert.Equal("1218753451234;110000999;", IndexFileFormat.Read(bytes));
    }

    [Fact]
    public void PinRecordReferencesItsPositionArray()
    {
        var pin = new SaveableObject();
        pin.SetID("1218753451234");
        pin.SetType(1);
        pin.SetPosition(new Vector3(0.5f, -1.25f, 0f));
        var bytes = ItemRecordFormat.Write(pin);

        // The position array is written after the record's own fields, which hold only a reference
        // to it.
        Assert.Equal(Header + LibraryAndClass
            + "06030000000d31323138373533343531323334" + "0904000000" + "01000000" + "00000000"
            + "0f04000000030000000b0000003f0000a0bf00000000" + "0b", Convert.ToHexStringLower(bytes));
        var back = ItemRecordFormat.Read(bytes)!;
        // Level was never set, so it must come back as 0.
        Assert.Equal(("1218753451234", 1, 0, new Vector3(0.5f, -1.25f, 0f)), (back.ID, back.ItemType, back.Level, back.GetPosition()));
    }

    [Fact]
    public void BallRecordHasNoPositionAndItsLevel()
    {
        // Neither type nor position is set, so the type reads back as 0 and the positions as null
        // rather than as an empty array.
        var ball = new SaveableObject();
        ball.SetID("110000999");
        ball.SetLevel(3);
        var bytes = ItemRecordFormat.Write(ball);

        Assert.Equal(Header + LibraryAndClass + "0603000000093131303030303939390a" + "00000000" + "03000000" + "0b",
            Convert.ToHexStringLower(bytes));
        var back = ItemRecordFormat.Read(bytes)!;
        Assert.Equal(("110000999", 0, 3), (back.ID, back.ItemType, back.Level));
        Assert.Null(back.positions);
    }

    /// <summary>
    /// The expected text is spelled out, so a name that began to follow a real assembly version
    /// would fail here.
    /// </summary>
    [Fact]
    public void LibraryNameIsTheGameAssemblyAtVersionZero() =>
        Assert.Equal("Sandpins.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", ItemRecordFormat.LibraryName);

    /// <summary>
    /// Each row is points, capacity, version and expected tail. Spare slots are capacity minus
    /// points: 4 - 2 = 2, 8 - 3 = 5 and 301 - 1 = 300, the last being too many for a one-byte
    /// count.
    /// </summary>
    public static TheoryData<float[][], int, int, string> ListLayouts => new()
    {
        // Two spare slots of four: one short null run (the platform's own writer spends 0a 0a on it, same length).
        { [[1, 2, 3], [4.5f]], 4, 2,
          "0902000000" + "02000000" + "02000000" + "0702000000010100000004000000070b" + "0903000000" + "0904000000" + "0d02"
          + "0f03000000030000000b0000803f0000004000004040" + "0f04000000010000000b00009040" + "0b" },
        { [[1, 2, 3], [4, 5, 6], [7, 8, 9]], 8, 3,
          "0902000000" + "03000000" + "03000000" + "0702000000010100000008000000070b" + "0903000000" + "0904000000" + "0905000000" + "0d05"
          + "0f03000000030000000b0000803f0000004000004040" + "0f04000000030000000b000080400000a0400000c040"
          + "0f05000000030000000b0000e0400000004100001041" + "0b" },
        // 300 spare slots need the four-byte null run.
        { [[1, 2, 3]], 301, 1,
          "0902000000" + "01000000" + "01000000" + "070200000001010000002d010000070b" + "0903000000" + "0e2c010000"
          + "0f03000000030000000b0000803f0000004000004040" + "0b" },
    };

    [Theory]
    [MemberData(nameof(ListLayouts))]
    public void DugPointsListLooksLikeThePlatformsList(float[][] points, int capacity, int version, string tail)
    {
        var bytes = DugPointsFormat.Write(points, capacity, version);
        Assert.Equal(Header + ListRoot + tail, Convert.ToHexStringLower(bytes));
    }

    /// <summary>
    /// No capacity is passed here: the list's first Add allocates four slots, so two points leave
    /// two spare ones, and those are part of the length.
    /// </summary>
    [Fact]
    public void TwoPointListWithCapacityFourIs280Bytes() =>
        Assert.Equal(280, DugPointsFormat.Write(new List<float[]> { new float[] { 1, 2, 3 }, new[] { 4.5f } }).Length);

    /// <summary>
    /// Each pair is size and spare slots. For (3, 1) the capacity 4 is within max(4, 6), so the
    /// rewritten bytes are compared too; for (20, 300) the capacity 320 exceeds 40, so only the
    /// values are.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(20, 300)]
    [InlineData(1000, 24)]
    public void PointsRoundTripWhateverTheSpareCapacity(int size, int spare)
    {
        // Reserving the full capacity up front means that no Add below grows the list, so the
        // spare count stays exactly as given.
        var list = new List<float[]>(size + spare);
        for (var i = 0; i < size; i++) list.Add([i, -i * 0.5f, 0]);
        var bytes = DugPointsFormat.Write(list);

        var back = DugPointsFormat.Read(bytes)!;
        Assert.Equal(list.Select(p => p.ToArray()), back);
        // Capacities that appends could have made come back as they were, so re-saving writes the same file.
        if (size + spare <= Math.Max(4, 2 * size)) Assert.Equal(bytes, DugPointsFormat.Write(back));
    }

    [Fact]
    public void AHundredThousandPointsFitUnderTheReadCap()
    {
        // Left to grow by itself, the list doubles from 4 up to 131,072 slots, so the file also
        // has to account for 31,072 spare ones within the cap.
        var list = new List<float[]>();
        for (var i = 0; i < 100_000; i++) list.Add([i, i, 0]);
        var bytes = DugPointsFormat.Write(list);
        Assert.True(bytes.Length <= SaveObjectFile.MaxFileBytes);
        Assert.Equal(100_000, DugPointsFormat.Read(bytes)!.Count);
    }

    [Fact]
    public void ListGrowsLikeThePlatformsList()
    {
        var platform = new List<float[]>();
        for (var n = 0; n <= 70; n++)
        {
            // Compared before the Add, so the list holds exactly n items here: capacity 0 for n =
            // 0, 4 for n = 1, 8 for n = 5 and 128 from n = 65.
            Assert.Equal(platform.Capacity, ListGrowth.CapacityAfterAppends(n));
            platform.Add([n, 0, 0]);
        }
    }

    [Fact]
    public void TheDecoderRefusesNullRunsInOurPointsArrays()
    {
        // Why our own parser exists: this is a stream we write for every list with two or more spare slots.
        var bytes = DugPointsFormat.Write([[1, 2, 3], [4, 5, 6]], capacity: 4, version: 2);
        // Any exception type will do. If a library update starts to accept these null runs, this
        // line fails and shows that the reason for a separate parser has gone.
        Assert.ThrowsAny<Exception>(() => NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Equal(2, DugPointsFormat.Read(bytes)!.Count);
    }

    /// <summary>
    /// Only zero or one spare slot is used, because from two on the writer emits a null run that
    /// the decoder refuses.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(3, 4)]
    public void ParserAndDecoderAgreeWhereBothRead(int size, int capacity)
    {
        var points = Enumerable.Range(0, size).Select(i => new float[] { i, i + 0.25f, -i }).ToList();
        var bytes = DugPointsFormat.Write(points, capacity, size);
        // Shows only that the decoder accepts the stream; the values compared below come from the
        // format's Read and from the direct parser.
        Assert.NotNull(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Equal(DugPointsFormat.Read(bytes), DugPointsParser.Parse(bytes));
    }
}
