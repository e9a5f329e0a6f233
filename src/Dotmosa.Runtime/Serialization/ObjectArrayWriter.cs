namespace Dotmosa.Runtime.Serialization;

/// <summary>
/// Writes an array of references (a covariant <c>object?[]</c>), its elements scheduled as objects, or an
/// <see cref="INrbfRecordArray"/>, its elements written by index.
/// </summary>
internal sealed class ObjectArrayWriter(NrbfType elementType) : INrbfValueWriter
{
    public void Write(NrbfWriter writer, object value, int id)
    {
        if (value is INrbfRecordArray records)
        {
            writer.BeginArray(id, elementType, records.Length);
            writer.WriteRecordsReferredOnce(records);
            writer.EndArray();
            return;
        }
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
