namespace Sandpins.Game.Persistence;

/// <summary>
/// The index text "A;B;": every identifier followed by ";". Membership and removal look at whole entries between
/// separators, so an identifier that happens to end another one ("12" inside "112") is never taken for it.
/// </summary>
public static class ItemIndex
{
    public const char Separator = ';';

    public static bool Contains(string text, string id)
    {
        if (id.Length == 0) return false;
        foreach (var range in text.AsSpan().Split(Separator))
            if (text.AsSpan()[range].SequenceEqual(id)) return true;
        return false;
    }

    public static string Add(string text, string id) => text + id + Separator;

    /// <summary>The text without any entry equal to <paramref name="id"/>; every other entry stays as written.</summary>
    public static string Remove(string text, string id)
    {
        if (!Contains(text, id)) return text;
        var pieces = text.Split(Separator);
        var kept = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] == id) continue;
            kept.Append(pieces[i]);
            // Separators follow their entries, so dropping a last entry written without ";" keeps the rest terminated.
            if (i < pieces.Length - 1) kept.Append(Separator);
        }
        return kept.ToString();
    }

    /// <summary>Every piece between separators, in order, including the empty one after the last ";".</summary>
    public static string[] Pieces(string text) => text.Split(Separator);

    /// <summary>The entries as a set, for uniqueness checks.</summary>
    public static HashSet<string> Entries(string text)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in Pieces(text))
            if (piece.Length > 0) set.Add(piece);
        return set;
    }
}
