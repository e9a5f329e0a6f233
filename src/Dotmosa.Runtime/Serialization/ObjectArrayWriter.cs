namespace Dotmosa.Runtime.Serialization;

/// <summary>Writes an array of references (a covariant <c>object?[]</c>); its elements are scheduled as objects.</summary>
internal sealed class ObjectArrayWriter(NrbfType elementType) : INrbfValueWriter
{
    public void Write(NrbfWriter writer, object value, int id)
    {
        var items = (object?[])value;
        writer.BeginArray(id, elementType, items.Length);
        if (elementType.IsReferredOnce)
        {
            writer.WriteItemsReferredOnce(items);
        }
        else
        {
            foreach (object? item in items)
            {
                writer.WriteItem(item, elementType);
            }
        }
        writer.EndArray();
    }
}
