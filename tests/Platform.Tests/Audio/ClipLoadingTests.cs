/*
 * Checks how audio files and raw samples become clips: 48 kHz interleaved stereo, whatever rate,
 * width or channel count came in. Most tests write a WAV into a temporary folder or take an Ogg
 * fixture, load it, and compare length and per-channel RMS with the signal that went in. Tests of
 * the loader alone call AudioClip.Load with a log of their own. Those about sharing, retrying or
 * reporting go through a mixer's LoadClip, because there the world's own warnings and errors
 * matter. Ogg clips are decoded when Samples is first read, so the order of checks counts in those
 * tests.
 */
using DorvaneTour.Platform;
using DorvaneTour.Testing;

namespace DorvaneTour.Platform.Tests.Audio;

public class ClipLoadingTests
{
    /// <summary>
    /// Measures one channel of interleaved stereo, leaving skipFrames out at both ends so that edge
    /// effects of resampling or coding do not count. Returns 0 when the trimming leaves nothing.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s, int channel, int skipFrames = 0)
    {
        double sum = 0;
        var n = 0;
        // With skipFrames 100 and channel 1 the walk starts at index 201 and stops before the last
        // 200 floats, stepping by 2 to stay in its channel.
        for (var i = skipFrames * 2 + channel; i < s.Length - skipFrames * 2; i += 2) { sum += s[i] * (double)s[i]; n++; }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>
    /// The cases cross rates below, at and above 48 kHz with mono and stereo, and with the sample
    /// widths WavBytes can write; format 3 is 32-bit float.
    /// </summary>
    [Theory]
    [InlineData(48000, 1, 16, 1)]
    [InlineData(48000, 2, 16, 1)]
    [InlineData(44100, 2, 16, 1)]
    [InlineData(22050, 1, 16, 1)]
    [InlineData(16000, 1, 16, 1)]
    [InlineData(96000, 2, 16, 1)]
    [InlineData(22050, 1, 8, 1)]
    [InlineData(44100, 2, 24, 1)]
    [InlineData(44100, 1, 32, 1)]
    [InlineData(32000, 2, 32, 3)]
    public void Wav_of_any_rate_and_layout_keeps_its_length_and_level(int rate, int channels, int bits, int format)
    {
        using var dir = new TempDir();
        var path = dir.File("tone.wav");
        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(440, 0.5, 0.5f, rate, channels), channels, rate, bits, format));
        var log = new CaptureLogSink();
        var l = new Log(); l.AddSink(log);

        var clip = AudioClip.Load(path, l);

        // A well-formed file must load without a single message.
        Assert.Empty(log.Entries);
        Assert.Equal("tone", clip.Name);
        Assert.Equal(0.5, clip.Length, 3);
        // A 0.5-peak sine has an RMS of 0.354 on both channels, whatever the rate it came at.
        var tolerance = bits == 8 ? 0.01 : 0.003;
        // Eight-bit steps are 1/127, about 0.008, apart, which is why that width gets the wider
        // tolerance.
        Assert.Equal(0.5 / Math.Sqrt(2), Rms(clip.Samples, 0, skipFrames: 100), tolerance);
        Assert.Equal(0.5 / Math.Sqrt(2), Rms(clip.Samples, 1, skipFrames: 100), tolerance);
    }

    [Fact]
    public void Resampling_keeps_pitch()
    {
        // A 1 kHz tone at 22.05 kHz must still cross zero 2000 times a second at 48 kHz.
        var clip = AudioClip.FromSamples("t", Signals.Sine(1000, 1.0, 0.5f, 22050), channels: 1, sampleRate: 22050);
        var s = clip.Samples;
        var crossings = 0;
        // Compares each left sample with the one a frame earlier, two floats back. The first and
        // last 200 frames are left out.
        for (var i = 2 * 200; i < s.Length - 2 * 200; i += 2)
            if (s[i - 2] < 0 && s[i] >= 0 || s[i - 2] >= 0 && s[i] < 0) crossings++;
        // The 400 frames are the 200 skipped at each end, so the time matches the pairs compared.
        var seconds = (clip.Frames - 400) / 48000.0;
        // Precision 0 rounds to a whole number. With 48000 frames the stretch lasts 0.9917 s,
        // where 1983 crossings give 1999.7 and pass, while 1984 give 2000.7 and fail.
        Assert.Equal(2000, crossings / seconds, 0);
    }

    [Fact]
    public void Downsampling_removes_what_48k_cannot_hold()
    {
        // 30 kHz at 96 kHz would fold back to 18 kHz if it were only picked every other sample.
        var clip = AudioClip.FromSamples("hi", Signals.Sine(30000, 0.2, 0.5f, 96000), channels: 1, sampleRate: 96000);
        // A folded tone at full strength would read about 0.354 here, far above the limit.
        Assert.True(Rms(clip.Samples, 0, skipFrames: 200) < 0.01);
    }

    [Fact]
    public void Stereo_channels_stay_apart_and_mono_goes_to_both()
    {
        var stereo = new float[2000];
        for (var i = 0; i < 1000; i++) { stereo[2 * i] = 0.5f; stereo[2 * i + 1] = -0.25f; }
        var s = AudioClip.FromSamples("s", stereo);
        // Index 200 is the left sample of frame 100 and 201 its right one.
        Assert.Equal(0.5f, s.Samples[200]);
        Assert.Equal(-0.25f, s.Samples[201]);

        var m = AudioClip.FromSamples("m", new float[] { 0.3f, 0.3f, 0.3f }, channels: 1);
        // Three mono samples become six floats, each doubled. The comparison is exact, so samples
        // given without a rate must arrive unchanged.
        Assert.Equal(new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f }, m.Samples.ToArray());
    }

    /// <summary>
    /// The mono fixture expects the same peak on both sides because its one channel is copied to
    /// each; the stereo one has a right side at half the left.
    /// </summary>
    [Theory]
    [InlineData("tone-440hz-22050-mono.ogg", 1.0, 0.5, 0.5)]
    [InlineData("tone-440hz-44100-stereo.ogg", 0.5, 0.5, 0.25)]
    public void Ogg_vorbis_decodes_to_its_length_and_channel_levels(string file, double seconds, double leftPeak, double rightPeak)
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);

        var clip = AudioClip.Load(Fixtures.Path(file), log);

        Assert.Empty(capture.Entries);
        // Vorbis lengths are compared to two decimals, a hundredth of a second.
        Assert.Equal(seconds, clip.Length, 2);
        // Lossy coding moves the level a little; the sine's RMS is peak/√2.
        Assert.Equal(leftPeak / Math.Sqrt(2), Rms(clip.Samples, 0, 500), 0.02);
        Assert.Equal(rightPeak / Math.Sqrt(2), Rms(clip.Samples, 1, 500), 0.02);
    }

    /// <summary>
    /// Each row holds a file name, its content and the reason expected in the error. Null content
    /// means the file is never written, and an empty reason leaves the wording after the colon
    /// unchecked.
    /// </summary>
    public static TheoryData<string, byte[]?, string> BadFiles => new()
    {
        { "missing.ogg", null, "the file does not exist." },
        { "text.wav", "just some words"u8.ToArray(), "it is neither an Ogg Vorbis nor a WAV file." },
        { "nofmt.wav", "RIFF\x04\0\0\0WAVE"u8.ToArray(), "it has no format chunk." },
        { "mp3.wav", WavBytes.Pcm(new float[100], 1, 44100, bits: 16, format: 85), "its encoding (format 85, 16 bits) is not supported; use 16-bit PCM." },
        { "surround.wav", WavBytes.Pcm(new float[600], 6, 48000), "it has 6 channels; only mono and stereo are played." },
        { "broken.ogg", "OggS and then nothing a decoder can use"u8.ToArray(), "" },
    };

    /// <summary>
    /// Loads through the mixer so that the error lands in the world's log, where the rig can count
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_unreadable_file_is_an_error_naming_it_and_a_silent_clip(string name, byte[]? content, string reason)
    {
        using var dir = new TempDir();
        var path = dir.File(name);
        if (content is not null) File.WriteAllBytes(path, content);
        var rig = new AudioRig();

        var clip = rig.Mixer.LoadClip(path);

        var error = Assert.Single(rig.Test.Errors);
        // StartsWith lets the message go on after the reason, and with an empty reason it checks
        // only the part naming the file.
        Assert.StartsWith($"Audio clip '{path}' could not be loaded: {reason}", error);
        Assert.Equal(0, clip.Length);
        // The silent clip still carries the file's name without its extension, like a clip that
        // loaded.
        Assert.Equal(Path.GetFileNameWithoutExtension(name), clip.Name);

        // The stand-in plays as silence and the source reports nothing playing.
        var src = rig.Source(clip);
        src.Play();
        rig.Run(0.2);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, rig.Capture.Peak());
        // Still one error after playing: the silent clip must not report the failure again.
        Assert.Single(rig.Test.Errors);
    }

    [Fact]
    public void Wav_chunks_are_walked_with_padding_and_unknown_chunks_skipped()
    {
        using var dir = new TempDir();
        var tone = Signals.Sine(440, 0.25, 0.5f, 48000, 2);
        var path = dir.File("odd.wav");
        // Puts a 3-byte LIST chunk with its pad byte before the format, and a 10-byte unknown
        // chunk before the data. A reader that forgot the pad byte would look for the format chunk
        // one byte too early.
        File.WriteAllBytes(path, WavBytes.Pcm(tone, 2, 48000, oddChunk: true, extraChunkBeforeData: new byte[10]));
        var log = new Log();

        var clip = AudioClip.Load(path, log);

        // The tone is already 48 kHz stereo, so the clip must hold exactly as many floats.
        Assert.Equal(tone.Length, clip.Samples.Length);
        // Rounding to 16 bits moves a sample by about 0.000015 at most, well within three
        // decimals.
        Assert.Equal(tone[1000], clip.Samples[1000], 3);
    }

    [Theory]
    [InlineData(0xFFFFFFFFu)]   // a streaming writer that never came back to fill in the size
    [InlineData(0u)]
    public void A_data_size_field_left_unfinished_is_read_as_far_as_the_file_goes(uint sizeField)
    {
        using var dir = new TempDir();
        var path = dir.File("s.wav");
        // The file really holds 4800 mono frames, or 9600 bytes. A claimed size of 0 must not give
        // an empty clip, nor the largest one a read past the end.
        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(440, 0.1, 0.5f, 48000), 1, 48000, dataSizeField: sizeField));

        var clip = AudioClip.Load(path, new Log());

        Assert.Equal(0.1, clip.Length, 3);
    }

    [Fact]
    public void Extensible_format_is_read_by_its_sub_format()
    {
        using var dir = new TempDir();
        var path = dir.File("ext.wav");
        // The header's main format tag is 0xFFFE, so the loader learns that this is PCM only from
        // the sub-format that follows.
        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(440, 0.1, 0.5f, 44100, 2), 2, 44100, extensible: true));
        Assert.Equal(0.1, AudioClip.Load(path, new Log()).Length, 3);
    }

    [Fact]
    public void Clips_from_the_same_file_share_their_samples()
    {
        using var dir = new TempDir();
        var path = dir.File("a.wav");
        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(440, 0.1, 0.5f, 48000), 1, 48000));
        var rig = new AudioRig();

        var a = rig.Mixer.LoadClip(path);
        // Path.Combine keeps the "." segment, so the two path strings differ although they name
        // one file.
        var b = rig.Mixer.LoadClip(Path.Combine(dir.PathName, ".", "a.wav"));

        Assert.Same(a, b);
    }

    [Fact]
    public void A_failed_load_is_not_kept_so_a_file_that_appears_later_loads()
    {
        using var dir = new TempDir();
        var path = dir.File("late.wav");
        var rig = new AudioRig();
        // The first load finds no file and gives the silent clip, which the same mixer must not
        // hand out again below.
        Assert.Equal(0, rig.Mixer.LoadClip(path).Length);

        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(440, 0.1, 0.5f, 48000), 1, 48000));
        Assert.Equal(0.1, rig.Mixer.LoadClip(path).Length, 3);
    }

    [Theory]
    [InlineData("tone-440hz-22050-mono.ogg")]
    [InlineData("tone-440hz-44100-stereo.ogg")]
    public void An_ogg_clip_knows_its_length_before_decoding_and_decodes_to_exactly_that(string file)
    {
        var clip = AudioClip.Load(Fixtures.Path(file), new Log());
        // Has to come before Samples is read, since that read decodes the clip.
        Assert.False(clip.IsDecoded);
        var frames = clip.Frames;

        var samples = clip.Samples;

        Assert.True(clip.IsDecoded);
        // The length announced before decoding must match the decoded floats exactly, two per
        // frame.
        Assert.Equal(frames * AudioMixer.Channels, samples.Length);
        Assert.Equal(frames, clip.Frames);
    }

    [Fact]
    public void A_clip_decoded_ahead_matches_one_decoded_when_played()
    {
        var eager = AudioClip.Load(Fixtures.Path("tone-440hz-22050-mono.ogg"), new Log());
        // Nothing waits for the pool here: reading Samples below must give the complete sound
        // whether or not the background work has finished.
        eager.DecodeInBackground();
        var lazy = AudioClip.Load(Fixtures.Path("tone-440hz-22050-mono.ogg"), new Log());
        Assert.Equal(lazy.Samples.ToArray(), eager.Samples.ToArray());
    }

    [Fact]
    public void Worlds_share_a_file_s_clip_until_the_file_changes()
    {
        using var dir = new TempDir();
        var path = dir.File("shared.wav");
        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(440, 0.1, 0.5f, 48000), 1, 48000));
        var a = new AudioRig().Mixer.LoadClip(path);
        // Each rig has its own world and mixer, so the shared clip must be held outside both.
        Assert.Same(a, new AudioRig().Mixer.LoadClip(path));

        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(440, 0.2, 0.5f, 48000), 1, 48000));
        // The write time is moved five seconds ahead so that it differs from the first one even
        // where the file system's clock is coarse.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        var changed = new AudioRig().Mixer.LoadClip(path);
        Assert.NotSame(a, changed);
        Assert.Equal(0.2, changed.Length, 3);
    }

    /// <summary>
    /// A null message means the intact file, which must load silently; the other rows name the text
    /// expected in both the log and the clip's Damage.
    /// </summary>
    [Theory]
    [InlineData("intact", null)]
    [InlineData("cut", "is cut short")]
    [InlineData("flipped", "1 of its 4 pages fail their checksum")]
    [InlineData("flipped early", "no sound could be decoded")]
    public void A_damaged_ogg_plays_what_it_can_and_says_what_is_wrong_once(string damage, string? message)
    {
        using var dir = new TempDir();
        var bytes = File.ReadAllBytes(Fixtures.Path("tone-440hz-44100-mono-4s.ogg"));
        // Keeps the first nine tenths of the bytes, so the stream stops before its end.
        if (damage == "cut") bytes = bytes[..(bytes.Length * 9 / 10)];
        if (damage == "flipped") bytes[8000] ^= 0x10;                 // inside the second of the two sound pages
        if (damage == "flipped early") bytes[4000] ^= 0x10;           // the first: nothing after it is found
        var path = dir.File(damage + ".ogg");
        File.WriteAllBytes(path, bytes);
        var log = new CaptureLogSink();
        var l = new Log(); l.AddSink(log);

        var clip = AudioClip.Load(path, l);
        var samples = clip.Samples.ToArray();   // decoded too: that says nothing more

        // Frames and samples must agree even for a damaged file, including one from which nothing
        // was decoded.
        Assert.Equal(clip.Frames * 2, samples.Length);
        if (damage != "flipped early") Assert.True(clip.Length > 1.0, $"{clip.Length} s");
        if (message is null)
        {
            Assert.Empty(log.Entries);
            Assert.Null(clip.Damage);
            return;
        }
        var warning = Assert.Single(log.Entries);
        Assert.Contains(message, clip.Damage);   // so that no other check says it again
        // It is an error when no sound is left and a warning when part of the clip still plays.
        Assert.Equal(damage == "flipped early" ? LogLevel.Error : LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.Contains(message, warning.Message);
    }

    // The clip is shared, its damage found once; but a world that loads it after another (a scene built ahead in
    // a world of its own) must still hear what is wrong with it, and only once however often it loads it.
    [Fact]
    public void A_shared_damaged_clip_is_named_once_in_every_world_that_loads_it()
    {
        using var dir = new TempDir();
        var bytes = File.ReadAllBytes(Fixtures.Path("tone-440hz-44100-mono-4s.ogg"));
        var path = dir.File("cut.ogg");
        File.WriteAllBytes(path, bytes[..(bytes.Length * 9 / 10)]);
        var first = new AudioRig();
        var second = new AudioRig();

        var a = first.Mixer.LoadClip(path);
        // Loading twice in each world lets the check below catch a warning that is repeated as
        // well as one that is missing.
        first.Mixer.LoadClip(path);
        var b = second.Mixer.LoadClip(path);
        second.Mixer.LoadClip(path);

        // Both worlds hold the same object, so the second warning cannot come from a fresh load of
        // the file.
        Assert.Same(a, b);
        foreach (var w in new[] { first.Test, second.Test })
            Assert.Contains("is cut short", Assert.Single(w.Warnings));
    }
}
