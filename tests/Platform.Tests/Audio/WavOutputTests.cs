/*
 * Checks WAV output from the mixer down to the bytes on disk, and WAV input on the way back into
 * the mix. AudioRig supplies a mixer whose own capture is the reference for length and level, and
 * the files live in a TempDir disposed with each test. The remaining tests cover the float to
 * 16-bit conversion and the two ways a file can fail: on creation and during writing.
 */
using System.Buffers.Binary;
using DorvaneTour.Platform;

namespace DorvaneTour.Platform.Tests.Audio;

public class WavOutputTests
{
    [Fact]
    public void The_mix_written_to_a_wav_file_loads_back_with_its_length_and_level()
    {
        using var dir = new TempDir();
        var path = dir.File("out/mix.wav");
        var rig = new AudioRig();
        using (var wav = new WavFileOutput(path))
        {
            rig.Mixer.AddOutput(wav);
            // The clip lasts two seconds, so it is still sounding when the 60 frames, one second
            // of audio, have been mixed.
            rig.Source(Signals.SineClip(440, 2.0, 0.5f), playOnStart: true);
            rig.Test.Frames(60);
            rig.Mixer.RemoveOutput(wav);
            Assert.Equal(1.0, wav.Seconds, 6);
        }

        // The file is read after the using block, once Dispose has finished it. Offsets 4, 24, 34
        // and 40 are the RIFF size, sample rate, bits per sample and data size; one second is
        // 48000 frames of 4 bytes after a 44-byte header.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 48000 * 4, bytes.Length);
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(48000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal((ushort)16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal((uint)(48000 * 4), BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));

        var back = AudioClip.Load(path, new Log());
        Assert.Equal(1.0, back.Length, 6);
        var capture = new AudioCapture();
        capture.Write(back.Samples);
        Assert.Equal(rig.Capture.Rms(), capture.Rms(), 2e-4);   // 16-bit steps
    }

    [Fact]
    public void A_wav_at_22050_mono_plays_in_the_mix_at_its_length_and_level()
    {
        using var dir = new TempDir();
        var path = dir.File("voice.wav");
        File.WriteAllBytes(path, WavBytes.Pcm(Signals.Sine(300, 1.5, 0.5f, 22050), 1, 22050));
        var rig = new AudioRig();
        var clip = rig.Mixer.LoadClip(path);
        Assert.Equal(1.5, clip.Length, 4);

        var src = rig.Source(clip);
        var start = rig.Mark;
        src.Play();
        Assert.True(rig.Test.RunUntil(() => !src.IsPlaying, 3));

        // Mark was taken before Play, so this counts frames from there to the last audible one.
        // Samples under 0.01 don't count, hence the slack of 100 frames below the full length and
        // none above.
        var heard = rig.Capture.LastAbove(0.01f) - start + 1;
        Assert.InRange(heard, AudioRig.Frames(1.5) - 100, AudioRig.Frames(1.5));
        // A sine of peak 0.5 has an RMS of 0.5 / √2, about 0.354. The window begins 1000 frames in
        // and lasts one second, which keeps it clear of both ends of the clip.
        Assert.Equal(0.5 / Math.Sqrt(2), rig.Capture.Rms(start + 1000, AudioRig.Frames(1.0)), 3);
    }

    [Fact]
    public void The_header_is_kept_true_while_writing_so_an_unclosed_file_still_plays()
    {
        using var dir = new TempDir();
        var path = dir.File("live.wav");
        var wav = new WavFileOutput(path);
        var buffer = new float[AudioMixer.BufferFrames * 2];
        for (var i = 0; i < 100; i++) wav.Write(buffer);   // a little over a second
        // The writer still has the file open, so the reader must share write access. The header is
        // checked before Dispose, which shows that the sizes don't wait for closing.
        using (var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var header = new byte[44];
            read.ReadExactly(header);
            Assert.True(BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(40)) >= 48000 * 4);
        }
        wav.Dispose();
    }

    /// <summary>
    /// Full scale is 32767 on both sides, so -1 gives -32767 and not -32768. For 0.5 the product is
    /// 16383.5, which must round to 16384 instead of being truncated, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(1f, 32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void The_sink_hard_clips_to_full_scale(float sample, short pcm)
    {
        Assert.Equal(pcm, Pcm16.FromFloat(sample));
    }

    [Fact]
    public void A_file_that_cannot_be_created_is_an_error_not_an_exception()
    {
        using var dir = new TempDir();
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        // A plain file takes the place of the parent folder, so the output path can't be created.
        File.WriteAllText(dir.File("blocker"), "a file where a folder should be");

        var wav = WavFileOutput.TryCreate(dir.File("blocker/out.wav"), log);

        Assert.Null(wav);
        Assert.StartsWith($"Audio output file '{dir.File("blocker/out.wav")}' could not be created", Assert.Single(capture.Entries).Message);
    }

    [Fact]
    public void A_full_disk_ends_the_file_with_one_error_and_no_exception()
    {
        var log = new Log();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        // On Linux this device opens normally but fails writes with "no space left", so TryCreate
        // succeeds and the error comes later.
        var wav = WavFileOutput.TryCreate("/dev/full", log)!;
        var second = new float[AudioMixer.SampleRate * AudioMixer.Channels];

        // Writing, flushing and disposing all continue after the failure; the single log entry
        // below proves that they don't report it again.
        for (var i = 0; i < 3; i++) wav.Write(second);
        wav.Flush();
        wav.Dispose();

        Assert.NotNull(wav.Failure);
        var error = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("'/dev/full' could not be written", error.Message);
    }
}
