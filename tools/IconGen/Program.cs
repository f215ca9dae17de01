using System.IO.Compression;
using System.Numerics;

namespace TressRun.IconGen;

/// <summary>
/// Draws the game's window icon: a runner's head seen from behind on a pink disc, her long ponytail
/// swinging out to the side as it does in a roll, with a shine along the hair. Shapes are filled
/// with 4 × 4 supersampling and written as an RGBA PNG.
/// Remake it with <c>dotnet run --project tools/IconGen</c> (writes content/icon.png, 256 × 256).
/// </summary>
public static class Program
{
    const int Size = 256, Samples = 4;

    public static int Main(string[] args)
    {
        string path = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "content", "icon.png");
        byte[] rgba = Draw();
        File.WriteAllBytes(path, Png(rgba, Size, Size));
        Console.WriteLine($"Icon written to {path}");
        return 0;
    }

    static string FindRoot()
    {
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "TressRun.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("run from inside the repository (no TressRun.slnx above the current folder)");
    }

    readonly record struct Rgba(float R, float G, float B, float A);

    static readonly Rgba Pink = new(1f, 0.37f, 0.64f, 1f);
    static readonly Rgba PinkDark = new(0.85f, 0.22f, 0.5f, 1f);
    static readonly Rgba Hair = new(0.36f, 0.2f, 0.12f, 1f);
    static readonly Rgba HairLight = new(0.62f, 0.4f, 0.22f, 1f);
    static readonly Rgba Skin = new(0.98f, 0.8f, 0.68f, 1f);
    static readonly Rgba Band = new(1f, 0.88f, 0.3f, 1f);

    /// <summary>The shapes, back to front; each says whether a point (in 0..1 icon units) is inside.</summary>
    static readonly (Func<Vector2, bool> Inside, Rgba Colour)[] Shapes =
    [
        (p => Vector2.Distance(p, new(0.5f, 0.5f)) <= 0.48f, PinkDark),
        (p => Vector2.Distance(p, new(0.5f, 0.48f)) <= 0.44f, Pink),
        // Shoulders.
        (p => Ellipse(p, new(0.5f, 0.93f), new(0.3f, 0.16f)) && p.Y < 0.94f, Skin),
        // The ponytail: a sweep of circles from the crown out to the right and down, thinning to the tip.
        (p => Ponytail(p, 0f), Hair),
        (p => Ponytail(p, 0.035f), HairLight),
        // The head from behind: hair over all of it, a band at the crown.
        (p => Vector2.Distance(p, new(0.46f, 0.5f)) <= 0.2f, Hair),
        (p => Ellipse(p, new(0.4f, 0.44f), new(0.06f, 0.11f)), HairLight),
        (p => Ellipse(p, new(0.58f, 0.34f), new(0.055f, 0.045f)), Band),
    ];

    static bool Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        Vector2 d = (p - centre) / radii;
        return d.LengthSquared() <= 1f;
    }

    /// <summary>Inside the ponytail's curve; <paramref name="inset"/> narrows it (the shine along its middle).</summary>
    static bool Ponytail(Vector2 p, float inset)
    {
        for (int i = 0; i <= 200; i++)
        {
            float t = i / 200f;
            // A quadratic curve from the band out over the disc and down to the lower right.
            Vector2 a = new(0.6f, 0.34f), b = new(0.98f, 0.28f), c = new(0.8f, 0.78f);
            Vector2 q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
            float r = 0.075f * (1 - 0.75f * t) - inset;
            if (r > 0 && Vector2.Distance(p, q) <= r) return true;
        }
        return false;
    }

    static byte[] Draw()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / Size, (y + (sy + 0.5f) / Samples) / Size);
                        Rgba c = default;
                        foreach (var (inside, colour) in Shapes)
                            if (inside(p)) c = colour;
                        // Straight alpha: colours are summed weighted by their coverage.
                        r += c.R * c.A; g += c.G * c.A; b += c.B * c.A; a += c.A;
                    }
                int i = (y * Size + x) * 4;
                float n = Samples * Samples;
                rgba[i + 3] = (byte)MathF.Round(a / n * 255f);
                if (a > 0)
                {
                    rgba[i] = (byte)MathF.Round(r / a * 255f);
                    rgba[i + 1] = (byte)MathF.Round(g / a * 255f);
                    rgba[i + 2] = (byte)MathF.Round(b / a * 255f);
                }
            }
        return rgba;
    }

    /// <summary>An RGBA PNG: signature, IHDR, one zlib IDAT of filter-0 rows, IEND.</summary>
    static byte[] Png(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(head.AsSpan(4), data));
        s.Write(crc);
    }

    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint Crc32(ReadOnlySpan<byte> type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte x in type) c = Step(c, x);
        foreach (byte x in data) c = Step(c, x);
        return c ^ 0xFFFFFFFF;

        static uint Step(uint c, byte x)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            return c;
        }
    }
}
