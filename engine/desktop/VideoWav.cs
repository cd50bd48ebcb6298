/*
 * Builds a 44-byte header in front of decoded samples and works out playing time from the finished
 * array's length, both from the same rate and channel constants that ReadSound passes to ffmpeg.
 */
using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>A WAV file around 16-bit PCM samples, as the audio backend reads clips.</summary>
internal static class VideoWav
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    private const int HeaderBytes = 44;

    public static byte[] Wrap(ReadOnlySpan<byte> pcm)
    {
        // A trailing partial frame is cut: a frame is 4 bytes, so 10 bytes of input keep 8.
        int data = pcm.Length - (pcm.Length % (Channels * 2));
        var bytes = new byte[HeaderBytes + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the file's first 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        pcm[..data].CopyTo(s[HeaderBytes..]);
        return bytes;
    }

    /// <summary>
    /// An array of 176444 bytes gives 1 second: 176400 bytes of samples after the header.
    /// </summary>
    public static float Seconds(int wavBytes) => (wavBytes - HeaderBytes) / (float)(SampleRate * Channels * 2);
}
