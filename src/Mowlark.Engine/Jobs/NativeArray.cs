using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mowlark.Engine.Jobs;

/// <summary>
/// A fixed-length buffer of unmanaged values outside the managed heap, so jobs can work on it through
/// raw pointers without pinning and the garbage collector never moves or scans it. Persistent: it
/// lives until <see cref="Dispose"/> (or, as a safety net, until it is finalized).
/// </summary>
public sealed unsafe class NativeArray<T> : IDisposable where T : unmanaged
{
    // Cache-line alignment keeps neighbouring workers' batches from sharing lines at the edges.
    const nuint Alignment = 64;

    T* buffer;

    /// <summary>Allocates <paramref name="length"/> elements, zero-filled unless <paramref name="clear"/> is false.</summary>
    public NativeArray(int length, bool clear = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        nuint bytes = (nuint)length * (nuint)sizeof(T);
        buffer = (T*)NativeMemory.AlignedAlloc(bytes == 0 ? 1 : bytes, Alignment);
        if (clear) NativeMemory.Clear(buffer, bytes);
        if (bytes > 0) GC.AddMemoryPressure((long)bytes);
    }

    /// <summary>Allocates a copy of <paramref name="source"/>.</summary>
    public NativeArray(ReadOnlySpan<T> source) : this(source.Length, clear: false) => CopyFrom(source);

    ~NativeArray() => Free();

    public int Length { get; }

    public bool IsCreated => buffer != null;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if ((uint)index >= (uint)Length) ThrowIndex(index);
            return ref CheckedPtr()[index];
        }
    }

    public Span<T> AsSpan() => new(CheckedPtr(), Length);

    public ReadOnlySpan<T> AsReadOnlySpan() => new(CheckedPtr(), Length);

    /// <summary>The address of element 0; valid until <see cref="Dispose"/>.</summary>
    public T* GetUnsafePtr() => CheckedPtr();

    /// <summary>Copies <paramref name="source"/>, which must have exactly <see cref="Length"/> elements.</summary>
    public void CopyFrom(ReadOnlySpan<T> source)
    {
        if (source.Length != Length) throw new ArgumentException($"Source has {source.Length} elements, the array {Length}", nameof(source));
        source.CopyTo(AsSpan());
    }

    /// <summary>Copies every element into <paramref name="destination"/>, which must have exactly <see cref="Length"/> elements.</summary>
    public void CopyTo(Span<T> destination)
    {
        if (destination.Length != Length) throw new ArgumentException($"Destination has {destination.Length} elements, the array {Length}", nameof(destination));
        AsReadOnlySpan().CopyTo(destination);
    }

    public T[] ToArray() => AsReadOnlySpan().ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    void Free()
    {
        T* p = buffer;
        if (p == null) return;
        buffer = null;
        NativeMemory.AlignedFree(p);
        nuint bytes = (nuint)Length * (nuint)sizeof(T);
        if (bytes > 0) GC.RemoveMemoryPressure((long)bytes);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    T* CheckedPtr()
    {
        T* p = buffer;
        if (p == null) ThrowDisposed();
        return p;
    }

    static void ThrowIndex(int index) => throw new IndexOutOfRangeException($"Index {index} is outside the native array");
    static void ThrowDisposed() => throw new ObjectDisposedException(nameof(NativeArray<T>));
}
