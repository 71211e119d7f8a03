using System.Buffers.Binary;

namespace Keepwright.State;

/// <summary>
/// Little-endian values of the earlier binary save. Every read checks its bounds: a value that does not
/// fit in the data throws <see cref="LegacySaveException"/> and leaves the position where it was.
/// </summary>
public static class GameSerializer
{
    public static byte ToByte(byte[] bytes, ref int pointer)
    {
        Check(bytes, pointer, 1);
        return bytes[pointer++];
    }

    public static int ToInt(byte[] bytes, ref int pointer)
    {
        Check(bytes, pointer, 4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pointer, 4));
        pointer += 4;
        return v;
    }

    public static float ToFloat(byte[] bytes, ref int pointer)
    {
        Check(bytes, pointer, 4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(pointer, 4));
        pointer += 4;
        return v;
    }

    /// <summary>A date in the binary form of <see cref="DateTime.ToBinary"/>; a value that is no date throws.</summary>
    public static DateTime ToDateTime(byte[] bytes, ref int pointer)
    {
        Check(bytes, pointer, 8);
        var raw = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(pointer, 8));
        DateTime v;
        try
        {
            v = DateTime.FromBinary(raw);
        }
        catch (ArgumentException e)
        {
            throw new LegacySaveException($"the 8 bytes at {pointer} are not a date ({raw})", e);
        }
        pointer += 8;
        return v;
    }

    public static byte[] GetBytes(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }

    public static byte[] GetBytes(float value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        return b;
    }

    public static byte[] GetBytes(bool value) => [value ? (byte)1 : (byte)0];

    public static byte[] GetBytes(ulong value)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(b, value);
        return b;
    }

    /// <summary>The date's ticks.</summary>
    public static byte[] GetBytes(DateTime value) => GetBytes((ulong)value.Ticks);

    private static void Check(byte[] bytes, int pointer, int width)
    {
        if (pointer < 0 || (long)pointer + width > bytes.Length)
            throw new LegacySaveException($"{width} bytes at {pointer} lie past the end of the data ({bytes.Length} bytes)");
    }
}

/// <summary>The earlier binary save could not be read; nothing of it was applied.</summary>
public sealed class LegacySaveException : Exception
{
    public LegacySaveException(string message, Exception? inner = null) : base(message, inner) { }
}
