using DorvaneTour.Tour;
using NVorbis;

namespace DorvaneTour.Scenes.Tests.Narration;

/// <summary>One step of a routine placed on the routine's clock, and whether it is spoken.</summary>
internal sealed record TimedStep(int Index, double Start, double Wait, bool Closing, bool Spoken)
{
    // A closing step has no wait; if it speaks, its speech may run to the clip's end.
    public double End => Closing && Spoken ? double.PositiveInfinity : Start + Wait;
}

internal static class NarrationTimeline
{
    /// <summary>The steps of a routine with their start times, and the name of the routine's clip.</summary>
    public static (string Clip, List<TimedStep> Steps) Read(string path, string routine)
    {
        var steps = new List<TimedStep>();
        double t = 0;
        foreach (var step in NarrationText.Load(path)[routine].Steps)
        {
            var words = step.Speech.Length > 0 ? step.Speech : NarrationText.VisibleText(step.Text);
            var wait = (double)(step.Wait ?? 0f);
            steps.Add(new TimedStep(step.Index, t, wait, step.IsClosing, words.Trim().Length > 0));
            t += wait;
        }
        return ($"{Path.GetFileNameWithoutExtension(path)}-{routine}", steps);
    }
}

/// <summary>Finds where speech is in a clip and checks it against the steps.</summary>
internal static class SpeechAlignment
{
    public const double Window = 0.010;
    public const double SpeechDb = -45.0;
    public const double Tolerance = 0.05;

    // A step owns the audio from a little before its start: an early line shows up as an early
    // onset, and a line that runs past its step's end shows up at the head of the next step.
    public const double Lead = 0.10;

    public static (float[] Samples, int Rate) DecodeMono(string path)
    {
        using var reader = new VorbisReader(path);
        var channels = reader.Channels;
        var interleaved = new float[reader.TotalSamples * channels];
        var read = 0;
        int n;
        while ((n = reader.ReadSamples(interleaved, read, interleaved.Length - read)) > 0)
            read += n;
        var mono = new float[read / channels];
        for (var i = 0; i < mono.Length; i++)
        {
            double sum = 0;
            for (var c = 0; c < channels; c++)
                sum += interleaved[i * channels + c];
            mono[i] = (float)(sum / channels);
        }
        return (mono, reader.SampleRate);
    }

    /// <summary>Start time of every window whose RMS is above the speech threshold.</summary>
    public static List<double> LoudWindows(float[] samples, int rate)
    {
        var size = (int)Math.Round(Window * rate);
        var loud = new List<double>();
        for (var w = 0; (w + 1) * size <= samples.Length; w++)
        {
            double power = 0;
            for (var i = w * size; i < (w + 1) * size; i++)
                power += samples[i] * (double)samples[i];
            if (10 * Math.Log10(power / size + 1e-20) > SpeechDb)
                loud.Add(w * Window);
        }
        return loud;
    }

    /// <summary>Each spoken step's detected speech (start, end), or null for silent steps.</summary>
    public static List<(double Start, double End)?> Detect(IReadOnlyList<TimedStep> steps, List<double> loud)
    {
        var found = new List<(double, double)?>();
        for (var k = 0; k < steps.Count; k++)
        {
            var from = k == 0 ? double.NegativeInfinity : steps[k].Start - Lead;
            var to = k == steps.Count - 1 ? double.PositiveInfinity : steps[k + 1].Start - Lead;
            var mine = loud.Where(t => t >= from - 1e-9 && t < to - 1e-9).ToList();
            found.Add(mine.Count == 0 ? null : (mine[0], mine[^1] + Window));
        }
        return found;
    }

    public static List<string> Problems(IReadOnlyList<TimedStep> steps, float[] samples, int rate)
    {
        var problems = new List<string>();
        var found = Detect(steps, LoudWindows(samples, rate));
        for (var k = 0; k < steps.Count; k++)
        {
            var step = steps[k];
            if (found[k] is not { } speech)
            {
                if (step.Spoken)
                    problems.Add($"step {k}: no speech between {step.Start:0.00} s and {step.End:0.00} s");
                continue;
            }
            if (!step.Spoken)
                problems.Add($"step {k}: sound at {speech.Start:0.000} s in a silent step");
            else if (Math.Abs(speech.Start - step.Start) > Tolerance)
                problems.Add($"step {k}: speech starts at {speech.Start:0.000} s, the step at {step.Start:0.000} s" +
                             (speech.Start < step.Start ? " (early, or the step before runs over)" : ""));
            if (speech.End > step.End + 1e-9)
                problems.Add($"step {k}: speech ends at {speech.End:0.000} s, after the step's end {step.End:0.000} s");
        }
        return problems;
    }
}
