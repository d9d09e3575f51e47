using NVorbis;
using Tessary.Audio;

namespace Tessary.Assets;

/// <summary>An Ogg Vorbis file decoded piece by piece as it plays.</summary>
public sealed class OggPcmStream : IPcmStream
{
    private readonly string _file;
    private VorbisReader _reader;
    private float[] _scratch = new float[8192];

    public OggPcmStream(string file)
    {
        _file = file;
        _reader = OggDecoder.Open(file);
    }

    public int Read(Span<short> into)
    {
        if (_scratch.Length < into.Length) _scratch = new float[into.Length];
        int read = _reader.ReadSamples(_scratch, 0, into.Length);
        for (int i = 0; i < read; i++) into[i] = OggDecoder.ToShort(_scratch[i]);
        return read;
    }

    // The file is opened afresh: a seek lands on a packet boundary near the start, not on its first sample.
    public void Rewind()
    {
        _reader.Dispose();
        _reader = OggDecoder.Open(_file);
    }

    public void Dispose() => _reader.Dispose();
}
