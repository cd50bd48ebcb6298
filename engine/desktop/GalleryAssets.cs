/*
 * Makes the gallery's test picture, its sound and its ball colours by calculation. Picture fills
 * an RGBA buffer pixel by pixel, and Blip writes a complete WAV file, header first, into a byte
 * array. BallColor turns a ball's exponent into a hue and leaves the conversion to RGB to FromHue.
 * Nothing is cached, so each call to Picture or Blip makes a new asset.
 */
using System.Buffers.Binary;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>Pictures and sounds the gallery makes in code, so it needs no content files.</summary>
internal static class GalleryAssets
{
    /// <summary>A 64×64 picture: a soft disc over a diagonal colour ramp, with a transparent border.</summary>
    public static ImageAsset Picture()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Rows follow one another with four bytes per pixel, in the order red, green,
                // blue, alpha.
                int i = (y * size + x) * 4;
                // 31.5 is the middle of the indices 0 to 63, so both offsets run from -1 to 1. The
                // disc's limit of 0.36 is 0.6 squared, a radius of about 19 pixels.
                float dx = (x - 31.5f) / 31.5f, dy = (y - 31.5f) / 31.5f;
                bool border = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                bool disc = dx * dx + dy * dy < 0.36f;
                // The ramps stay within a byte at this size: red peaks at 60 + 63 × 3 = 249 and
                // green at 80 + 63 × 2 = 206. A larger picture would wrap.
                rgba[i] = (byte)(disc ? 255 : 60 + x * 3);
                rgba[i + 1] = (byte)(disc ? 230 : 80 + y * 2);
                rgba[i + 2] = (byte)(disc ? 120 : 200);
                rgba[i + 3] = border ? (byte)0 : (byte)255;
            }
        }
        return ImageAsset.FromPixels("GalleryPicture", size, size, rgba);
    }

    /// <summary>A short decaying two-tone blip as a 16-bit mono WAV file.</summary>
    public static AudioClip Blip()
    {
        const int rate = 22050;
        const float seconds = 0.12f;
        int samples = (int)(rate * seconds);
        // 44 bytes of header, then two bytes for each 16-bit sample.
        var wav = new byte[44 + samples * 2];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the eight bytes of its own tag and size field.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], wav.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        // Bytes per second: one channel of two-byte samples, so 44,100. The next field is the
        // bytes per sample frame, then the bits per sample; all must change together if the format
        // does.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples * 2);
        for (int n = 0; n < samples; n++)
        {
            float t = n / (float)rate;
            // The pitch steps up after 40% of the length, at 0.048 seconds.
            float tone = t < seconds * 0.4f ? 880f : 1320f;
            float envelope = MathF.Exp(-t * 30f);
            // The envelope is at most 1 and the gain one half, so the value stays within about
            // ±16,383 and fits a short.
            short value = (short)(MathF.Sin(MathF.Tau * tone * t) * envelope * 0.5f * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + n * 2)..], value);
        }
        // The length is read back from the finished bytes; the nominal 0.12 seconds is used only
        // if that yields null.
        return new AudioClip("Blip", wav, "wav", AudioLength.OfWav(wav) ?? seconds);
    }

    /// <summary>A colour per ball number, stepping round the colour wheel.</summary>
    public static Color BallColor(int exponent)
    {
        // Each exponent moves 0.13 of the way round, and the remainder keeps the hue below 1:
        // exponent 8 gives 1.04, which wraps to 0.04.
        float hue = (exponent * 0.13f) % 1f;
        return FromHue(hue, 0.65f, 0.92f);
    }

    /// <summary>
    /// Standard HSV to RGB; h must be in [0, 1). The wheel has six sectors: c is the strongest
    /// channel, x the changing one, and m lifts all three to the wanted brightness. Hue 0.13 is in
    /// sector 0 and gives about (0.92, 0.79, 0.32).
    /// </summary>
    private static Color FromHue(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        var (r, g, b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
