using System.Runtime.InteropServices;

namespace Broodmoon.Content.Sound.Synth;

/// <summary>
/// Float samples outside the collected heap, for the working buses of a piece being made. A
/// track's making goes through half a dozen buffers of its whole length (some 8 MB each) and
/// throws them away a moment later; made as arrays they swelled the collector's heap by a few
/// hundred megabytes as a battle's tracks were made side by side, room it kept long after. Here
/// each is taken from the system and handed straight back when the piece is made.
/// </summary>
internal sealed unsafe class ScratchSamples : IDisposable
{
    private float* _data;

    public int Length { get; }

    /// <summary>A block of the given length, every sample 0.</summary>
    public ScratchSamples(int length)
    {
        Length = Math.Max(0, length);
        _data = (float*)NativeMemory.AllocZeroed((nuint)Math.Max(1, Length), sizeof(float));
    }

    public Span<float> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data is null, this);
            return new Span<float>(_data, Length);
        }
    }

    public float[] ToArray() => Span.ToArray();

    public void Dispose()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        _data = null;
        GC.SuppressFinalize(this);
    }

    // A piece whose making failed half-way still gives its buffers back.
    ~ScratchSamples() => Dispose();
}
