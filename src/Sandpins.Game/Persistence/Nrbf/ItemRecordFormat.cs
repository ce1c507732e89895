using System.Formats.Nrbf;

namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>
/// The item record file: one <see cref="SaveableObject"/> as a class record of the game's library, members
/// ID, positions, ItemType and Level.
/// </summary>
internal static class ItemRecordFormat
{
    public const string ClassName = "SaveableObject";
    private const int LibraryId = 2;
    private const int RootId = 1;
    private const int IdStringId = 3;
    private const int PositionsId = 4;

    /// <summary>
    /// The game assembly's name with the version, culture and key a build of this kind of game carries, so the
    /// files look the same whichever version of our build wrote them.
    /// </summary>
    public static readonly string LibraryName =
        $"{typeof(SaveableObject).Assembly.GetName().Name}, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Write(SaveableObject record)
    {
        var w = new NrbfRecordWriter(160);
        w.Header(RootId);
        w.Library(LibraryId, LibraryName);

        w.Byte(NrbfCodes.ClassWithMembersAndTypes);
        w.Int32(RootId);
        w.String(ClassName);
        w.Int32(4);
        w.String(nameof(SaveableObject.ID));
        w.String(nameof(SaveableObject.positions));
        w.String(nameof(SaveableObject.ItemType));
        w.String(nameof(SaveableObject.Level));
        w.Byte(NrbfCodes.TypeString);
        w.Byte(NrbfCodes.TypePrimitiveArray);
        w.Byte(NrbfCodes.TypePrimitive);
        w.Byte(NrbfCodes.TypePrimitive);
        w.Byte(NrbfCodes.PrimitiveSingle);
        w.Byte(NrbfCodes.PrimitiveInt32);
        w.Byte(NrbfCodes.PrimitiveInt32);
        w.Int32(LibraryId);

        if (record.ID is null) w.Null(); else w.ObjectString(IdStringId, record.ID);
        if (record.positions is null) w.Null(); else w.MemberReference(PositionsId);
        w.Int32(record.ItemType);
        w.Int32(record.Level);
        if (record.positions is not null) w.FloatArray(PositionsId, record.positions);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>
    /// The record, or null. The class and library names are not checked (other builds may name them
    /// differently); the four members must be there with their types. A record without an identifier, or with a
    /// position that is not three floats, is refused: nothing could re-create or re-save it.
    /// </summary>
    public static SaveableObject? Read(byte[] bytes)
    {
        try
        {
            if (SafeNrbfDecoder.Decode(bytes) is not ClassRecord root) return null;
            foreach (var member in (string[])["ID", "positions", "ItemType", "Level"])
                if (!root.HasMember(member)) return null;

            var id = root.GetString("ID");
            if (id is null) return null;

            float[]? positions = null;
            var positionsRecord = root.GetSerializationRecord("positions");
            if (positionsRecord is not null)
            {
                if (positionsRecord is not SZArrayRecord<float> { Length: 3 } floats) return null;
                positions = floats.GetArray();
            }

            return new SaveableObject
            {
                ID = id,
                positions = positions,
                ItemType = ReadInt32OrEnum(root, "ItemType"),
                Level = ReadInt32OrEnum(root, "Level"),
            };
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>An enum member is written as a nested class with its value in "value__"; accept both shapes.</summary>
    private static int ReadInt32OrEnum(ClassRecord root, string member) =>
        root.GetRawValue(member) switch
        {
            int value => value,
            ClassRecord boxed => boxed.GetInt32("value__"),
            _ => throw new InvalidCastException(member),
        };
}
