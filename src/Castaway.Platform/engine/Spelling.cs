namespace Castaway.Platform;

/// <summary>Finds what a misspelt name was meant to be, for the "did you mean" of an error message.</summary>
public static class Spelling
{
    /// <summary>
    /// The candidate closest to <paramref name="name"/>, ignoring case, if one is close enough to be a slip
    /// of the keyboard (a few letters, more for a long name); null when none is.
    /// </summary>
    public static string? Nearest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = Math.Max(2, name.Length / 4) + 1;
        foreach (var c in candidates)
        {
            int d = Distance(c, name);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>Letters to add, remove or change to turn one name into the other, ignoring case.</summary>
    public static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                row[j] = Math.Min(Math.Min(row[j - 1] + 1, above + 1), diagonal + cost);
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
