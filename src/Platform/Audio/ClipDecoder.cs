using System.Buffers.Binary;
using NVorbis;

namespace DorvaneTour.Platform;

/// <summary>Turns Ogg Vorbis and WAV files into the mixer's 48 kHz stereo float samples.</summary>
internal static class ClipDecoder
{
    // Longer than any sound the tour needs; keeps a corrupt header from asking for gigabytes.
    private const double MaxSeconds = 30 * 60;

    /// <summary>
    /// Walks the Ogg pages: a page whose checksum fails is skipped by the reader (its sound is lost), and a
    /// stream that stops without a whole end page was cut short. Empty when the stream is sound.
    /// </summary>
    internal static string OggDamage(byte[] file)
    {
        int pages = 0, bad = 0, pos = 0;
        var ended = false;
        while (pos + 27 <= file.Length)
        {
            if (file[pos] != 'O' || file[pos + 1] != 'g' || file[pos + 2] != 'g' || file[pos + 3] != 'S')
            {
                pos++; // lost sync: look for the next page
                continue;
            }
            var segments = file[pos + 26];
            var body = 0;
            if (pos + 27 + segments > file.Length) break;
            for (var k = 0; k < segments; k++) body += file[pos + 27 + k];
            var length = 27 + segments + body;
            if (pos + length > file.Length) break;
            pages++;
            var stored = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pos + 22));
            if (OggCrc(file.AsSpan(pos, length)) != stored) bad++;
            else if ((file[pos + 5] & 0x04) != 0) ended = true;
            pos += length;
        }
        if (bad > 0) return $"the stream is damaged: {bad} of its {pages} pages fail their checksum and their sound is lost.";
        if (!ended) return "the file is cut short (its stream has no whole end page); only what is there plays.";
        return "";
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }

    // The Ogg checksum: CRC-32 of the page with its checksum field read as zero.
    private static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(crc >> 24) ^ b];
        }
        return crc;
    }

    /// <summary>What a file holds: decoded samples now (WAV), or an Ogg Vorbis stream whose length is known and whose samples can wait.</summary>
    internal readonly record struct Opened(float[]? Samples, byte[]? Ogg, int MixerFrames);

    /// <summary>
    /// Reads a file and checks it: a WAV is decoded at once (it is already samples), an Ogg Vorbis stream only
    /// has its headers read, so its decoding (the costly part, with the resampling) can happen when first needed.
    /// True with a <paramref name="problem"/> when the file plays but is damaged.
    /// </summary>
    public static bool TryOpen(string path, out Opened opened, out string problem)
    {
        opened = default;
        try
        {
            if (string.IsNullOrWhiteSpace(path)) { problem = "no file name was given."; return false; }
            if (!File.Exists(path)) { problem = "the file does not exist."; return false; }
            var file = File.ReadAllBytes(path);
            if (file.Length >= 4 && file[0] == 'O' && file[1] == 'g' && file[2] == 'g' && file[3] == 'S')
            {
                if (!TryReadOggHeader(file, out var frames, out problem)) return false;
                // A stream cut short still opens and plays up to the cut; say so rather than play it quietly.
                problem = OggDamage(file);
                if (frames > 0) { opened = new Opened(null, file, frames); return true; }
                // No length in the stream: decode now to learn it.
                var cut = problem;
                if (!TryDecodeOgg(file, -1, out var decoded, out problem)) return false;
                if (decoded.Length == 0) { problem = "the Ogg Vorbis data is damaged: no sound could be decoded from it."; return false; }
                opened = new Opened(decoded, null, decoded.Length / AudioMixer.Channels);
                problem = cut.Length > 0 ? cut : problem;
                return true;
            }
            if (file.Length >= 12 && IsTag(file, 0, "RIFF") && IsTag(file, 8, "WAVE"))
            {
                if (!TryDecodeWav(file, out var wav, out problem)) return false;
                opened = new Opened(wav, null, wav.Length / AudioMixer.Channels);
                return true;
            }
            problem = "it is neither an Ogg Vorbis nor a WAV file.";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    private static bool TryReadOggHeader(byte[] file, out int mixerFrames, out string problem)
    {
        mixerFrames = 0;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels is not (1 or 2)) { problem = $"it has {channels} channels; only mono and stereo are played."; return false; }
            if (rate <= 0) { problem = "its sample rate is not valid."; return false; }
            var total = reader.TotalSamples;
            if (total > MaxSeconds * rate) { problem = "it is longer than 30 minutes."; return false; }
            mixerFrames = total > 0 ? Resampler.OutputFrames((int)total, rate) : 0;
            problem = "";
            return true;
        }
        catch (Exception e) // NVorbis reports damaged streams with assorted exception types
        {
            problem = $"the Ogg Vorbis data is damaged ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Decodes a whole Ogg Vorbis stream to the mixer's format. With <paramref name="mixerFrames"/> ≥ 0 the result
    /// has exactly that many frames (its header's length), so a clip's length never changes once it is known.
    /// </summary>
    internal static bool TryDecodeOgg(byte[] file, int mixerFrames, out float[] samples, out string problem)
    {
        if (mixerFrames >= 0)
        {
            samples = new float[mixerFrames * AudioMixer.Channels];
            return TryDecodeOggInto(file, samples, out problem);
        }
        samples = Array.Empty<float>();
        if (!TryReadPcm(file, null, out var pcm, out var channels, out var rate, out problem)) return false;
        samples = Resampler.ToMixerFormat(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pcm), channels, rate);
        return true;
    }

    /// <summary>
    /// Decodes into <paramref name="target"/> (the mixer's format, the header's length) in order from its start,
    /// so a reader following behind (the mixer, while this runs on another thread) only ever sees finished samples.
    /// </summary>
    internal static bool TryDecodeOggInto(byte[] file, float[] target, out string problem)
    {
        if (!TryReadPcm(file, target, out var pcm, out var channels, out var rate, out problem)) return false;
        if (pcm is not null) Resampler.Convert(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pcm), channels, rate, target);
        return true;
    }

    /// <summary>
    /// Reads the stream's samples. At the mixer's rate they go straight into <paramref name="direct"/> (when given)
    /// as they are read, and no list is returned; otherwise they are gathered for resampling.
    /// </summary>
    private static bool TryReadPcm(byte[] file, float[]? direct, out List<float>? pcm, out int channels, out int rate, out string problem)
    {
        pcm = null;
        channels = rate = 0;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            channels = reader.Channels;
            rate = reader.SampleRate;
            if (channels is not (1 or 2)) { problem = $"it has {channels} channels; only mono and stereo are played."; return false; }
            if (rate <= 0) { problem = "its sample rate is not valid."; return false; }
            var chunk = new float[4096 * channels];
            int n;
            if (direct is not null && rate == AudioMixer.SampleRate)
            {
                var at = 0; // frames written
                while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
                {
                    var frames = n / channels;
                    var room = direct.Length / AudioMixer.Channels - at;
                    if (frames > room) frames = room;
                    Resampler.Convert(chunk.AsSpan(0, frames * channels), channels, rate, direct.AsSpan(at * AudioMixer.Channels));
                    at += frames;
                    if (room == frames) break;
                }
                problem = "";
                return true;
            }
            var expected = reader.TotalSamples;
            pcm = new List<float>(expected > 0 && expected < MaxSeconds * rate ? (int)expected * channels : rate * channels);
            while ((n = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                pcm.AddRange(chunk.AsSpan(0, n));
                if (pcm.Count > MaxSeconds * rate * channels) { problem = "it is longer than 30 minutes."; return false; }
            }
            problem = "";
            return true;
        }
        catch (Exception e) // NVorbis reports damaged streams with assorted exception types
        {
            problem = $"the Ogg Vorbis data is damaged ({e.GetType().Name}: {e.Message})";
            return false;
        }
    }

    /// <summary>Walks the RIFF chunks; accepts PCM 8/16/24/32-bit and 32-bit float, plain or extensible.</summary>
    internal static bool TryDecodeWav(ReadOnlySpan<byte> file, out float[] samples, out string problem)
    {
        samples = Array.Empty<float>();
        if (file.Length < 12 || !IsTag(file, 0, "RIFF") || !IsTag(file, 8, "WAVE")) { problem = "it is not a RIFF WAVE file."; return false; }
        int format = 0, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        bool haveFormat = false;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            var body = pos + 8;
            var available = file.Length - body;
            // Writers that stream may leave the size too large: take what is there.
            var length = size > (uint)available ? available : (int)size;
            if (IsTag(file, pos, "fmt "))
            {
                if (length < 16) { problem = "its format chunk is too short."; return false; }
                var f = file.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (IsTag(file, pos, "data"))
            {
                if (!haveFormat) { problem = "its data comes before any format chunk."; return false; }
                if (size == 0) length = available;   // the other sign of an unfinished streaming write
                return TryConvertPcm(file.Slice(body, length), format, channels, rate, blockAlign, bits, out samples, out problem);
            }
            var next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }
        problem = haveFormat ? "it has no data chunk." : "it has no format chunk.";
        return false;
    }

    private static bool TryConvertPcm(ReadOnlySpan<byte> data, int format, int channels, int rate, int blockAlign, int bits,
        out float[] samples, out string problem)
    {
        samples = Array.Empty<float>();
        if (channels is not (1 or 2)) { problem = $"it has {channels} channels; only mono and stereo are played."; return false; }
        if (rate <= 0 || rate > 768000) { problem = $"its sample rate {rate} is not valid."; return false; }
        var isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
        {
            problem = $"its encoding (format {format}, {bits} bits) is not supported; use 16-bit PCM.";
            return false;
        }
        var bytesPer = bits / 8;
        if (blockAlign < bytesPer * channels) { problem = "its block alignment does not fit its sample size."; return false; }
        var frames = data.Length / blockAlign;
        if (frames > MaxSeconds * rate) { problem = "it is longer than 30 minutes."; return false; }
        var pcm = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            var frame = data.Slice(i * blockAlign, blockAlign);
            for (var c = 0; c < channels; c++)
            {
                var s = frame.Slice(c * bytesPer, bytesPer);
                pcm[i * channels + c] = bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ when isFloat => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
        }
        samples = Resampler.ToMixerFormat(pcm, channels, rate);
        problem = "";
        return true;
    }

    private static float Sanitise(float v) => float.IsFinite(v) ? v : 0f;

    private static bool IsTag(ReadOnlySpan<byte> b, int at, string tag) =>
        b.Length >= at + 4 && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
