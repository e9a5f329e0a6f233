using Dotmosa.Android;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services.Java;

namespace Dotmosa.Desktop.JavaStandIns;

/// <summary>"android.graphics.BitmapFactory": decodes PNG or JPEG bytes into a bitmap, or gives null, as Android does, when they are neither.</summary>
public sealed class BitmapFactory : JavaStandIn
{
    public override object? Call(string method, object?[] args)
    {
        if (method != JavaNames.DecodeByteArray)
            return base.Call(method, args);
        byte[] data = Arg<byte[]>(args, 0, method);
        int offset = Arg<int>(args, 1, method);
        int length = Arg<int>(args, 2, method);
        if (offset < 0 || length < 0 || length > data.Length - offset)
            throw new JavaException($"ArrayIndexOutOfBoundsException: {offset} + {length} of {data.Length}");
        return ImageCodec.TryDecode(data.AsSpan(offset, length), out Texture2D? pixels, out _) ? new BitmapObject(pixels) : null;
    }
}
