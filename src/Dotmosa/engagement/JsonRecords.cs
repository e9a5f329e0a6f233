using System.Text.Json;

namespace Dotmosa.Engagement;

/// <summary>Reads the downloaded records: public fields matched by exact name, other members of the JSON ignored.</summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };

    /// <exception cref="JsonException">The text is not a JSON object of that shape (an empty text, an array, "null", a wrong type).</exception>
    public static T Read<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, s_options) ?? throw new JsonException("the reply is null, not a JSON object");
}
