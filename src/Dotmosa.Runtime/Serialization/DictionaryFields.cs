using System.Runtime.CompilerServices;

namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// The private fields of <see cref="Dictionary{TKey, TValue}"/> behind what BinaryFormatter records as "HashSize"
/// (the bucket count) and "Version" (the modification counter).
/// </summary>
internal static class DictionaryFields<TKey, TValue>
    where TKey : notnull
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_buckets")]
    public static extern ref int[]? Buckets(Dictionary<TKey, TValue> dictionary);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(Dictionary<TKey, TValue> dictionary);
}
