/*
 * Holds one channel of float samples with their rate, and converts them on demand to 16-bit PCM,
 * either wrapped in a WAV header or bare. Both conversions build a new array per call and leave
 * the float samples untouched.
 */
namespace Inkfoil.Engine;

/// <summary>A mono sound held in memory as float samples in -1..1.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public string name { get; }

    /// <summary>Mono samples in -1..1.</summary>
    public float[] Samples { get; }

    public int frequency { get; }

    public int channels => 1;

    public int samples => Samples.Length;

    /// <summary>Seconds.</summary>
    public float length => Samples.Length / (float)frequency;

    /// <summary>Whether the clip was made to repeat seamlessly (music).</summary>
    public bool IsLoop { get; }

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate, bool isLoop = false)
    {
        // Rejected because length divides by the rate; an empty sample array is accepted and gives
        // a length of 0.
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.name = name;
        // The array is kept by reference, so later writes to it by the caller change this clip
        // too.
        Samples = samples;
        frequency = sampleRate;
        IsLoop = isLoop;
    }

    /// <summary>The clip as a 16-bit PCM mono WAV file.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        // Copies exactly four characters, which is why the "fmt " tag needs its trailing space.
        void Ascii(int at, string s) { for (int i = 0; i < 4; i++) bytes[at + i] = (byte)s[i]; }
        Ascii(0, "RIFF");
        // The RIFF size leaves out the tag and this field: 44 - 8 = 36 header bytes plus the data.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Ascii(8, "WAVE");
        Ascii(12, "fmt ");
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        // Bytes per second: at 44100 Hz, two bytes per mono sample give 88200.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Ascii(36, "data");
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < Samples.Length; i++)
        {
            // Clamping first keeps the cast from overflowing; 1 becomes 32767, -1 becomes -32767
            // and 0.5 becomes 16384.
            short v = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * 32767f);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        return bytes;
    }

    /// <summary>The clip as signed 16-bit samples (for backends that take raw PCM).</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        // Same scaling as in ToWav; change both together or the two outputs will differ.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(Samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    public override string ToString() => $"{name} ({length:F2} s)";
}
