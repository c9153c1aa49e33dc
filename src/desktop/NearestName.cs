namespace SquadTrail.Desktop;

/// <summary>The known name a mistyped one most likely meant, for "did you mean" hints.</summary>
public static class NearestName
{
    /// <summary>
    /// The candidate fewest single-letter edits (insert, delete, change, swap of neighbours) away,
    /// ignoring case, when it is near enough to be a slip: at most one edit in three letters (one for
    /// a name of four or five). A shorter name is too short to tell a slip from another name. Null when
    /// none is that near or two are equally near.
    /// </summary>
    public static string? Find(string typed, IEnumerable<string> candidates)
    {
        int allowed = typed.Length < 4 ? 0 : Math.Max(1, typed.Length / 3);
        string? best = null;
        int bestDistance = int.MaxValue;
        bool tie = false;
        foreach (var candidate in candidates)
        {
            int distance = Distance(typed.ToLowerInvariant(), candidate.ToLowerInvariant());
            if (distance > allowed || distance > bestDistance) continue;
            tie = distance == bestDistance;
            if (distance < bestDistance) (best, bestDistance) = (candidate, distance);
        }
        return tie ? null : best;
    }

    /// <summary>Edits from one to the other, a swap of two neighbouring letters counting as one.</summary>
    public static int Distance(string a, string b)
    {
        var rows = new int[a.Length + 1, b.Length + 1];
        for (int i = 0; i <= a.Length; i++) rows[i, 0] = i;
        for (int j = 0; j <= b.Length; j++) rows[0, j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            for (int j = 1; j <= b.Length; j++)
            {
                int change = a[i - 1] == b[j - 1] ? 0 : 1;
                int best = Math.Min(Math.Min(rows[i - 1, j] + 1, rows[i, j - 1] + 1), rows[i - 1, j - 1] + change);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) best = Math.Min(best, rows[i - 2, j - 2] + 1);
                rows[i, j] = best;
            }
        }
        return rows[a.Length, b.Length];
    }
}
