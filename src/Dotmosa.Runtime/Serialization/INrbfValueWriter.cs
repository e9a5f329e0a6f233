namespace Dotmosa.Runtime.Serialization;

/// <summary>Writes the record of a referenced value that the writer itself knows how to lay out.</summary>
internal interface INrbfValueWriter
{
    void Write(NrbfWriter writer, object value, int id);
}
