/*
 * Turns layout JSON into the StageTransform array whose entries StagerManger places on the track.
 * LoadTable orders the files and passes each to LoadFile, which reads the text and hands it to
 * Parse. Parse refuses unknown names, fills the lists through the Read and Optional methods, and
 * runs Check last, because Check compares the finished lists with one another and with the pool
 * sizes. The readers get their array from List, and vectors and rotations go through Numbers entry
 * by entry. Nothing is kept between calls, and the first fault found throws, so later faults in
 * the same folder show up only on the next load.
 */
using System.Numerics;
using System.Text.Json;
using TressRun.Game.Crowd;
using TressRun.Platform;

namespace TressRun.Game.Flow;

/// <summary>
/// Reads the layout table from a folder of JSON files (one layout per file, in file-name order) and
/// checks every layout against the pools and the table rules. Any fault refuses the whole table
/// with a <see cref="ContentException"/> naming the file and the field: the game never starts on
/// half a table.
///
/// A layout file is one object with the eight lists of <see cref="StageTransform"/>: vectors as
/// [x, y, z], rotations as quaternions [x, y, z, w], dance styles by name ("HipHop") or number.
/// The lists "phone", "gum", "shampooArch" (vectors) and "rivalStrength" (whole numbers) may be
/// left out: the theme's own phones, gum and arches and the rival pool's strengths stand then;
/// "setPieces" (texts) names what the layout was composed of, for the designers.
/// </summary>
public static class LayoutLoader
{
    /// <summary>
    /// The complete set of accepted names, matched with case. A new list needs its name here as
    /// well as a read in Parse, or every file that uses it is refused as having an unknown field.
    /// </summary>
    static readonly string[] fields = ["objectManPos", "objectManRot", "type", "enemyWoman", "shampoo", "water", "garbage", "saw", "phone", "gum", "shampooArch", "rivalStrength", "setPieces"];

    /// <summary>
    /// A file's place in the sorted folder becomes its table index, which is the number
    /// StageRules.LayoutIndexOf yields. Adding or renaming a file in the middle therefore shifts
    /// every later layout to another stage value, and with it the theme it is played in.
    /// </summary>
    public static StageTransform[] LoadTable(string folder, LayoutPools pools)
    {
        if (!Directory.Exists(folder))
            throw new ContentException($"Layout folder {folder} is missing.");
        string[] files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, so the sort is what keeps indices the same on each machine.
        // Ordinal order compares characters, not numbers: "10.json" comes before "2.json", so
        // numbered names need leading zeros.
        Array.Sort(files, StringComparer.Ordinal);
        // StageRules.Advance goes back to table length minus WrapBlock after the last layout: 40
        // layouts restart at 10, and exactly 30 restart at 0.
        if (files.Length < StageRules.WrapBlock)
            throw new ContentException($"Layout folder {folder} holds {files.Length} layouts; the table needs at least {StageRules.WrapBlock}.");
        var table = new StageTransform[files.Length];
        for (int i = 0; i < files.Length; i++) table[i] = LoadFile(files[i], pools);
        return table;
    }

    public static StageTransform LoadFile(string file, LayoutPools pools)
    {
        string name = Path.GetFileName(file);
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"Layout {name}: cannot be read ({ex.Message}).");
        }
        return Parse(name, text, pools);
    }

    /// <summary>Parses and checks one layout; <paramref name="name"/> is used in messages.</summary>
    public static StageTransform Parse(string name, string json, LayoutPools pools)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new ContentException($"Layout {name}: not valid JSON ({ex.Message}).");
        }
        // The elements read below are views into the document and die with it. The readers copy
        // numbers and strings out, so the returned layout does not depend on it.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new ContentException($"Layout {name}: the file must hold one JSON object.");
            // Without this test a misspelt optional name, such as "phones", would count as a
            // missing "phone" list and the theme's own phones would appear with no message.
            foreach (JsonProperty p in root.EnumerateObject())
                if (Array.IndexOf(fields, p.Name) < 0)
                    throw new ContentException($"Layout {name}: unknown field '{p.Name}'.");

            var layout = new StageTransform { Source = name };
            ReadVectors(name, root, "objectManPos", layout.objectManPos);
            ReadRotations(name, root, layout.objectManRot);
            ReadDances(name, root, layout.type);
            ReadVectors(name, root, "enemyWoman", layout.enemyWoman);
            ReadVectors(name, root, "shampoo", layout.shampoo);
            ReadVectors(name, root, "water", layout.water);
            ReadVectors(name, root, "garbage", layout.garbage);
            ReadVectors(name, root, "saw", layout.saw);
            // Null and an empty list mean different things from here on: null keeps the theme's
            // own props, an empty list places none.
            layout.phone = OptionalVectors(name, root, "phone");
            layout.gum = OptionalVectors(name, root, "gum");
            layout.shampooArch = OptionalVectors(name, root, "shampooArch");
            layout.rivalStrength = OptionalStrengths(name, root, pools);
            layout.setPieces = OptionalNames(name, root, "setPieces");
            Check(name, layout, pools);
            return layout;
        }
    }

    static void Check(string name, StageTransform l, LayoutPools pools)
    {
        int men = l.objectManPos.Count;
        // StagerManger.StageSetting reads the rotation and dance at each man's index without a
        // length test of its own, so a shorter list would throw while a level opens. Longer lists
        // pass, and their surplus entries are not used.
        if (l.objectManRot.Count < men)
            throw new ContentException($"Layout {name}: field 'objectManRot' has {l.objectManRot.Count} entries, fewer than the {men} of 'objectManPos'.");
        if (l.type.Count < men)
            throw new ContentException($"Layout {name}: field 'type' has {l.type.Count} entries, fewer than the {men} of 'objectManPos'.");
        Fits(name, "objectManPos", men, pools.Men);
        Fits(name, "enemyWoman", l.enemyWoman.Count, pools.Women);
        // A count equal to the pool passes. The extra shampoo of LossStreak takes the last pool
        // entry and appears only when the pool is longer than this list.
        Fits(name, "shampoo", l.shampoo.Count, pools.Hair);
        Fits(name, "water", l.water.Count, pools.Water);
        Fits(name, "garbage", l.garbage.Count, pools.Garbage);
        Fits(name, "saw", l.saw.Count, pools.Saws);
        if (l.phone != null) Fits(name, "phone", l.phone.Count, pools.Phones);
        if (l.gum != null) Fits(name, "gum", l.gum.Count, pools.Gum);
        if (l.shampooArch != null) Fits(name, "shampooArch", l.shampooArch.Count, pools.Arches);
        // Fewer strengths than rivals is allowed: with three rivals and two numbers, the third
        // keeps her own strength.
        if (l.rivalStrength != null && l.rivalStrength.Count > l.enemyWoman.Count)
            throw new ContentException($"Layout {name}: field 'rivalStrength' has {l.rivalStrength.Count} entries for the {l.enemyWoman.Count} of 'enemyWoman'.");
    }

    static List<Vector3>? OptionalVectors(string name, JsonElement root, string field)
    {
        // Only absence gives null. A field written as JSON null is present, so List refuses it as
        // not being a list.
        if (!root.TryGetProperty(field, out _)) return null;
        var list = new List<Vector3>();
        ReadVectors(name, root, field, list);
        return list;
    }

    static List<string>? OptionalNames(string name, JsonElement root, string field)
    {
        if (!root.TryGetProperty(field, out _)) return null;
        var list = new List<string>();
        int i = 0;
        foreach (JsonElement e in List(name, root, field).EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String)
                throw new ContentException($"Layout {name}: field '{field}[{i}]' must be a text.");
            list.Add(e.GetString()!);
            i++;
        }
        return list;
    }

    static List<int>? OptionalStrengths(string name, JsonElement root, LayoutPools pools)
    {
        const string field = "rivalStrength";
        if (!root.TryGetProperty(field, out _)) return null;
        var list = new List<int>();
        int i = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number; for a
        // fraction such as 2.5 it returns false, which ends in the same message.
        foreach (JsonElement e in List(name, root, field).EnumerateArray())
        {
            // A rival needs at least one man (the battle checks her first), and no more than she has.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n < 1 || n > pools.RivalMen)
                throw new ContentException($"Layout {name}: field '{field}[{i}]' must be a whole number from 1 to {pools.RivalMen}.");
            list.Add(n);
            i++;
        }
        return list;
    }

    static void Fits(string name, string field, int count, int pool)
    {
        if (count > pool)
            throw new ContentException($"Layout {name}: field '{field}' has {count} entries; the scene's pool holds {pool}.");
    }

    static JsonElement List(string name, JsonElement root, string field)
    {
        if (!root.TryGetProperty(field, out JsonElement list))
            throw new ContentException($"Layout {name}: field '{field}' is missing.");
        if (list.ValueKind != JsonValueKind.Array)
            throw new ContentException($"Layout {name}: field '{field}' must be a list.");
        return list;
    }

    static void ReadVectors(string name, JsonElement root, string field, List<Vector3> into)
    {
        int i = 0;
        // One buffer serves all entries. Numbers either fills every slot or throws, so no value
        // carries over from the entry before.
        Span<float> v = stackalloc float[3];
        foreach (JsonElement e in List(name, root, field).EnumerateArray())
        {
            Numbers(name, field, i, e, v);
            into.Add(new Vector3(v[0], v[1], v[2]));
            i++;
        }
    }

    static void ReadRotations(string name, JsonElement root, List<Quaternion> into)
    {
        const string field = "objectManRot";
        int i = 0;
        Span<float> q = stackalloc float[4];
        foreach (JsonElement e in List(name, root, field).EnumerateArray())
        {
            Numbers(name, field, i, e, q);
            var rot = new Quaternion(q[0], q[1], q[2], q[3]);
            // The length may be off by up to 0.01, which leaves room for rounded decimals: [0,
            // 0.707, 0, 0.707] has length about 0.9998 and passes, while [0, 0.7, 0, 0.7] has
            // about 0.98995 and is refused.
            if (MathF.Abs(rot.Length() - 1f) > 0.01f)
                throw new ContentException($"Layout {name}: field '{field}[{i}]' is not a unit quaternion [x, y, z, w].");
            // Removes the rounding error the tolerance let through, so the stored rotation has
            // length 1.
            into.Add(Quaternion.Normalize(rot));
            i++;
        }
    }

    static void ReadDances(string name, JsonElement root, List<danceType> into)
    {
        const string field = "type";
        int i = 0;
        foreach (JsonElement e in List(name, root, field).EnumerateArray())
        {
            danceType d;
            // Enum.TryParse also accepts digits in a text, so the int.TryParse test is what
            // refuses "2" in quotes; a bare 2 is taken by the next branch as HipHop.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(e.GetString(), ignoreCase: false, out d) && Enum.IsDefined(d)
                && !int.TryParse(e.GetString(), out _))
            {
                into.Add(d);
            }
            else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && Enum.IsDefined((danceType)n))
            {
                into.Add((danceType)n);
            }
            else
            {
                // The names and the range are written out by hand while the tests above follow the
                // enum, so a change to danceType must be repeated in this text.
                throw new ContentException($"Layout {name}: field '{field}[{i}]' must be one of Default, Flair, HipHop, Step, Twerk (or 0 to 4).");
            }
            i++;
        }
    }

    static void Numbers(string name, string field, int index, JsonElement e, Span<float> into)
    {
        // The buffer's length sets the required count, 3 for vectors and 4 for rotations, which
        // also keeps k inside the buffer below.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != into.Length)
            throw new ContentException($"Layout {name}: field '{field}[{index}]' must be a list of {into.Length} numbers.");
        int k = 0;
        foreach (JsonElement n in e.EnumerateArray())
        {
            // A number too large for a float, such as 1e50, can be read as infinity instead of
            // failing, so finiteness is tested separately.
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new ContentException($"Layout {name}: field '{field}[{index}]' must be a list of {into.Length} finite numbers.");
            into[k++] = f;
        }
    }
}
