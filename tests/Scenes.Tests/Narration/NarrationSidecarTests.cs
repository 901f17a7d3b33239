/*
 * Checks what NarrationSidecars reports when a clip's .tsv sidecar is missing, unreadable or at
 * odds with the clip's length. One test asks Problem directly about a path and a length, and the
 * other runs CheckScene in two worlds that play the same silent WAV. Both work in a temporary
 * folder that the constructor makes and Dispose deletes, once for each test case.
 */
using DorvaneTour.Platform;

namespace DorvaneTour.Scenes.Tests.Narration;

public sealed class NarrationSidecarTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so test runs at the same time do not meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sidecars-" + Guid.NewGuid().ToString("N"));

    public NarrationSidecarTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The second case sets how loose the match may be: a sidecar that ends at 12.000 s is accepted
    /// for a clip of 12.2 s.
    /// </summary>
    [Theory]
    [InlineData(null, 12.0, "is missing")]
    [InlineData("step\tstart\tend\n0\t0.000\t1.000\n1\t1.000\t12.000\n", 12.2, null)]
    [InlineData("step\tstart\tend\n0\t0.000\t1.000\n1\t1.000\t12.000\n", 4.8, "it lasts 4.8 s but its sidecar")]   // a clip cut short
    [InlineData("step\tstart\tend\n", 12.0, "has no steps")]
    [InlineData("step\tstart\tend\n0\t0.000\tsoon\n", 12.0, "is unreadable")]
    public void A_missing_or_disagreeing_sidecar_is_named(string? sidecar, double clipSeconds, string? problem)
    {
        // No clip is written at this path; the length is passed in, so only the sidecar's presence
        // and content matter.
        var clip = Path.Combine(_dir, "scene9-TheSequence.ogg");
        if (sidecar is not null) File.WriteAllText(Path.ChangeExtension(clip, ".tsv"), sidecar);

        var found = NarrationSidecars.Problem(clip, clipSeconds);

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    // A scene built ahead of time in a world of its own checks the same clips first; the tour's world must still
    // be told, once.
    [Fact]
    public void A_missing_sidecar_is_named_once_in_each_world_that_plays_the_clip()
    {
        var clips = Directory.CreateDirectory(Path.Combine(_dir, "narration", "en", "clips")).FullName;
        // Both worlds load this one path, so a record of warnings kept by path across worlds would
        // leave the second world without its own.
        var path = Path.Combine(clips, "scene9-TheSequence.wav");
        File.WriteAllBytes(path, SilentWav(4800));
        var worlds = new[] { new Testing.TestWorld(), new Testing.TestWorld() };
        foreach (var w in worlds)
            w.Create("Voice").AddComponent<AudioSource>(s => s.clip = w.World.Audio.LoadClip(path));

        foreach (var w in worlds)
        {
            // The check runs twice in each world, and Assert.Single below then demands exactly one
            // warning.
            NarrationSidecars.CheckScene(w.World);
            NarrationSidecars.CheckScene(w.World);
        }

        foreach (var w in worlds) Assert.Contains("is missing", Assert.Single(w.Warnings));
    }

    /// <summary>A mono 16-bit WAV of silence at 48 kHz.</summary>
    private static byte[] SilentWav(int frames)
    {
        using var m = new MemoryStream();
        using var b = new BinaryWriter(m);
        // The size field counts the 36 header bytes after it plus two bytes a frame: 4800 frames
        // make 9600 data bytes, so it holds 9636.
        b.Write("RIFF"u8); b.Write(36 + frames * 2); b.Write("WAVE"u8);
        b.Write("fmt "u8); b.Write(16); b.Write((short)1); b.Write((short)1); b.Write(48000); b.Write(96000); b.Write((short)2); b.Write((short)16);
        b.Write("data"u8); b.Write(frames * 2); b.Write(new byte[frames * 2]);
        b.Flush();
        return m.ToArray();
    }
}
