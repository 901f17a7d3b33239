namespace DorvaneTour.Scenes.Tests.Narration;

public sealed class NarrationSidecarTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sidecars-" + Guid.NewGuid().ToString("N"));

    public NarrationSidecarTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, 12.0, "is missing")]
    [InlineData("step\tstart\tend\n0\t0.000\t1.000\n1\t1.000\t12.000\n", 12.2, null)]
    [InlineData("step\tstart\tend\n0\t0.000\t1.000\n1\t1.000\t12.000\n", 4.8, "it lasts 4.8 s but its sidecar")]   // a clip cut short
    [InlineData("step\tstart\tend\n", 12.0, "has no steps")]
    [InlineData("step\tstart\tend\n0\t0.000\tsoon\n", 12.0, "is unreadable")]
    public void A_missing_or_disagreeing_sidecar_is_named(string? sidecar, double clipSeconds, string? problem)
    {
        var clip = Path.Combine(_dir, "scene9-TheSequence.ogg");
        if (sidecar is not null) File.WriteAllText(Path.ChangeExtension(clip, ".tsv"), sidecar);

        var found = NarrationSidecars.Problem(clip, clipSeconds);

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
