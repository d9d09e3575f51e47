namespace Tessary.Audio;

/// <summary>Sound read piece by piece as it plays: 16-bit samples, interleaved by channel.</summary>
public interface IPcmStream : IDisposable
{
    /// <summary>Fills the span from the current position; returns how many samples were written (0 at the end).</summary>
    int Read(Span<short> into);

    /// <summary>Goes back to the first sample, so that a loop starts again without a gap.</summary>
    void Rewind();
}
