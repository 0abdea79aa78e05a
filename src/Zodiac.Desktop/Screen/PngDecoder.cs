/*
 * Turns PNG bytes into one RGBA array, top row first, four bytes a pixel, with no padding between
 * rows. TryDecode checks the signature, walks the chunks, takes the size from the header and
 * gathers the compressed pieces in memory. Unfilter then inflates them and rebuilds each row from
 * the bytes already restored to its left and in the row above, so rows must be decoded in order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Zodiac.Desktop.Screen;

/// <summary>Decodes the kind of PNG the app's pictures are (8-bit RGBA, not interlaced, as
/// tools/art/render.sh writes them) straight into one RGBA buffer, inflating with the platform's
/// zlib one row at a time. Any other kind of PNG, or a damaged one, yields null, and the general
/// decoder takes it.</summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The size is set once the header is read, so a null result can come with a non-zero width and
    /// height; only the returned array tells success.
    /// </summary>
    public static byte[]? TryDecode(byte[] png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature))
        {
            return null;
        }

        using var compressed = new MemoryStream();
        var pos = 8;
        var sawHeader = false;
        while (pos + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = png.AsSpan(pos + 4, 4);
            // Besides its data a chunk takes 12 bytes: length, type and checksum. A length of 2^31
            // or more reads as negative, and 12L makes the sum a long, so a huge length cannot
            // wrap past the check.
            if (length < 0 || pos + 12L + length > png.Length)
            {
                return null;
            }

            var data = png.AsSpan(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13)
                {
                    return null;
                }

                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // bit depth 8, colour type 6 (RGBA), deflate, adaptive filters, no interlace
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26
                    || data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                {
                    return null;
                }

                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The pixels are one zlib stream that may be cut at any byte between chunks, so
                // the pieces are joined before inflating.
                compressed.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            pos += 12 + length;
        }

        if (!sawHeader)
        {
            return null;
        }

        try
        {
            compressed.Position = 0;
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            return Unfilter(z, width, height);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            return null;
        }
    }

    // Runs once per picture over millions of bytes: compiled optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte[]? Unfilter(Stream z, int width, int height)
    {
        const int bpp = 4;
        var stride = width * bpp;
        // The header check allows at most 2^26 pixels, so this product is at most 2^28 and fits an
        // int.
        var pixels = new byte[stride * height];
        Span<byte> filter = stackalloc byte[1];
        for (var y = 0; y < height; y++)
        {
            z.ReadExactly(filter);
            var row = pixels.AsSpan(y * stride, stride);
            z.ReadExactly(row);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            switch (filter[0])
            {
                case 0:
                    break;
                case 1:
                    for (var i = bpp; i < stride; i++)
                    {
                        row[i] += row[i - bpp];
                    }

                    break;
                case 2:
                    // The first row has zeros above it and stays as read; the empty span is then
                    // not indexed.
                    for (var i = 0; y > 0 && i < stride; i++)
                    {
                        row[i] += up[i];
                    }

                    break;
                case 3:
                    for (var i = 0; i < stride; i++)
                    {
                        var left = i >= bpp ? row[i - bpp] : 0;
                        var above = y > 0 ? up[i] : 0;
                        // The sum is halved as an int, before the cast: 200 and 101 give 150. Only
                        // the addition to the row wraps at 256.
                        row[i] += (byte)((left + above) >> 1);
                    }

                    break;
                case 4:
                    for (var i = 0; i < stride; i++)
                    {
                        int a = i >= bpp ? row[i - bpp] : 0, b = y > 0 ? up[i] : 0, c = i >= bpp && y > 0 ? up[i - bpp] : 0;
                        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                        // Adds whichever neighbour is nearest to a + b - c, ties going to left,
                        // then above. With a = 10, b = 20, c = 10, p is 20 and the distances are
                        // 10, 0 and 10, so b is added.
                        row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                    }

                    break;
                default:
                    return null;
            }
        }

        return pixels;
    }
}
