/*
 * Walks the blocks of a GIF held in memory and returns one delay in seconds per image, in file
 * order. A graphic control extension sets the delay for the next image, and everything else is
 * stepped over by its stored length.
 */
namespace TressRun.Kit.CrossPromo;

/// <summary>Reads the frame delays of an animated GIF (GIF87a/GIF89a block structure), without decoding pixels.</summary>
public static class GifFrames
{
    /// <summary>
    /// Seconds used when an image has no stored delay or a delay of zero.
    /// </summary>
    const float DefaultDelay = 0.1f;

    public static float[] ReadDelays(byte[] gif)
    {
        if (gif.Length < 13 || gif[0] != 'G' || gif[1] != 'I' || gif[2] != 'F') throw new InvalidDataException("not a GIF file");
        int pos = 13;
        byte flags = gif[10];
        // A global colour table holds 2^(n+1) entries of 3 bytes: n = 7 gives 3 << 8 = 768 bytes
        // to skip.
        if ((flags & 0x80) != 0) pos += 3 << ((flags & 7) + 1);
        var delays = new List<float>();
        float pending = DefaultDelay;
        while (pos < gif.Length)
        {
            byte block = gif[pos++];
            if (block == 0x3B) break; // trailer
            if (block == 0x21)
            {
                Need(gif, pos, 1);
                byte label = gif[pos++];
                if (label == 0xF9)
                {
                    Need(gif, pos, 4);
                    // Little-endian hundredths of a second: bytes 0x14 0x00 give 20, so 0.2
                    // seconds.
                    int centis = gif[pos + 2] | (gif[pos + 3] << 8);
                    pending = centis > 0 ? centis / 100f : DefaultDelay;
                }
                // pos still points at the first size byte here, so control data is skipped like
                // any other extension.
                pos = SkipSubBlocks(gif, pos);
            }
            else if (block == 0x2C)
            {
                Need(gif, pos, 9);
                byte f = gif[pos + 8];
                pos += 9;
                if ((f & 0x80) != 0) pos += 3 << ((f & 7) + 1);
                pos++; // LZW minimum code size
                pos = SkipSubBlocks(gif, pos);
                delays.Add(pending);
                // A delay applies to one image only, so the next starts from the default again.
                pending = DefaultDelay;
            }
            else throw new InvalidDataException($"unknown block 0x{block:X2} at byte {pos - 1}");
        }
        return delays.ToArray();
    }

    /// <summary>
    /// Each sub-block is a size byte and that many data bytes; size 0 ends the chain, and the
    /// position after it is returned.
    /// </summary>
    static int SkipSubBlocks(byte[] gif, int pos)
    {
        while (true)
        {
            Need(gif, pos, 1);
            int size = gif[pos++];
            if (size == 0) return pos;
            pos += size;
        }
    }

    static void Need(byte[] gif, int pos, int count)
    {
        if (pos + count > gif.Length) throw new InvalidDataException("truncated GIF");
    }
}
