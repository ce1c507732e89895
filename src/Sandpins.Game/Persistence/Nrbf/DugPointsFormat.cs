using System.Formats.Nrbf;

namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>
/// The dug-points file: the platform's generic list of float arrays, laid out the way the platform's own
/// serializer lays it out (backing array with spare capacity, its modification counter, one float array per point).
/// </summary>
internal static class DugPointsFormat
{
    public const string ListClassName =
        "System.Collections.Generic.List`1[[System.Single[], mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    public const string ItemsClassName = "System.Single[][]";
    public const int PointLength = 3;
    private const int RootId = 1;
    private const int ItemsId = 2;
    private const int FirstPointId = 3;

    /// <summary>
    /// Writes the list with its real capacity. Our lists only ever grow by appends (from empty, or from a list
    /// loaded with its capacity restored), so the platform's counter would equal the count: that is what we write.
    /// </summary>
    public static byte[] Write(List<float[]> points) => Write(points, points.Capacity, points.Count);

    public static byte[] Write(IReadOnlyList<float[]> points, int capacity, int version)
    {
        var size = points.Count;
        if (capacity < size) capacity = ListGrowth.CapacityAfterAppends(size);
        var w = new NrbfRecordWriter(64 + size * 30);
        w.Header(RootId);

        w.Byte(NrbfCodes.SystemClassWithMembersAndTypes);
        w.Int32(RootId);
        w.String(ListClassName);
        w.Int32(3);
        w.String("_items");
        w.String("_size");
        w.String("_version");
        w.Byte(NrbfCodes.TypeSystemClass);
        w.Byte(NrbfCodes.TypePrimitive);
        w.Byte(NrbfCodes.TypePrimitive);
        w.String(ItemsClassName);
        w.Byte(NrbfCodes.PrimitiveInt32);
        w.Byte(NrbfCodes.PrimitiveInt32);
        w.MemberReference(ItemsId);
        w.Int32(size);
        w.Int32(version);

        w.Byte(NrbfCodes.BinaryArray);
        w.Int32(ItemsId);
        w.Byte(NrbfCodes.ArrayJagged);
        w.Int32(1);
        w.Int32(capacity);
        w.Byte(NrbfCodes.TypePrimitiveArray);
        w.Byte(NrbfCodes.PrimitiveSingle);

        // The same array twice in the list is one object referenced twice, as the platform would write it.
        var ids = new Dictionary<float[], int>(ReferenceEqualityComparer.Instance);
        var order = new List<float[]>(size);
        var nulls = 0;
        for (var slot = 0; slot < capacity; slot++)
        {
            var point = slot < size ? points[slot] : null;
            if (point is null) { nulls++; continue; }
            w.NullRun(nulls);
            nulls = 0;
            if (!ids.TryGetValue(point, out var id))
            {
                id = FirstPointId + order.Count;
                ids.Add(point, id);
                order.Add(point);
            }
            w.MemberReference(id);
        }
        w.NullRun(nulls);

        for (var i = 0; i < order.Count; i++) w.FloatArray(FirstPointId + i, order[i]);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>
    /// The points, or null. Our own strict parser of this one graph reads first: it reads every file our writer
    /// makes, a few thousand points in a millisecond or two, where the platform decoder takes tens of milliseconds
    /// (and refuses runs of empty slots inside an array of float arrays, which our writer emits for two or more spare
    /// slots). Only a stream it refuses goes to the platform decoder, for the other encodings of the same graph.
    /// </summary>
    public static List<float[]>? Read(byte[] bytes)
    {
        if (DugPointsParser.Parse(bytes) is { } points) return points;
        var decoded = SafeNrbfDecoder.Decode(bytes);
        return decoded is null ? null : FromDecoded(decoded, bytes);
    }

    private static List<float[]>? FromDecoded(SerializationRecord decoded, byte[] bytes)
    {
        try
        {
            if (decoded is not ClassRecord root) return null;
            if (!root.HasMember("_items") || !root.HasMember("_size")) return null;
            var size = root.GetInt32("_size");
            if (size < 0) return null;
            var itemsRecord = root.GetSerializationRecord("_items");
            if (itemsRecord is null) return size == 0 ? [] : null;
            if (itemsRecord is not ArrayRecord { Rank: 1 } items) return null;
            var capacity = items.Lengths[0];
            if (size > capacity) return null;
            // Today each slot the decoder accepts costs at least one byte of the capped file; should a later
            // decoder accept null runs, a huge declared capacity must not turn into a huge array here.
            if (capacity > bytes.Length) return DugPointsParser.Parse(bytes);

            var slots = items.GetArray(typeof(float[][]), allowNulls: true);
            var result = ListGrowth.NewListFor(size, capacity);
            for (var i = 0; i < size; i++)
            {
                if (slots.GetValue(i) is not SZArrayRecord<float> { Length: PointLength } point) return null;
                result.Add(point.GetArray());
            }
            return result;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
