namespace Whirlback.Content.Levels;

/// <summary>The known name a misspelt one was most likely meant to be, for messages: "did you mean …?".</summary>
public static class NearestName
{
    /// <summary>
    /// The known name within a few typing slips of <paramref name="name"/> (case aside), the closest first; null when
    /// none is near enough to be a guess worth saying.
    /// </summary>
    public static string? Of(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        // One slip in a short name, up to a third of a longer one's letters.
        int allowed = Math.Max(1, Math.Min(3, name.Length / 3));
        foreach (var candidate in known)
        {
            int d = Distance(name.ToLowerInvariant(), candidate.ToLowerInvariant());
            if (d < bestDistance || d == bestDistance && string.CompareOrdinal(candidate, best) < 0)
            {
                best = candidate;
                bestDistance = d;
            }
        }
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>" (did you mean \"x\"?)"-style ending for a message, or nothing.</summary>
    public static string Suggestion(string name, IEnumerable<string> known) =>
        Of(name, known) is { } near ? $"; did you mean \"{near}\"?" : "";

    // Letters inserted, deleted, changed or two swapped, each one slip.
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) d[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        }
        return d[a.Length, b.Length];
    }
}
