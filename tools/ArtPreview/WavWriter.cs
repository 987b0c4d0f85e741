/*
 * Builds the whole WAV file in one byte array, a 44-byte header followed by the samples, and
 * writes it in one go. The header fields sit at fixed offsets and are little-endian, as the format
 * requires, so the sizes must agree with the sample count.
 */
using System.Buffers.Binary;
using System.Text;
using Vantor.Engine.Audio;

namespace Vantor.ArtPreview;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file.</summary>
internal static class WavWriter
{
    public static void Write(AudioClip clip, string path)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // Counts the bytes after this field: 100 samples give 200 data bytes, 236 here and a file
        // of 244.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping before the cast keeps loud samples from wrapping round: 1.5 becomes 32767,
            // and -1 becomes -32767.
            short value = (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32767, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], value);
        }
        File.WriteAllBytes(path, bytes);
    }
}
