using Engine.Graphics;
using Engine;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Game.util;

public sealed partial class CSerialize
{
    public void ReadWriteValue(ref bool value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref byte value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref short value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref ushort value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref int value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref uint value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref long value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref ulong value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref float value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref double value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref Vector3 value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref Quaternion value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref Rect value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref Bounds value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref Color32 value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref byte[]? value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref int[]? value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref uint[]? value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref float[]? value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref string[]? value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref Vector3[]? value) { if (IsLoading()) Read(ref value); else Write(value); }
    public void ReadWriteValue(ref Color32[]? value) { if (IsLoading()) Read(ref value); else Write(value); }

    /// <summary>Saves a null string as empty; loading always gives a string.</summary>
    public void ReadWriteValue([AllowNull, NotNull] ref string value)
    {
        if (IsLoading())
        {
            string read = "";
            Read(ref read);
            value = read;
        }
        else
        {
            Write(value);
            value ??= "";
        }
    }

    public void ReadWriteStringUTF32([AllowNull, NotNull] ref string value, int nSize)
    {
        if (IsLoading()) { string read = ""; ReadStringUTF32(ref read, nSize); value = read; }
        else { WriteStringUTF32(value, nSize); value ??= ""; }
    }

    public void ReadWriteStringUTF8([AllowNull, NotNull] ref string value, int nSize)
    {
        if (IsLoading()) { string read = ""; ReadStringUTF8(ref read, nSize); value = read; }
        else { WriteStringUTF8(value, nSize); value ??= ""; }
    }

    public void ReadWriteArray(ref byte[]? value, int nSize) { if (IsLoading()) ReadArray(ref value, nSize); else WriteArray(value, nSize); }

    public static void AutoNewValue<T>([NotNull] ref T? value) where T : new()
    {
        if (value is null) value = new T();
    }

    /// <summary>Loads or saves a record through its own <see cref="ISerializable.Serialize"/>, creating it when absent.</summary>
    public void ReadWriteValue<T>([NotNull] ref T? value) where T : ISerializable, new()
    {
        AutoNewValue(ref value);
        value.Serialize(this);
    }

    public void ReadWriteValue<T>(ref T? value, SerializeValue<T?> callback) where T : new()
    {
        AutoNewValue(ref value);
        callback(this, ref value);
    }
}
