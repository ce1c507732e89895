/*
 * Rebuilds the list of dug points from a serialized stream in two stages, or answers null when
 * anything does not fit. Graph.Read walks the records in stream order, and its helpers only check
 * them and store what they find in the Graph's fields: ids, float arrays and the occupied slots.
 * The end record then makes Resolve join slots to arrays, because a slot may name an array that
 * comes later in the stream. The reader is handed on by ref, so each helper must consume exactly
 * its own record for the next one to start in the right place.
 */
using System.Diagnostics.CodeAnalysis;

namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>
/// A strict reader of exactly one graph: a list object with members _items, _size and _version, whose _items is
/// a one-dimensional array of float arrays. It exists because the platform decoder refuses runs of empty slots in
/// such an array, which every list with two or more spare slots contains. Anything outside this graph is refused:
/// it reads each byte once, keeps nothing the stream did not pay for in bytes, and cannot follow a cycle because
/// references may only point at float arrays (and _items at the one array).
/// </summary>
internal static class DugPointsParser
{
    private const int MaxNameBytes = 1024;

    /// <summary>
    /// Null means refused, while an empty list is a valid answer; DugPointsFormat.Read depends on
    /// the difference, since only null sends it on to the platform decoder. A new Graph per call
    /// keeps ids from one stream out of the next.
    /// </summary>
    public static List<float[]>? Parse(ReadOnlySpan<byte> bytes)
    {
        try
        {
            return new Graph().Read(bytes);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// One occupied place of the _items array: its position and the object id of the float array
    /// there. Empty places get no Slot, so a gap shows only as a jump in Index.
    /// </summary>
    private readonly record struct Slot(long Index, int ArrayId);

    private sealed class Graph
    {
        /// <summary>
        /// Ids of the root, the _items array and the float arrays together; a repeat among them
        /// refuses the stream. Library ids are checked only against each other.
        /// </summary>
        private readonly HashSet<int> objectIds = [];
        private readonly HashSet<int> libraryIds = [];
        /// <summary>
        /// Filled both by arrays written inside _items and by those that follow it; looked up only
        /// in Resolve, once all are known.
        /// </summary>
        private readonly Dictionary<int, float[]> floatArrays = [];
        private readonly List<Slot> slots = [];
        private int rootId;
        /// <summary>
        /// Set only when the root names its array by id. It stays null for an inline or null
        /// _items, and Read then refuses a separate array record.
        /// </summary>
        private int? itemsReference;
        private bool itemsIsNull;
        private int? itemsArrayId;
        /// <summary>
        /// Read as a 32-bit number but held as long, like the slot counter it is compared with.
        /// </summary>
        private long itemsLength;
        private int size = -1;

        // Read once per start, in the frame the scene loads: compiled fully at once, not first as slow code that is
        // swapped for fast code half way through a file of thousands of points (tens of milliseconds, measured).
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public List<float[]> Read(ReadOnlySpan<byte> bytes)
        {
            var r = new NrbfSpanReader(bytes);
            ReadHeader(ref r);

            // The guards below enforce the order: one root first, then at most one separate _items
            // array, with float arrays anywhere after the root. A record that fails its guard
            // falls to default and is refused.
            var rootSeen = false;
            while (true)
            {
                var record = r.ReadByte();
                switch (record)
                {
                    case NrbfCodes.BinaryLibrary:
                        ReadLibrary(ref r);
                        break;
                    case NrbfCodes.SystemClassWithMembersAndTypes or NrbfCodes.ClassWithMembersAndTypes when !rootSeen:
                        ReadRoot(ref r, withLibrary: record == NrbfCodes.ClassWithMembersAndTypes);
                        rootSeen = true;
                        break;
                    case NrbfCodes.BinaryArray when rootSeen && itemsArrayId is null && itemsReference is not null:
                        ReadItemsArray(ref r);
                        // Checked after the read because the array's id is known only then.
                        if (itemsArrayId != itemsReference) Fail("array is not the referenced _items");
                        break;
                    case NrbfCodes.ArraySinglePrimitive when rootSeen:
                        ReadFloatArray(ref r);
                        break;
                    case NrbfCodes.MessageEnd when rootSeen:
                        return Resolve();
                    default:
                        Fail($"record {record} not expected here");
                        break;
                }
            }
        }

        private void ReadHeader(ref NrbfSpanReader r)
        {
            if (r.ReadByte() != NrbfCodes.SerializedStreamHeader) Fail("no stream header");
            rootId = r.ReadInt32();
            r.ReadInt32(); // header id: unused without remoting headers
            if (r.ReadInt32() != 1 || r.ReadInt32() != 0) Fail("unknown format version");
            if (rootId == 0) Fail("no root id");
        }

        private void ReadLibrary(ref NrbfSpanReader r)
        {
            var id = r.ReadInt32();
            r.ReadStringBytes(MaxNameBytes);
            if (id == 0 || !libraryIds.Add(id)) Fail("bad library id");
        }

        private void ReadRoot(ref NrbfSpanReader r, bool withLibrary)
        {
            var id = r.ReadInt32();
            if (id != rootId) Fail("first object is not the root");
            AddObjectId(id);
            r.ReadStringBytes(MaxNameBytes); // class name: other builds may spell it differently

            if (r.ReadInt32() != 3) Fail("list must have three members");
            // Members may come in any order, and types and values follow that same order. With
            // _size, _items, _version this holds 1, 0, 2, so the loops below treat position 1 as
            // the array.
            Span<int> memberOf = stackalloc int[3]; // position in the stream -> 0 _items, 1 _size, 2 _version
            var seen = 0;
            for (var i = 0; i < 3; i++)
            {
                var name = r.ReadStringBytes(MaxNameBytes);
                var member = name.SequenceEqual("_items"u8) ? 0
                    : name.SequenceEqual("_size"u8) ? 1
                    : name.SequenceEqual("_version"u8) ? 2
                    : -1;
                // One bit per member: _items sets 1, _size 2, _version 4. Three names with no
                // repeat and no stranger mean that all three are present.
                if (member < 0 || (seen & (1 << member)) != 0) Fail("unexpected member");
                seen |= 1 << member;
                memberOf[i] = member;
            }

            // The stream gives all three type bytes first and only then the extra detail of each,
            // so they need two loops.
            Span<byte> types = stackalloc byte[3];
            for (var i = 0; i < 3; i++) types[i] = r.ReadByte();
            for (var i = 0; i < 3; i++)
            {
                if (memberOf[i] == 0)
                {
                    if (types[i] != NrbfCodes.TypeSystemClass) Fail("_items must be an array class");
                    r.ReadStringBytes(MaxNameBytes);
                }
                else if (types[i] != NrbfCodes.TypePrimitive || r.ReadByte() != NrbfCodes.PrimitiveInt32)
                {
                    Fail("counters must be 32-bit integers");
                }
            }
            // Only the class form with a library carries this id, and the library must have been
            // declared before the root.
            if (withLibrary && !libraryIds.Contains(r.ReadInt32())) Fail("unknown library");

            for (var i = 0; i < 3; i++)
            {
                switch (memberOf[i])
                {
                    case 0: ReadItemsValue(ref r); break;
                    case 1: size = r.ReadInt32(); break;
                    default: r.ReadInt32(); break; // _version: only the platform's own bookkeeping
                }
            }
            if (size < 0) Fail("negative size");
        }

        private void ReadItemsValue(ref NrbfSpanReader r)
        {
            switch (r.ReadByte())
            {
                case NrbfCodes.MemberReference:
                    itemsReference = r.ReadInt32();
                    if (itemsReference == 0) Fail("bad reference");
                    break;
                case NrbfCodes.ObjectNull:
                    itemsIsNull = true;
                    break;
                case NrbfCodes.BinaryArray:
                    ReadItemsArray(ref r);
                    break;
                default:
                    Fail("_items is not an array");
                    break;
            }
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        private void ReadItemsArray(ref NrbfSpanReader r)
        {
            var id = r.ReadInt32();
            AddObjectId(id);
            itemsArrayId = id;
            var shape = r.ReadByte();
            if (shape != NrbfCodes.ArraySingle && shape != NrbfCodes.ArrayJagged) Fail("unsupported array shape");
            if (r.ReadInt32() != 1) Fail("array rank must be 1");
            itemsLength = r.ReadInt32();
            if (itemsLength < 0) Fail("negative length");
            if (r.ReadByte() != NrbfCodes.TypePrimitiveArray || r.ReadByte() != NrbfCodes.PrimitiveSingle)
                Fail("elements must be float arrays");

            // Counted as long so that a run near the 32-bit limit, added to the slots already
            // passed, cannot wrap round; it lands past itemsLength and is refused below. Five
            // references and a run of 3 in an array of 8 take the counter from 5 to 8 and end the
            // loop.
            long slot = 0;
            while (slot < itemsLength)
            {
                var record = r.ReadByte();
                switch (record)
                {
                    case NrbfCodes.MemberReference:
                        var target = r.ReadInt32();
                        if (target == 0) Fail("bad reference");
                        slots.Add(new Slot(slot++, target));
                        break;
                    case NrbfCodes.ArraySinglePrimitive:
                        slots.Add(new Slot(slot++, ReadFloatArray(ref r)));
                        break;
                    case NrbfCodes.ObjectNull:
                        slot++;
                        break;
                    case NrbfCodes.ObjectNullMultiple256:
                        slot += NullCount(r.ReadByte());
                        break;
                    case NrbfCodes.ObjectNullMultiple:
                        slot += NullCount(r.ReadInt32());
                        break;
                    // A library record may stand between elements; it fills no slot, so the
                    // counter stays put.
                    case NrbfCodes.BinaryLibrary:
                        ReadLibrary(ref r);
                        break;
                    default:
                        Fail($"record {record} not allowed in the array");
                        break;
                }
                if (slot > itemsLength) Fail("null run past the end of the array");
            }
        }

        /// <summary>
        /// A count of zero would fill no slot and a negative one would move the counter back,
        /// breaking the rising order of Index that Resolve relies on.
        /// </summary>
        private static int NullCount(int count) => count >= 1 ? count : throw new MalformedStreamException("empty null run");

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        private int ReadFloatArray(ref NrbfSpanReader r)
        {
            var id = r.ReadInt32();
            AddObjectId(id);
            var length = r.ReadInt32();
            if (r.ReadByte() != NrbfCodes.PrimitiveSingle) Fail("array of another primitive");
            floatArrays.Add(id, r.ReadSingles(length));
            return id;
        }

        private void AddObjectId(int id)
        {
            if (id == 0 || !objectIds.Add(id)) Fail("bad or repeated object id");
        }

        /// <summary>
        /// Runs once, at the end record. A null _items is accepted only with size 0.
        /// </summary>
        private List<float[]> Resolve()
        {
            if (itemsIsNull) return size == 0 ? [] : throw new MalformedStreamException("points without an array");
            if (itemsArrayId is null) Fail("_items never appeared");
            if (size > itemsLength) Fail("size above capacity");

            var result = ListGrowth.NewListFor(size, (int)itemsLength);
            // Slots are in rising order, so those from size onward are spare capacity and end the
            // loop. With size 3 and slots 0 and 2 occupied, index 2 meets a count of 1 and is
            // refused as a gap.
            foreach (var entry in slots)
            {
                if (entry.Index >= size) break;
                if (entry.Index != result.Count) Fail("empty slot inside the list");
                if (!floatArrays.TryGetValue(entry.ArrayId, out var point)) Fail("reference to something not a point");
                if (point.Length != DugPointsFormat.PointLength) Fail("a point is not three floats");
                // Two slots with the same id add the same array object twice, which keeps the
                // sharing that DugPointsFormat.Write records.
                result.Add(point);
            }
            // Catches empty slots at the end of the counted part, which leave no later entry to
            // reveal the gap: size 3 with only slots 0 and 1 gives a count of 2.
            if (result.Count != size) Fail("fewer points than the size");
            return result;
        }

        /// <summary>
        /// The attribute tells the compiler's null analysis that code after a failed check is not
        /// reached, so Resolve can use point without a null test.
        /// </summary>
        [DoesNotReturn]
        private static void Fail(string reason) => throw new MalformedStreamException(reason);
    }
}
