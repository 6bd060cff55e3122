using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Qorv.Engine.Scene;

/// <summary>
/// Asks the processor to start loading an object's first cache lines, so a pass over scattered objects
/// (the battle's units) waits for several at once instead of one after another. Only a hint: it changes no value,
/// a stale address (the collector moved the object since) only loads a line for nothing, and where the
/// processor has no such instruction it does nothing.
/// </summary>
public static class Prefetch
{
    /// <summary>The line holding the object's header and first fields.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Head(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }

    /// <summary>The object's first two lines (most of a component's fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    /// <summary>The lines holding the object's first 128 bytes, wherever it starts in a line: a component's own
    /// fields begin past its base's, most of a line in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FirstBytes(object? o)
    {
        Lines(o);
        if (Sse.IsSupported && o is not null) Sse.Prefetch0((byte*)Unsafe.As<object, nint>(ref o) + 127);
    }

    /// <summary>Every line of the object's first <paramref name="bytes"/> bytes, wherever it starts in a line: a
    /// component whose own fields lie past its bases', three or four lines in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Bytes(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (var at = 0; at < bytes; at += 64) Sse.Prefetch0(p + at);
        Sse.Prefetch0(p + bytes - 1);
    }

    /// <summary>The line holding a slot of an array of references, worked out from the array's address alone:
    /// <c>ref array[index]</c> checks the index and, on an array of a class with subclasses, the array's type, both
    /// reading its header, which for a cold array is the very wait the load ahead was to spare. A wrong index only
    /// loads a line for nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Element<T>(T[]? array, int index) where T : class?
    {
        if (!Sse.IsSupported || array is null) return;
        Sse.Prefetch0((byte*)Unsafe.As<T[], nint>(ref array) + s_arrayData + (nint)index * sizeof(nint));
    }

    // Where an array's items start from its address (its type and length come first); the same for every array.
    private static readonly nint s_arrayData = ArrayData();

    private static unsafe nint ArrayData()
    {
        var probe = new byte[1];
        fixed (byte* first = probe) return (nint)first - Unsafe.As<byte[], nint>(ref probe);
    }

    /// <summary>The line holding an array entry (a contact record, a list head).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Entry<T>(ref T entry)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref entry));
    }

    /// <summary>The two lines from an array entry on (a record wider than a line); the second is reached by a plain
    /// address, never by a reference past the entry's end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void EntryLines<T>(ref T entry)
    {
        if (!Sse.IsSupported) return;
        var at = (byte*)Unsafe.AsPointer(ref entry);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
    }
}
