/*
 * Turns float samples into a RIFF file on disk and back. Write puts down a fixed 44-byte header
 * and then the samples, converted through a small byte buffer. Read loads the whole file and walks
 * its chunks, taking the format from one and the samples from a later one, so files with extra
 * chunks can be read too. Neither method keeps state between calls.
 */
namespace Curbside.Platform.Audio;

/// <summary>16-bit PCM WAV files: writing a stereo mix, reading one back (for the spectrogram and the tests).</summary>
public static class WavFile
{
    /// <summary>Writes interleaved stereo samples (-1..1, clamped) as 16-bit PCM.</summary>
    public static void Write(string path, ReadOnlySpan<float> stereo, int sampleRate)
    {
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(fs);
        int frames = stereo.Length / 2;
        int dataBytes = frames * 4;
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 4 bytes of "WAVE", 24 of format chunk and
        // 8 of data header make 36, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)2);
        w.Write(sampleRate);
        w.Write(sampleRate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        var buffer = new byte[8192];
        int n = 0;
        for (int i = 0; i < frames * 2; i++)
        {
            float v = stereo[i];
            // NaN passes through a clamp, so non-finite samples become silence first. A sample of
            // 1 is stored as 32767 and reads back as 32767 / 32768, just under 1.
            short s = (short)Math.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, -1f, 1f) * 32767f);
            buffer[n++] = (byte)s;
            buffer[n++] = (byte)(s >> 8);
            if (n == buffer.Length) { w.Write(buffer, 0, n); n = 0; }
        }
        w.Write(buffer, 0, n);
    }

    /// <summary>Reads a 16-bit PCM WAV file: its rate, its channel count and its samples (interleaved, -1..1).</summary>
    public static (int SampleRate, int Channels, float[] Samples) Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) == false || bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8) == false)
            throw new InvalidDataException($"{path} is not a WAV file");
        int rate = 0, channels = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            int body = at + 8;
            // A size that is negative or runs past the end is cut to the bytes left, so a
            // truncated file still yields its samples.
            if (size < 0 || body + size > bytes.Length) size = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                if (BitConverter.ToInt16(bytes, body) != 1) throw new InvalidDataException($"{path} is not PCM");
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk must come before the data; otherwise bits is still 0 here and
                // the file is refused.
                if (bits != 16 || channels < 1) throw new InvalidDataException($"{path}: only 16-bit PCM is read");
                var samples = new float[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, body + 2 * i) / 32768f;
                return (rate, channels, samples);
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: a body of 5
            // bytes advances by 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }
}
