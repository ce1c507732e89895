/*
 * Builds a binary object stream in memory by appending records in the order a reader meets them.
 * U8, I32 and Str write the raw values, the other methods compose records from them, and each
 * returns the same object so that calls chain. Ids, counts and order are not checked, which lets a
 * test write broken streams as easily as valid ones. A complete stream starts with Header and
 * finishes with End before ToArray is called.
 */
using System.Text;

namespace Sandpins.Tests.Persistence;

/// <summary>Hand-assembles binary object streams for tests, record by record, independently of the game's writer.</summary>
internal sealed class NrbfBytes
{
    private readonly MemoryStream buffer = new();
    private readonly BinaryWriter w;

    public NrbfBytes() => w = new BinaryWriter(buffer, new UTF8Encoding(false), leaveOpen: true);

    public const string ListName =
        "System.Collections.Generic.List`1[[System.Single[], mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    public NrbfBytes U8(params byte[] values) { foreach (var b in values) w.Write(b); return this; }
    public NrbfBytes I32(int v) { w.Write(v); return this; }
    /// <summary>
    /// BinaryWriter puts the byte length before the text, in the variable-length form that the
    /// stream format also uses.
    /// </summary>
    public NrbfBytes Str(string s) { w.Write(s); return this; }
    /// <summary>
    /// Record type 0, the root's id, the header id -1, then format version 1.0.
    /// </summary>
    public NrbfBytes Header(int rootId = 1) => U8(0).I32(rootId).I32(-1).I32(1).I32(0);
    public NrbfBytes End() => U8(11);
    public NrbfBytes Ref(int id) => U8(9).I32(id);
    public NrbfBytes Null() => U8(10);
    /// <summary>
    /// The run's length is a single byte here; NullsMany writes it as four bytes.
    /// </summary>
    public NrbfBytes Nulls256(byte n) => U8(13, n);
    public NrbfBytes NullsMany(int n) => U8(14).I32(n);
    public NrbfBytes ObjString(int id, string s) => U8(6).I32(id).Str(s);
    public NrbfBytes Library(int id, string name) => U8(12).I32(id).Str(name);

    /// <summary>
    /// The first 11 is the element type Single; the same number as a record type, in End, closes
    /// the stream.
    /// </summary>
    public NrbfBytes Floats(int id, params float[] values)
    {
        U8(15).I32(id).I32(values.Length).U8(11);
        foreach (var v in values) w.Write(v);
        return this;
    }

    /// <summary>A list root with the members in the given order; values follow via the caller.</summary>
    public NrbfBytes ListRoot(int id = 1, params string[] order)
    {
        if (order.Length == 0) order = ["_items", "_size", "_version"];
        U8(4).I32(id).Str(ListName).I32(3);
        foreach (var m in order) Str(m);
        // The type codes of the members come first as a block, and only then the details for each,
        // so two loops are needed: 3 is a system class, detailed by its name, and 0 a primitive,
        // detailed by 8 for Int32.
        foreach (var m in order) U8(m == "_items" ? (byte)3 : (byte)0);
        foreach (var m in order)
        {
            if (m == "_items") Str("System.Single[][]");
            else U8(8);
        }
        return this;
    }

    /// <summary>
    /// Writes only the array's head; the caller must follow it with records that fill exactly the
    /// declared number of slots.
    /// </summary>
    public NrbfBytes JaggedArray(int id, int length, byte shape = 1) => U8(7).I32(id).U8(shape).I32(1).I32(length).U8(7, 11);

    /// <summary>An item class record (members ID, positions, ItemType, Level) of library <paramref name="libraryId"/>.</summary>
    public NrbfBytes ItemClass(int id, int libraryId, string className = "SaveableObject")
    {
        U8(5).I32(id).Str(className).I32(4).Str("ID").Str("positions").Str("ItemType").Str("Level");
        // Codes 1, 7, 0, 0 stand for string, primitive array and two primitives. A string has no
        // detail, so only three follow: 11 for Single and 8 twice for Int32.
        return U8(1, 7, 0, 0, 11, 8, 8).I32(libraryId);
    }

    public byte[] ToArray()
    {
        w.Flush();
        return buffer.ToArray();
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(hex);
}
