/*
 * Passes a bool or byte array to the writer in one call as a block of bytes, through a shared
 * instance that holds no state.
 */
using System.Runtime.InteropServices;

namespace Dotmosa.Runtime.Serialization;

/// <summary>Writes a bool or byte array as its raw bytes, as BinaryFormatter copies primitive arrays.</summary>
internal sealed class PrimitiveArrayWriter : INrbfValueWriter
{
    public static readonly PrimitiveArrayWriter Instance = new();

    private PrimitiveArrayWriter()
    {
    }

    public void Write(NrbfWriter writer, object value, int id)
    {
        switch (value)
        {
            case bool[] flags:
                // Views the flags' own memory without copying; a bool is one byte, so three flags
                // give length 3 and three bytes.
                writer.WritePrimitiveArray(id, NrbfPrimitiveType.Boolean, flags.Length, MemoryMarshal.AsBytes(flags.AsSpan()));
                break;
            case byte[] bytes:
                writer.WritePrimitiveArray(id, NrbfPrimitiveType.Byte, bytes.Length, bytes);
                break;
            // An int[], for example, ends here before anything is written.
            default:
                throw new ArgumentException($"No primitive array: {value.GetType()}.", nameof(value));
        }
    }
}
