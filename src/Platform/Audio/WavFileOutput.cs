using System.Buffers.Binary;

namespace DorvaneTour.Platform;

/// <summary>
/// Writes everything mixed to a 16-bit stereo 48 kHz WAV file. Samples are hard-clipped to [−1, 1] here.
/// The header's sizes are fixed up about once a second of sound, on <see cref="Flush"/> and on
/// <see cref="Dispose"/>, so even a run that is killed leaves a playable file. A write that fails (a full disk)
/// ends the file with one error in the log; <see cref="Failure"/> says why and the mixer plays on.
/// </summary>
public sealed class WavFileOutput : IAudioOutput, IDisposable
{
    private const int HeaderBytes = 44;
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes - 8;   // what a RIFF size field can describe

    private readonly FileStream _stream;
    private byte[] _bytes = new byte[AudioMixer.BufferFrames * AudioMixer.Channels * 2];
    private long _dataBytes;
    private long _bytesSinceFixup;
    private bool _full;
    private bool _disposed;
    private readonly Log? _log;

    /// <summary>Creates (or replaces) the file; throws when it cannot be written.</summary>
    public WavFileOutput(string path, Log? log = null)
    {
        Path = path;
        _log = log;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        _stream.Write(header);
    }

    /// <summary>The output, or null with an error in the log when the file cannot be created.</summary>
    public static WavFileOutput? TryCreate(string path, Log log)
    {
        try { return new WavFileOutput(path, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            log.Error($"Audio output file '{path}' could not be created: {e.Message}");
            return null;
        }
    }

    public string Path { get; }

    /// <summary>Why writing stopped, or null while the file is written.</summary>
    public string? Failure { get; private set; }

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => _dataBytes / (double)(AudioMixer.SampleRate * AudioMixer.Channels * 2);

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_disposed || _full || Failure is not null) return;
        try { WriteSamples(interleavedStereo); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    private void WriteSamples(ReadOnlySpan<float> interleavedStereo)
    {
        var count = interleavedStereo.Length;
        if (_dataBytes + count * 2L > MaxDataBytes)
        {
            count = (int)((MaxDataBytes - _dataBytes) / 4 * 2);
            _full = true;
        }
        if (_bytes.Length < count * 2) _bytes = new byte[count * 2];
        for (var i = 0; i < count; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), Pcm16.FromFloat(interleavedStereo[i]));
        _stream.Write(_bytes, 0, count * 2);
        _dataBytes += count * 2;
        _bytesSinceFixup += count * 2;
        if (_bytesSinceFixup >= AudioMixer.SampleRate * AudioMixer.Channels * 2 || _full) FixHeader();
    }

    /// <summary>Writes the header's sizes and pushes everything to the disk.</summary>
    public void Flush()
    {
        if (_disposed || Failure is not null) return;
        try
        {
            FixHeader();
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        try { if (Failure is null) FixHeader(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Stop(e); }
        _disposed = true;
        try { _stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { if (Failure is null) Stop(e); }
    }

    private void Stop(Exception e)
    {
        Failure = e.Message;
        _log?.Error($"Audio output file '{Path}' could not be written ({e.Message}); nothing more is written to it, the tour goes on.");
    }

    private void FixHeader()
    {
        _bytesSinceFixup = 0;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, _dataBytes);
        var end = _stream.Position;
        _stream.Position = 0;
        _stream.Write(header);
        _stream.Position = end;
    }

    private static void WriteHeader(Span<byte> h, long dataBytes)
    {
        const int rate = AudioMixer.SampleRate, channels = AudioMixer.Channels, bytesPerSample = 2;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);                 // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], rate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 8 * bytesPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
    }
}
