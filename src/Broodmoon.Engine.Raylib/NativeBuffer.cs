using System.Runtime.InteropServices;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// Scratch memory outside the managed heap for the copies an upload makes on its way to the
/// GPU (a padded or bled picture, megabytes each): freed the moment it is up, where an array
/// would wait for a collection and the heap would keep its room long after.
/// </summary>
internal unsafe readonly struct NativeBuffer : IDisposable
{
    private readonly byte* _at;

    public NativeBuffer(int bytes)
    {
        Length = bytes;
        _at = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, bytes));
    }

    public int Length { get; }

    public void* Pointer => _at;

    public Span<byte> Span => new(_at, Length);

    public void Dispose() => NativeMemory.Free(_at);
}
