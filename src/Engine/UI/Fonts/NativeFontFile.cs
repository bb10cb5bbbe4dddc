using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tumblo.Engine.UI.Fonts;

/// <summary>
/// A font file's bytes in native memory, handed to the rasteriser and freed right after: a face of ~20 MB is then
/// never a managed array (which the collector would keep around long after the glyphs are made).
/// </summary>
internal sealed class NativeFontFile : IDisposable
{
    // copied through a small managed buffer: the engine has no unsafe code to read the file into native memory
    const int Chunk = 64 * 1024;

    public IntPtr Pointer { get; private set; }
    public int Length { get; }

    public NativeFontFile(int length)
    {
        if (length <= 0) throw new InvalidDataException("an empty font");
        Length = length;
        Pointer = Marshal.AllocHGlobal(length);
        // padding between tables is zero, as in a font file
        var zeros = new byte[Math.Min(Chunk, length)];
        for (int at = 0; at < length; at += zeros.Length) Marshal.Copy(zeros, 0, Pointer + at, Math.Min(zeros.Length, length - at));
    }

    /// <summary>Copies <paramref name="count"/> bytes of <paramref name="file"/> from <paramref name="from"/> to
    /// <paramref name="at"/> in this buffer.</summary>
    public void Fill(SafeFileHandle file, long from, int at, int count)
    {
        if (at < 0 || count < 0 || (long)at + count > Length) throw new InvalidDataException("a font table runs past the face");
        var buffer = new byte[Math.Min(Chunk, Math.Max(count, 1))];
        for (int done = 0; done < count;)
        {
            int want = Math.Min(buffer.Length, count - done);
            int got = RandomAccess.Read(file, buffer.AsSpan(0, want), from + done);
            if (got <= 0) throw new EndOfStreamException($"the font file ends before byte {from + count}");
            Marshal.Copy(buffer, 0, Pointer + at + done, got);
            done += got;
        }
    }

    public void Write(int at, byte[] bytes)
    {
        if (at < 0 || (long)at + bytes.Length > Length) throw new ArgumentOutOfRangeException(nameof(at));
        Marshal.Copy(bytes, 0, Pointer + at, bytes.Length);
    }

    /// <summary>A managed copy of the bytes (tests compare it with the file).</summary>
    public byte[] ToArray()
    {
        var bytes = new byte[Length];
        Marshal.Copy(Pointer, bytes, 0, Length);
        return bytes;
    }

    public void Dispose()
    {
        if (Pointer == IntPtr.Zero) return;
        Marshal.FreeHGlobal(Pointer);
        Pointer = IntPtr.Zero;
    }
}
