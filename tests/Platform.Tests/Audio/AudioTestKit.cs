/*
 * Builds what the audio tests share: a simulated world whose mix is recorded, signals of known
 * level, WAV files in chosen layouts, and places on disk to load them from. AudioRig attaches its
 * capture to the world's mixer on construction, so a test adds sources, advances time and reads
 * the levels back. Signals makes interleaved float samples that go straight into a clip, or
 * through WavBytes into a file. AudioRig counts in frames, while the sample arrays count in
 * floats, two to a stereo frame.
 */
using System.Buffers.Binary;
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Audio;

/// <summary>A test world whose mix is captured, and clips made of known signals.</summary>
internal sealed class AudioRig
{
    public AudioRig(float step = TestWorld.DefaultStep)
    {
        Test = new TestWorld(step: step);
        // Capture exists already, because property initialisers run before the constructor body.
        Mixer.AddOutput(Capture);
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public AudioMixer Mixer => World.Audio;
    public AudioCapture Capture { get; } = new();

    /// <summary>
    /// Sets playOnStart explicitly, since a source left at its default starts by itself. The
    /// configure callback comes last, so it can override the clip and the flag.
    /// </summary>
    public AudioSource Source(AudioClip? clip = null, bool playOnStart = false, string name = "Speaker", Action<AudioSource>? configure = null)
    {
        var o = Test.Create(name);
        return o.AddComponent<AudioSource>(s =>
        {
            s.clip = clip;
            s.playOnStart = playOnStart;
            configure?.Invoke(s);
        });
    }

    /// <summary>The capture's frame index now: where a sound started this frame will begin.</summary>
    public int Mark => Capture.Frames;

    public void Run(double seconds) => Test.RunFor(seconds);

    /// <summary>
    /// Rounds rather than truncates, so a product just under a whole number keeps its last frame:
    /// 0.25 s gives 12000.
    /// </summary>
    public static int Frames(double seconds) => (int)Math.Round(seconds * AudioMixer.SampleRate);
}

internal static class Signals
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>A constant level on both channels: its RMS is the level itself, which makes gains easy to read.</summary>
    public static AudioClip Level(float level, double seconds, string name = "level")
    {
        var s = new float[AudioRig.Frames(seconds) * 2];
        Array.Fill(s, level);
        return AudioClip.FromSamples(name, s);
    }

    /// <summary>
    /// The phase starts at zero and each channel gets the same value, so one expected level serves
    /// both.
    /// </summary>
    public static float[] Sine(double hz, double seconds, float amplitude, int rate, int channels = 1)
    {
        var frames = (int)Math.Round(seconds * rate);
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var v = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
            for (var c = 0; c < channels; c++) s[i * channels + c] = v;
        }
        return s;
    }

    public static AudioClip SineClip(double hz, double seconds, float amplitude, string name = "sine") =>
        AudioClip.FromSamples(name, Sine(hz, seconds, amplitude, Rate, 2));
}

/// <summary>Builds WAV files byte by byte, so odd layouts can be made on purpose.</summary>
internal static class WavBytes
{
    public static byte[] Pcm(float[] interleaved, int channels, int rate, int bits = 16, int format = 1,
        byte[]? extraChunkBeforeData = null, bool oddChunk = false, uint? dataSizeField = null, bool extensible = false)
    {
        var bytesPer = bits / 8;
        var data = new byte[interleaved.Length * bytesPer];
        for (var i = 0; i < interleaved.Length; i++)
        {
            // Keeps the scaled value inside the integer range of the chosen width.
            var s = Math.Clamp(interleaved[i], -1f, 1f);
            var d = data.AsSpan(i * bytesPer);
            switch (bits)
            {
                // Eight-bit WAV samples are unsigned around 128: -1 becomes 1, 0 becomes 128 and 1
                // becomes 255.
                case 8: d[0] = (byte)Math.Round(s * 127 + 128); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(d, (short)Math.Round(s * 32767)); break;
                case 24:
                    var v24 = (int)Math.Round(s * 8388607);
                    d[0] = (byte)v24; d[1] = (byte)(v24 >> 8); d[2] = (byte)(v24 >> 16); break;
                case 32 when format == 3: BinaryPrimitives.WriteSingleLittleEndian(d, s); break;
                // The factor is a double because 2147483647 as a float rounds up to 2^31, which
                // does not fit an int at full level.
                case 32: BinaryPrimitives.WriteInt32LittleEndian(d, (int)Math.Round(s * 2147483647.0)); break;
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 here and patched once the whole length is known.
        w.Write("RIFF"u8); w.Write(0u); w.Write("WAVE"u8);
        if (oddChunk) { w.Write("LIST"u8); w.Write(3u); w.Write(new byte[] { 1, 2, 3, 0 }); }   // odd size plus its pad byte
        w.Write("fmt "u8);
        // The long form is the 16 basic bytes, a 2-byte extension length and the 22 bytes it
        // announces.
        w.Write(extensible ? 40u : 16u);
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write((uint)rate);
        w.Write((uint)(rate * channels * bytesPer));
        w.Write((ushort)(channels * bytesPer));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(channels == 1 ? 4u : 3u);
            w.Write((ushort)format); w.Write(new byte[14]);   // the rest of the sub-format GUID
        }
        if (extraChunkBeforeData is not null) { w.Write("junk"u8); w.Write((uint)extraChunkBeforeData.Length); w.Write(extraChunkBeforeData); }
        // dataSizeField changes only the size the header claims; the samples are written in full
        // either way.
        w.Write("data"u8); w.Write(dataSizeField ?? (uint)data.Length); w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of its own tag and size field.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}

/// <summary>A folder of its own per test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(PathName);
    public string PathName { get; } = Path.Combine(Path.GetTempPath(), "dorvane-audio-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => Path.Combine(PathName, name);
    /// <summary>
    /// A folder that cannot be deleted, say because a file in it is still open, does not fail the
    /// test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(PathName, recursive: true); } catch (IOException) { } }
}

internal static class Fixtures
{
    /// <summary>A committed fixture beside this source file (found from the build's own path, no copy step needed).</summary>
    public static string Path(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(here)!, "Fixtures", name);
}
