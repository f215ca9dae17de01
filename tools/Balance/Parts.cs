/*
 * Saves the results of one shard of a balance sweep as a JSON file and puts a full set of such
 * files back together. BalancePart.Write turns a part into text, to be stored under FileName, and
 * Read rebuilds the part from a path. Gather finds the files in the given folders, passes them
 * through Read, and returns the parts only when they describe the same sweep and no index is
 * missing or repeated. Expected failures come back as null with a reason in error, which the
 * caller prints. Write and Read must use the same JSON keys, and the search pattern in Gather must
 * match FileName.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TressRun.Balance;

/// <summary>The K-th (from 1) of N equal parts of a sweep's work.</summary>
public readonly record struct Shard(int Index, int Of)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Index}/{Of}");

    /// <summary>"K/N" with 1 ≤ K ≤ N.</summary>
    public static bool TryParse(string text, out Shard shard)
    {
        // On failure the caller gets 0/0, which is outside the allowed range, so the value means
        // something only when the result is true.
        shard = default;
        string[] p = text.Split('/');
        // NumberStyles.None accepts digits only, so "+2/8" and "2 /8" fail. "2/8" gives K = 2 and
        // N = 8, while "0/4", "5/4" and "1/2/3" are refused.
        if (p.Length != 2
            || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k)
            || !int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            || n < 1 || k < 1 || k > n) return false;
        shard = new Shard(k, n);
        return true;
    }
}

/// <summary>
/// One shard's share of a sweep, as its job writes it (balance-part-K-of-N.json) and the merge
/// reads it back: what the whole sweep plays (so the merge can check that the parts belong
/// together and that none is missing), and the runs of this part.
/// </summary>
public sealed record BalancePart(Shard Shard, int Seeds, int First, int Last, IReadOnlyList<string>? Skills, int Jobs, int Processes, double WallSeconds, int Exceptions, IReadOnlyList<LevelRun> Runs)
{
    /// <summary>
    /// Gather finds parts by this name, so a change here needs the same change in its search
    /// pattern. Shard 2/8 gives balance-part-2-of-8.json.
    /// </summary>
    public string FileName => string.Create(CultureInfo.InvariantCulture, $"balance-part-{Shard.Index}-of-{Shard.Of}.json");

    public string Write()
    {
        var runs = new JsonArray();
        foreach (LevelRun r in Runs)
        {
            var entry = new JsonObject
            {
                ["layout"] = r.Layout,
                ["seed"] = r.Seed,
                ["skill"] = r.Skill,
                ["result"] = r.Cleared ? "clear" : "lose",
                ["crowd"] = r.Crowd,
                ["rivalCrowds"] = new JsonArray(r.RivalCrowds.Select(c => (JsonNode?)c).ToArray()),
                ["cuts"] = r.Cuts,
                ["pickups"] = r.Pickups,
                ["gameSeconds"] = r.GameSeconds,
                ["helped"] = r.Helped,
            };
            // The hits add their own entries to the run's object, and Read takes them from that
            // same object through HazardHits.Of.
            r.Hits.Into(entry);
            runs.Add(entry);
        }
        // A null Skills is written as JSON null and not as an empty array, because Gather treats
        // the two as different sweeps. The wall time is rounded to one decimal, so a merge adds up
        // rounded times.
        var root = new JsonObject
        {
            ["shard"] = Shard.Index,
            ["of"] = Shard.Of,
            ["seeds"] = Seeds,
            ["first"] = First,
            ["last"] = Last,
            ["skills"] = Skills == null ? null : new JsonArray(Skills.Select(s => (JsonNode?)s).ToArray()),
            ["jobs"] = Jobs,
            ["processes"] = Processes,
            ["wallSeconds"] = Math.Round(WallSeconds, 1),
            ["exceptions"] = Exceptions,
            ["runs"] = runs,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>A part file read back; a file that is not one gives the reason instead.</summary>
    public static BalancePart? Read(string path, out string? error)
    {
        error = null;
        // The null-forgiving marks below check nothing at run time. A missing key ends in a
        // NullReferenceException and a value of the wrong kind in an InvalidOperationException or
        // FormatException, and the catch turns these into the reason.
        try
        {
            // Parse returns null for a file holding just the JSON word null, so that case is
            // thrown into the same catch.
            JsonNode root = JsonNode.Parse(File.ReadAllText(path)) ?? throw new JsonException("empty");
            // "skill" and "helped" may be absent and then read as null and false; the other keys
            // read here are required. A result other than "clear" counts as lost.
            var runs = new List<LevelRun>();
            foreach (JsonNode? r in root["runs"]!.AsArray())
                runs.Add(new LevelRun(r!["layout"]!.GetValue<int>(), r["seed"]!.GetValue<int>(), r["result"]!.GetValue<string>() == "clear", r["crowd"]!.GetValue<int>(),
                    r["rivalCrowds"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray(), r["cuts"]!.GetValue<int>(), r["pickups"]!.GetValue<int>(),
                    r["gameSeconds"]!.GetValue<double>(), r["skill"]?.GetValue<string>()) { Helped = r["helped"]?.GetValue<bool>() ?? false, Hits = HazardHits.Of(r) });
            JsonArray? skills = root["skills"]?.AsArray();
            return new BalancePart(new Shard(root["shard"]!.GetValue<int>(), root["of"]!.GetValue<int>()), root["seeds"]!.GetValue<int>(),
                root["first"]!.GetValue<int>(), root["last"]!.GetValue<int>(), skills?.Select(n => n!.GetValue<string>()).ToList(),
                root["jobs"]!.GetValue<int>(), root["processes"]!.GetValue<int>(), root["wallSeconds"]!.GetValue<double>(), root["exceptions"]!.GetValue<int>(), runs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            error = $"{path} is not a part of a balance sweep ({ex.Message}).";
            return null;
        }
    }

    /// <summary>
    /// The parts found in the folders, checked to be the whole of one sweep: every K of the same N
    /// once, with the same seeds, layouts and skills. Null with the reason when they are not.
    /// </summary>
    public static List<BalancePart>? Gather(IReadOnlyList<string> folders, out string? error)
    {
        error = null;
        var parts = new List<BalancePart>();
        foreach (string folder in folders)
        {
            if (!Directory.Exists(folder))
            {
                error = $"--merge: {folder} is not a folder.";
                return null;
            }
            // GetFiles promises no order, so sorting keeps the reference part and the messages
            // stable. Ordinal order puts part 10 before part 2; the return value is sorted by
            // number instead.
            foreach (string file in Directory.GetFiles(folder, "balance-part-*-of-*.json").Order(StringComparer.Ordinal))
            {
                // One unreadable file stops the whole merge, since a report without its runs would
                // be incomplete.
                BalancePart? part = Read(file, out error);
                if (part == null) return null;
                parts.Add(part);
            }
        }
        if (parts.Count == 0)
        {
            error = $"--merge: no balance-part-K-of-N.json in {string.Join(", ", folders)}.";
            return null;
        }
        BalancePart first = parts[0];
        // Comparing with one reference part is enough to show that they all agree. Skills are
        // compared as text and in order; the empty list lets SequenceEqual run on null, and the
        // last test then tells null from empty. Jobs, processes and times may differ between
        // parts.
        foreach (BalancePart p in parts)
            if (p.Shard.Of != first.Shard.Of || p.Seeds != first.Seeds || p.First != first.First || p.Last != first.Last
                || !(p.Skills ?? []).SequenceEqual(first.Skills ?? []) || (p.Skills == null) != (first.Skills == null))
            {
                error = $"--merge: part {p.Shard} does not belong to the sweep of part {first.Shard} (another N, seeds, layouts or skills).";
                return null;
            }
        var have = parts.Select(p => p.Shard.Index).ToList();
        // With N = 4 and the indexes 1, 2, 2 found, missing is 3, 4 and twice is 2. Listing the
        // same folder twice makes its parts show up as found twice.
        var missing = Enumerable.Range(1, first.Shard.Of).Except(have).ToList();
        var twice = have.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (missing.Count > 0 || twice.Count > 0)
        {
            error = $"--merge: of the {first.Shard.Of} parts, {(missing.Count > 0 ? "missing " + string.Join(", ", missing) : "")}{(missing.Count > 0 && twice.Count > 0 ? "; " : "")}{(twice.Count > 0 ? "found twice " + string.Join(", ", twice) : "")}.";
            return null;
        }
        return parts.OrderBy(p => p.Shard.Index).ToList();
    }
}
