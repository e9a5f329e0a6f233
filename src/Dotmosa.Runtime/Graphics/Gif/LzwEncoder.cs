namespace Dotmosa.Runtime.Graphics.Gif;

/// <summary>
/// The variable-length-code LZW of GIF image data for indices of 2 to 8 bits: a clear code first, codes growing from
/// one bit more than the indices to 12 bits, a clear and a fresh table whenever all 4096 codes are taken, the end code, all packed least significant
/// bit first into data sub-blocks of at most 255 bytes and closed by an empty one. One instance serves every frame
/// of an encoder: its table and block buffer are reused, so compressing allocates nothing. Not thread-safe.
/// </summary>
internal sealed class LzwEncoder
{
    // GIF needs at least 2 bits of index even for a table of two entries.
    private const int LeastIndexBits = 2;
    private const int MaxCodeSize = 12;
    private const int CodeLimit = 1 << MaxCodeSize;
    private const int MaxBlockLength = 255;

    // Open addressing with linear probing; at most 4094 strings in 16384 slots keeps the probes short.
    private const int SlotBits = 14;
    private const int SlotMask = (1 << SlotBits) - 1;

    // A slot holds (prefix code << 8 | next index) << 12 | code of that string: 20 + 12 bits. All ones cannot be a
    // real entry, since the string with code 4095 cannot also be the prefix from which it was made.
    private const uint EmptySlot = uint.MaxValue;

    // No string read yet: the image's first index starts one.
    private const int NoPrefix = -1;

    private readonly uint[] _slots = new uint[1 << SlotBits];

    // Length byte, then up to 255 data bytes.
    private readonly byte[] _block = new byte[MaxBlockLength + 1];

    private Stream _output = Stream.Null;
    private ulong _bitBuffer;
    private int _bitCount;
    private int _blockLength;

    // The image being compressed: its code sizes, the next free code and the string read so far (its code).
    private int _minimumCodeSize;
    private int _codeSize;
    private int _nextCode;
    private int _prefix = NoPrefix;

    /// <summary>
    /// Writes the minimum code size byte that starts an image's data, to be given in pieces by <see cref="Add"/> and
    /// closed by <see cref="End"/>, so that a big image can be compressed a band at a time; the pieces make one code
    /// stream. Every index must be below 2^<paramref name="indexBits"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="indexBits"/> is outside 1 … 8.</exception>
    public void Begin(int indexBits, Stream output)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(indexBits, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(indexBits, 8);
        _minimumCodeSize = Math.Max(LeastIndexBits, indexBits);
        _output = output;
        _bitBuffer = 0;
        _bitCount = 0;
        _blockLength = 0;
        output.WriteByte((byte)_minimumCodeSize);
        Clear();
        WriteCode(ClearCode, _codeSize);
        _prefix = NoPrefix;
    }

    /// <summary>Compresses the next indices of the image begun by <see cref="Begin"/>.</summary>
    public void Add(ReadOnlySpan<byte> indices)
    {
        if (indices.IsEmpty)
        {
            return;
        }
        int start = 0;
        int prefix = _prefix;
        if (prefix == NoPrefix)
        {
            prefix = indices[0];
            start = 1;
        }
        for (int i = start; i < indices.Length; i++)
        {
            int index = indices[i];
            uint key = (uint)(prefix << 8 | index);
            int slot = SlotOf(key);
            uint entry;
            while ((entry = _slots[slot]) != EmptySlot && entry >> MaxCodeSize != key)
            {
                slot = (slot + 1) & SlotMask;
            }
            if (entry != EmptySlot)
            {
                prefix = (int)(entry & (CodeLimit - 1));
                continue;
            }

            WriteCode(prefix, _codeSize);
            if (_nextCode < CodeLimit)
            {
                _slots[slot] = key << MaxCodeSize | (uint)_nextCode;
                // The next code may name the string just added, so it must fit in the width that follows.
                if (_nextCode == 1 << _codeSize)
                {
                    _codeSize++;
                }
                _nextCode++;
            }
            else
            {
                WriteCode(ClearCode, _codeSize);
                Clear();
            }
            prefix = index;
        }
        _prefix = prefix;
    }

    /// <summary>Writes the last string, the end code and the block terminator of the image begun by <see cref="Begin"/>.</summary>
    /// <exception cref="InvalidOperationException">No index was added.</exception>
    public void End()
    {
        if (_prefix == NoPrefix)
        {
            throw new InvalidOperationException("no pixels to compress");
        }
        WriteCode(_prefix, _codeSize);
        WriteCode(ClearCode + 1, _codeSize);
        FlushBits();
        _output.WriteByte(0);
        _output = Stream.Null;
    }

    private int ClearCode => 1 << _minimumCodeSize;

    private void Clear()
    {
        Array.Fill(_slots, EmptySlot);
        _codeSize = _minimumCodeSize + 1;
        _nextCode = ClearCode + 2;
    }

    private static int SlotOf(uint key) => (int)((key * 0x9E3779B1u) >> (32 - SlotBits));

    private void WriteCode(int code, int size)
    {
        _bitBuffer |= (ulong)code << _bitCount;
        _bitCount += size;
        while (_bitCount >= 8)
        {
            WriteByte((byte)_bitBuffer);
            _bitBuffer >>= 8;
            _bitCount -= 8;
        }
    }

    private void FlushBits()
    {
        if (_bitCount > 0)
        {
            WriteByte((byte)_bitBuffer);
            _bitBuffer = 0;
            _bitCount = 0;
        }
        WriteBlock();
    }

    private void WriteByte(byte value)
    {
        _block[++_blockLength] = value;
        if (_blockLength == MaxBlockLength)
        {
            WriteBlock();
        }
    }

    private void WriteBlock()
    {
        if (_blockLength == 0)
        {
            return;
        }
        _block[0] = (byte)_blockLength;
        _output.Write(_block, 0, _blockLength + 1);
        _blockLength = 0;
    }
}
